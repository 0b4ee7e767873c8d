/*
 * Opens the game scene with one of three cards showing and checks that the card's dimmed backdrop,
 * and not the controls behind it, receives taps. Open prepares stored settings and scripted input
 * for the chosen card, runs until the card is up and reports the name of the object expected on
 * top. The tests then raycast at the positions of the covered controls, or close the skills list
 * by its own button.
 */
using System.Numerics;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.UI;
using Jabbo.Integration.Tests.Game;
using Jabbo.Progression;
using Jabbo.Scenes.Game;
using Jabbo.Scenes.Game.Progress;
using Jabbo.Scenes.Inbox;

namespace Jabbo.Integration.Tests.Progress;

/// <summary>The game's cards (idle reward, unlock announcement, skills list) hold the whole screen while they show.</summary>
public sealed class GameCardTests
{
    public enum Card { IdleReward, Unlock, Skills }

    /// <summary>
    /// Centres of controls that lie outside the cards but under their dim, taken from the layout so
    /// that they follow it when it moves.
    /// </summary>
    private static readonly Vector2[] TopBar =
        [GameLayout.MoneyPanel.Center, InboxLayout.InboxButton.Center, ProfileScreens.ProfileButtonArea.Center, GameLayout.UpgradeButton(0).Center];

    [Theory]
    [InlineData(Card.IdleReward)]
    [InlineData(Card.Unlock)]
    [InlineData(Card.Skills)]
    public void A_tap_on_the_top_bar_or_the_upgrades_lands_on_the_cards_dim(Card card)
    {
        using var game = Open(card, out var dimName);
        // Pointers are traced on the frame of a tap: the scripts tap the coins a second in.
        game.RunFor(1f);
        // The raycast returns the topmost object at a point, so a control drawn above the dim
        // would appear here under its own name.
        var events = EventSystem.Current!;
        foreach (var point in TopBar)
            Assert.Equal(dimName, events.RaycastTop(point)?.Name);
    }

    [Fact]
    public void The_skills_list_closes_from_its_close_button()
    {
        using var game = Open(Card.Skills, out _);
        var skills = GameObject.FindObjectOfType<SkillsListUI>()!;
        var close = skills.m_skillListPanel!.GetComponentsInChildren<Button>().Single(b => b.Name == "Skills Close Button");
        // The button's parent is taken as the card, and the button's centre must lie within it.
        var card = close.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.Rect;
        Assert.True(card.Contains(RectTransform.Of(close.GameObject).Rect.Center), "the close button is off its card");

        close.OnSubmit();
        Assert.False(skills.m_skillListPanel.ActiveSelf);
        Assert.False(skills.m_listShowing);
    }

    /// <summary>
    /// Invariant formatting keeps the decimal point the script needs: a centre at 100.5, 40 gives
    /// "1 tap 100.5 40", where a French culture would write 100,5.
    /// </summary>
    private static readonly string CoinsTap = FormattableString.Invariant($"1 tap {GameLayout.MoneyPanel.Center.X} {GameLayout.MoneyPanel.Center.Y}");

    /// <summary>
    /// Every case confirms that its card is showing before it returns, so a failed raycast is not
    /// just a missing card. The caller disposes the game.
    /// </summary>
    private static GameSceneFixture Open(Card card, out string dimName)
    {
        switch (card)
        {
            case Card.IdleReward:
            {
                // A stored end time one hour back makes the start look like a return after time
                // away, which brings up the reward panel.
                var game = new GameSceneFixture(CoinsTap, before: s =>
                    s.SetString(ApplicationFocus.EndTimeKey, ApplicationFocus.FormatStoredTime(DateTime.Now.AddHours(-1))));
                game.RunFor(0.1f);
                Assert.True(GameObject.FindObjectOfType<IdleMenu>()!.m_claimRewardPanel!.ActiveSelf);
                dimName = "Dim";
                return game;
            }
            case Card.Unlock:
            {
                // The card has to be earned in play: space is struck from 0.2 s on, and the raised
                // damage shortens the fight at level 3.
                var game = new GameSceneFixture("0.2 every 0.1 until 30 key SPACE", before: s =>
                {
                    s.SetInt("Enemy1", 3);
                    s.SetInt("P_Damage", 20);
                });
                Assert.True(game.RunUntil(() => GameObject.FindObjectsOfType<SkillUnlockDisplay>().Any(d => d.IsShowing), 20), "no card showed");
                game.RunFor(0.1f);
                dimName = "Dim";
                return game;
            }
            default:
            {
                var button = ProgressLayout.SkillsButton.Center;
                // Two script lines: the tap at 0.2 s opens the list, and the coins are tapped at 1
                // s. The 0.4 s run below therefore ends between them, with the list open and the
                // coins not yet tapped.
                var game = new GameSceneFixture(FormattableString.Invariant($"0.2 tap {button.X} {button.Y}\n") + CoinsTap);
                game.RunFor(0.4f);
                Assert.True(GameObject.FindObjectOfType<SkillsListUI>()!.m_listShowing);
                dimName = "Backdrop";
                return game;
            }
        }
    }
}
