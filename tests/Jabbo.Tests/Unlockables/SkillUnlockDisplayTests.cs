/*
 * Checks the popup that announces a newly unlocked skill, from the knockout that creates it to the
 * resume that removes it. A kill creates the popup hidden; after the enemy's next spawn and a
 * delay it shows, pauses the game and holds its resume button disabled for a while. ResumeGame
 * then lifts the pause, hands over to a further announcement, or gives way to the feedback popup.
 * The setup fixes the enemy level and unlock rounds, so each test knows how many popups one kill
 * brings.
 */
using Jabbo.Engine;
using Jabbo.Progression;

namespace Jabbo.Tests.Unlockables;

public sealed class SkillUnlockDisplayTests : IDisposable
{
    private readonly UnlockFixture _f = new();

    public SkillUnlockDisplayTests()
    {
        // A round far out of reach keeps this unlockable quiet, so a kill at level 4 announces one
        // skill and the Single call in UnlockFlurry holds.
        _f.Idle.roundToUnlock = 99;
        _f.Start(enemyLevel: 4);
        SettingsMenu.Instance.m_settingButtonsParent = new GameObject("settings buttons");
    }

    public void Dispose() => _f.Dispose();

    private SkillUnlockDisplay UnlockFlurry()
    {
        _f.Arc.Enemy.Kill();
        return _f.Popups.Single();
    }

    /// <summary>Runs until the popup is up and its resume button can be pressed.</summary>
    private void ShowAndEnable(SkillUnlockDisplay popup)
    {
        Assert.True(_f.Arc.Fight.RunUntil(() => popup.IsShowing));
        Assert.True(_f.Arc.Fight.RunUntil(() => popup.m_resumeButton!.Interactable));
    }

    [Fact]
    public void The_announcement_shows_its_delay_after_the_next_spawn_and_pauses_with_the_settings_hidden()
    {
        var popup = UnlockFlurry();
        // The delay starts at the respawn and lasts about two seconds: nothing shows at 1.9, and
        // the popup is up at 2.1.
        _f.Arc.Fight.RunFor(_f.Arc.Enemy.m_respawnWaitDuration + 1.9f);
        Assert.False(popup.IsShowing);
        Assert.False(_f.Paused);

        _f.Arc.Fight.RunFor(0.2f);
        Assert.True(popup.IsShowing);
        Assert.True(_f.Paused);
        Assert.False(SettingsMenu.Instance.m_settingButtonsParent!.ActiveSelf);
        Assert.Equal([popup], _f.Activated);
        Assert.False(_f.PauseButton.ActiveSelf);
    }

    [Fact]
    public void The_resume_button_stays_disabled_for_two_real_seconds_although_the_game_is_paused()
    {
        var popup = UnlockFlurry();
        Assert.True(_f.Arc.Fight.RunUntil(() => popup.IsShowing));
        Assert.False(popup.m_resumeButton!.Interactable);
        // The popup has paused the game, so this wait passes only if the button counts unscaled
        // time.
        _f.Arc.Host.RunFor(1.9f);
        Assert.False(popup.m_resumeButton.Interactable);
        _f.Arc.Host.RunFor(0.2f);
        Assert.True(popup.m_resumeButton.Interactable);
    }

    [Fact]
    public void Resuming_unpauses_brings_the_pause_button_back_and_removes_the_popup()
    {
        var popup = UnlockFlurry();
        ShowAndEnable(popup);

        popup.ResumeGame();
        _f.Arc.Host.Step(1f / 60);

        Assert.False(_f.Paused);
        Assert.True(SettingsMenu.Instance.m_settingButtonsParent!.ActiveSelf);
        Assert.True(_f.PauseButton.ActiveSelf);
        Assert.Equal(1, _f.Deactivated);
        Assert.Empty(_f.Popups);
    }

    [Fact]
    public void Two_announcements_of_one_knockout_come_one_after_the_other()
    {
        // The kill at level 4 leads to round 5, so this unlockable now joins the other in the same
        // knockout.
        _f.Idle.roundToUnlock = 5;
        _f.Arc.Enemy.Kill();
        var popups = _f.Popups;
        Assert.Equal(2, popups.Count);
        ShowAndEnable(popups[0]);
        Assert.False(popups[1].IsShowing);

        popups[0].ResumeGame();
        // A tenth of a second is enough: the second popup follows the first directly, without
        // waiting for another spawn or delay, and the game stays paused.
        _f.Arc.Host.RunFor(0.1f);
        Assert.True(popups[1].IsShowing);
        Assert.True(_f.Paused);
        Assert.Equal(popups, _f.Activated);
    }

    [Fact]
    public void An_announcement_resumed_at_a_feedback_level_offers_the_feedback_popup()
    {
        var account = new GameObject("account").AddComponent<Jabbo.Account.Core.quillonPlusSystem>();
        account.FeedbackPopup = new GameObject("feedback");
        account.FeedbackPopup.SetActive(false);
        _f.Arc.At(25);
        _f.Arc.Enemy.ResetLevel(25);
        // The enemy now stands at 25, so the kill leads to round 26. The next line moves the other
        // unlockable out of reach to leave a single popup.
        _f.Flurry.roundToUnlock = 26;
        _f.Regen.roundToUnlock = 99;
        var popup = UnlockFlurry();
        ShowAndEnable(popup);

        popup.ResumeGame();
        Assert.True(account.FeedbackPopup.ActiveSelf);
        // The feedback popup takes over the pause, so the game does not run on behind it.
        Assert.True(_f.Paused);
    }

    [Fact]
    public void A_spawn_before_the_delay_runs_out_starts_the_delay_again()
    {
        var popup = UnlockFlurry();
        _f.Arc.Fight.RunFor(_f.Arc.Enemy.m_respawnWaitDuration + 1.5f);
        // This counts as a new spawn 1.5 seconds into the delay. One second later 2.5 seconds have
        // passed since the first spawn and still nothing shows; the popup comes 2.1 seconds after
        // the second.
        _f.Arc.Enemy.ResetEntity();
        _f.Arc.Fight.RunFor(1f);
        Assert.False(popup.IsShowing);
        _f.Arc.Fight.RunFor(1.1f);
        Assert.True(popup.IsShowing);
    }
}
