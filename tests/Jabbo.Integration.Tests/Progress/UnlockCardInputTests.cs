using System.Globalization;
using Jabbo.Engine;
using Jabbo.Integration.Tests.Game;
using Jabbo.Progression;
using Jabbo.Scenes.Game.Progress;

namespace Jabbo.Integration.Tests.Progress;

/// <summary>An unlock card is read before it goes: the strike key mashed through it never closes it, a tap on its button does.</summary>
public sealed class UnlockCardInputTests
{
    [Fact]
    public void Mashing_the_strike_key_leaves_the_card_up_and_a_tap_on_its_button_closes_it()
    {
        var button = ProgressLayout.CardButton.Center;
        var script = string.Create(CultureInfo.InvariantCulture, $"""
            0.2 every 0.1 until 12 key SPACE
            13 tap {button.X} {button.Y}
            """);
        using var game = new GameSceneFixture(script, before: s =>
        {
            s.SetInt("Enemy1", 3);
            s.SetInt("P_Damage", 20);
        });
        SkillUnlockDisplay? Card() => GameObject.FindObjectsOfType<SkillUnlockDisplay>().FirstOrDefault(d => d.IsShowing);

        Assert.True(game.RunUntil(() => Card() is { m_resumeButton.Interactable: true }, 10), "no card took a press");
        // Mashing goes on for a while after the button took presses.
        var mashingLeft = 12f - (float)game.Host.Time.UnscaledTime;
        Assert.True(mashingLeft > 1, "the card came too late for the mashing to reach it");
        game.RunFor(mashingLeft);
        Assert.NotNull(Card());
        Assert.True(SettingsMenu.Instance.IsPaused);

        game.RunFor(1.5f);
        Assert.Null(Card());
        Assert.False(SettingsMenu.Instance.IsPaused);
    }
}
