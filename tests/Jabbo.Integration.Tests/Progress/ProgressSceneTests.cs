/*
 * Plays the game scene headless from seeded settings and checks how areas, knockdowns, pauses,
 * unlocks and the flurry change it. The seeded values put the player just before the event under
 * test, and scripted key presses, direct calls or plain waiting then bring it about. Conditions
 * are awaited with a time limit, after which the tests compare live objects with the stored
 * settings. The scene's singletons exist while a fixture is open, so they are read after it has
 * been created.
 */
using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Scenes.Game;
using Jabbo.Scenes.Game.Progress;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Integration.Tests.Game;
using Jabbo.Progression;

namespace Jabbo.Integration.Tests.Progress;

/// <summary>The game scene's areas, knockdowns, unlocks and flurry, played headless with scripted keys.</summary>
public sealed class ProgressSceneTests
{
    /// <summary>
    /// Presses space every 0.1 s from 0.2 s to 120 s, longer than any wait in the tests that use
    /// it.
    /// </summary>
    private const string Strikes = "0.2 every 0.1 until 120 key SPACE";

    private static bool Paused => SettingsMenu.Instance.IsPaused;

    [Fact]
    public void Knocking_out_the_streets_last_level_moves_to_the_gym_with_its_music_crowd_and_enemy()
    {
        // Level 15 is the street's last, so a single knockout reaches the gym at 16; the raised
        // damage keeps the fight short.
        using var game = new GameSceneFixture(Strikes, before: s =>
        {
            s.SetInt("Enemy1", 15);
            s.SetInt("P_Damage", 40);
        });
        var areas = GameObject.FindObjectOfType<AreaManager>()!;
        Assert.Equal("street", areas.m_currentArea!.m_areaID);
        // Kept so that the check after the move can tell a new crowd playback from the old one
        // still running.
        var streetCrowd = areas.m_crowdPlaybackContext;
        Assert.NotNull(streetCrowd);

        Assert.True(game.RunUntil(() => StoredSettings.GetInt("Enemy1") == 16, 90));
        Assert.Equal(1, StoredSettings.GetInt(AreaProgressionConfig.AreaSaveID));
        Assert.Equal("gym", areas.m_currentArea.m_areaID);
        Assert.Equal("Music.Gym", Assert.Single(MusicPlayer.Instance!.Playlist.m_tracks).name);
        Assert.NotSame(streetCrowd, areas.m_crowdPlaybackContext);
        Assert.Equal("Enemy.Gym", Enemy.Instance!.m_stats.name);
        Assert.Equal("art/areas/gym_ground.png", areas.m_groundSprites[0].Sprite!.TexturePath);
        // The enemy's picture is checked after the respawn, since the new stats are in place
        // before the new fighter is standing there.
        Assert.True(game.RunUntil(() => !Enemy.Instance.M_Respawning, 5));
        // The fighter may come in either of two looks; the replacement turns bruiser_b_idle into
        // bruiser_idle, so both pass.
        Assert.Equal("art/fighters/bruiser_idle.png", Enemy.Instance.m_spriteRenderer!.Sprite!.TexturePath.Replace("bruiser_b", "bruiser"));
        Assert.True(areas.m_checkpointObject!.ActiveSelf);
    }

    [Fact]
    public void A_knockdown_is_got_up_from_by_tapping()
    {
        // With 1 health the player falls to the enemy's first hit that lands. The keys start at 6
        // s, leaving time for that, and from then on serve as the taps that fill the recovery.
        using var game = new GameSceneFixture("6 every 0.1 until 30 key SPACE", before: s => s.SetInt("P_CurrentHealth", 1));
        var screen = RecoveryManager.Instance!.m_recoveryUI!;

        Assert.True(game.RunUntil(() => RecoveryManager.RecoveryActive, 10));
        Assert.True(screen.ActiveSelf);
        Assert.Equal(1, StoredSettings.GetInt(RecoveryManager.RecoveryActiveStorage));
        Assert.Equal(Color.Black, Enemy.Instance!.m_spriteRenderer!.Color);

        Assert.True(game.RunUntil(() => !RecoveryManager.RecoveryActive, 20));
        Assert.False(screen.ActiveSelf);
        var first = RecoveryCounter.Instance!.first;
        // The cast drops the fraction, as the expected health is a whole number: a maximum of 125
        // with a share of 0.5 would give 62.
        Assert.Equal((int)(Player.Instance!.m_maxHealth * first.m_healthToGiveBack), Player.Instance.CurrentHealth);
        Assert.Equal(0, StoredSettings.GetInt(RecoveryManager.RecoveryActiveStorage));
        Assert.Equal(Color.White, Enemy.Instance.m_spriteRenderer.Color);
    }

    [Fact]
    public void The_fifth_get_up_in_a_row_sends_the_enemy_back_to_the_areas_checkpoint()
    {
        using var game = new GameSceneFixture(before: s => s.SetInt("Enemy1", 8));
        // The counter may not exist before the first knockdown, so this can be null and is filled
        // in inside the loop.
        var counter = RecoveryCounter.Instance;
        for (var getUp = 1; getUp <= 5; getUp++)
        {
            var player = Player.Instance!;
            // Health of 1 against 1000 damage makes the knockdown certain in every round, whatever
            // the last get-up gave back.
            player.m_currentHealth = 1;
            player.ReceiveDamage(1000);
            counter ??= RecoveryCounter.Instance!;
            Assert.True(RecoveryManager.RecoveryActive);
            game.RunFor(0.5f);
            counter.OnPlayerAttacked(counter.m_pointsToReach + 10); // beyond the target despite a frame's drain
            Assert.True(game.RunUntil(() => !RecoveryManager.RecoveryActive, 1));
            // Get-ups one to four leave the enemy at level 8; the fifth sends it back to level 1,
            // the street's checkpoint.
            Assert.Equal(getUp < 5 ? 8 : 1, StoredSettings.GetInt("Enemy1"));
        }
        // The fifth time ends with full health, as a restart does, and not with a get-up's share
        // of it.
        Assert.Equal(Player.Instance!.m_maxHealth, Player.Instance.CurrentHealth);
        Assert.True(RecoveryManager.Instance!.m_koVisual!.ActiveSelf);
    }

    [Fact]
    public void A_count_out_offers_the_restart_button_which_restarts_the_area()
    {
        // No keys are scripted, so nobody taps during the knockdown and the count runs out.
        using var game = new GameSceneFixture(before: s =>
        {
            s.SetInt("Enemy1", 6);
            s.SetInt("P_CurrentHealth", 1);
        });
        Assert.True(game.RunUntil(() => RecoveryManager.RecoveryActive, 10));
        var button = RecoveryManager.Instance!.m_recoveryButton!;
        Assert.True(game.RunUntil(() => button.ActiveSelf, 13));
        // The label carries the name of the area that will be restarted.
        Assert.Equal("Restart Street", button.GetComponentInChildren<Label>()!.Text);
        // The dialogue above the button no longer offers the get-up: it shrinks to a title that says what happened.
        var dialogue = RecoveryManager.Instance.m_recoveryDialogue!;
        game.RunFor(0.05f);
        Assert.Equal(CountOutDialogue.OutTitle, dialogue.GetComponentInChildren<Label>()!.Text);
        Assert.Equal(CountOutDialogue.TitleOnlyHeight, dialogue.GetComponent<RectTransform>()!.Rect.Height);

        // The click handler is called directly, so this checks what the button does and not
        // whether a tap can reach it.
        button.GetComponent<Jabbo.Engine.UI.Button>()!.OnPointerClick(new Jabbo.Engine.UI.PointerEventData());
        game.RunFor(0.1f);
        Assert.False(RecoveryManager.RecoveryActive);
        // Restarting takes the enemy from level 6 to the first level of the street.
        Assert.Equal(1, StoredSettings.GetInt("Enemy1"));
        Assert.Equal(Player.Instance!.m_maxHealth, Player.Instance.CurrentHealth);

        // The next knockdown's dialogue has its gauge and its whole panel again.
        Player.Instance.m_currentHealth = 1;
        Player.Instance.ReceiveDamage(1000);
        game.RunFor(0.05f);
        Assert.True(RecoveryManager.RecoveryActive);
        Assert.Equal(CountOutDialogue.DownTitle, dialogue.GetComponentInChildren<Label>()!.Text);
        Assert.Equal(GameLayout.KnockdownDialogue.Height, dialogue.GetComponent<RectTransform>()!.Rect.Height);
    }

    [Fact]
    public void The_pause_button_hides_while_the_idle_reward_panel_is_up_and_returns_with_the_claim()
    {
        using var game = new GameSceneFixture(settingsPanel: true, before: s =>
            s.SetString(ApplicationFocus.EndTimeKey, ApplicationFocus.FormatStoredTime(DateTime.Now.AddHours(-1))));
        var menu = GameObject.FindObjectOfType<IdleMenu>()!;
        // The object is held from the start, so the same button can be checked both while hidden
        // and after its return.
        var pauseButton = game.Find<RectTransform>("Pause Button").GameObject;
        game.RunFor(0.1f);
        Assert.True(menu.m_claimRewardPanel!.ActiveSelf);
        Assert.True(Paused);
        // Its play face would start the fight again under the card, which still takes every tap.
        Assert.False(pauseButton.ActiveSelf);

        // Claiming closes the panel and lifts its pause, and the button's return is checked after
        // a few frames.
        menu.Claim();
        game.RunFor(0.1f);
        Assert.False(Paused);
        Assert.True(pauseButton.ActiveSelf);
    }

    [Fact]
    public void The_first_fight_hints_step_aside_while_paused_and_go_with_the_first_knockdown()
    {
        using var game = new GameSceneFixture(before: s => s.SetInt("P_CurrentHealth", 1));
        var hints = GameObject.FindObjectOfType<TutorialHints>()!;
        var group = hints.m_group!;
        string[] names = ["Attack Hint", "Guard Hint", "Controls Hint"];
        // ActiveInHierarchy also takes the parents into account, so a hint under a hidden parent
        // would fail here.
        Assert.All(names, name => Assert.True(game.Find<RectTransform>(name).GameObject.ActiveInHierarchy, name));
        Assert.Equal(1f, group.Alpha);

        // A pause fades the group to zero and resuming brings it back, whereas the knockdown below
        // makes the hints inactive for good measure in the hierarchy.
        SettingsMenu.Instance.TogglePause(true);
        game.RunFor(0.05f);
        Assert.Equal(0f, group.Alpha);
        SettingsMenu.Instance.TogglePause(false);
        game.RunFor(0.05f);
        Assert.Equal(1f, group.Alpha);

        Assert.True(game.RunUntil(() => RecoveryManager.RecoveryActive, 10));
        Assert.All(names, name => Assert.False(game.Find<RectTransform>(name).GameObject.ActiveInHierarchy, name));
    }

    [Fact]
    public void An_unlock_announcement_pauses_the_game_until_its_button_is_pressed()
    {
        // Starting at level 3, the strikes have to win their way to the unlock of PerfectBlock.
        using var game = new GameSceneFixture(Strikes, before: s => s.SetInt("Enemy1", 3));
        var perfectBlock = UnlockableManagager.Instance.M_Unlockables.Single(u => u.skillName == "PerfectBlock");

        Assert.True(game.RunUntil(() => perfectBlock.IsUnlocked, 60));
        // The unlock and the pause are awaited separately, because the announcement may follow the
        // unlock some frames later.
        Assert.True(game.RunUntil(() => Paused, 5));
        var popup = GameObject.FindObjectOfType<SkillUnlockDisplay>()!;
        Assert.True(popup.IsShowing);
        Assert.Equal(0f, GameHost.Current.Time.TimeScale);
        // Find may give null for a hidden button, so both a missing and an inactive one count as
        // hidden.
        Assert.False(GameObject.Find("Pause Button")?.ActiveSelf ?? false);

        // The strikes go on past the moment the button wakes, and the card stays: only its button closes it.
        game.RunFor(3);
        Assert.True(Paused);
        // The button must have woken by now; strikes that could press it would already have closed
        // the card.
        Assert.True(popup.m_resumeButton!.Interactable);
        popup.m_resumeButton.OnSubmit();
        Assert.False(Paused);
        Assert.Contains(GameObject.FindObjectsOfType<Jabbo.Engine.UI.Button>(), b => b.Name == "Pause Button");
        game.RunFor(0.1f);
        // The card is looked for again after a few more frames, as its removal need not happen in
        // the frame of the press.
        Assert.Null(GameObject.FindObjectOfType<SkillUnlockDisplay>());
    }

    [Fact]
    public void The_flurry_starts_after_enough_hits_and_its_hits_use_the_flurry_punches()
    {
        using var game = new GameSceneFixture(Strikes, before: s =>
        {
            // All three skills are seeded as owned, so the flurry is available and their unlock
            // announcements do not interrupt the strikes.
            foreach (var skill in new[] { "Flurry", "PerfectBlock", "AutoRegen" }) s.SetInt(skill, 1);
            // The gym's last level stands long enough for a whole flurry.
            s.SetInt("Enemy1", 20);
            s.SetInt("AreaReached", 1);
        });
        var flurry = FlurrySkill.Instance;
        Assert.True(flurry.m_visual!.ActiveSelf);
        var hits = 0;
        // Counting begins before the first strike, so the total can be held against the points a
        // flurry needs.
        Player.Attacked += _ => hits++;

        Assert.True(game.RunUntil(() => flurry.IsActive, 30));
        Assert.True(hits >= FlurryBuilder.PointsToReach);
        Assert.True(flurry.m_flurryBackground!.Enabled);
        // The flurry's punches have their own pictures, so the texture path shows which set the
        // player is using.
        Assert.True(game.RunUntil(() => Player.Instance!.m_spriteRenderer!.Sprite!.TexturePath.Contains("player_alt_attack"), 1));
        // The flurry must end by itself; the 3 s on top of its duration are slack.
        Assert.True(game.RunUntil(() => !flurry.IsActive, FlurryBuilder.Duration + 3));
    }

    [Fact]
    public void A_fresh_install_opens_paused_and_the_first_strike_resumes()
    {
        // Without the IdleReward key the scene treats the profile as a fresh install. The single
        // strike comes at 1.0 s, so the game is still paused at the first checks and the 1.2 s run
        // takes it past the strike.
        using var game = new GameSceneFixture("1.0 key SPACE", before: s => s.DeleteKey("IdleReward"));
        Assert.True(Paused);
        Assert.True(SettingsMenu.Instance.m_pauseResumeObject!.ActiveSelf);
        game.RunFor(1.2f);
        Assert.False(Paused);
        Assert.False(SettingsMenu.Instance.m_pauseResumeObject.ActiveSelf);
    }
}
