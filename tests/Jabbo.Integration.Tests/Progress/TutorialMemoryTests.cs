using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Integration.Tests.Game;
using Jabbo.Scenes.Game.Progress;

namespace Jabbo.Integration.Tests.Progress;

/// <summary>The first-fight hints stay until the player has both struck and guarded, and that is remembered.</summary>
public sealed class TutorialMemoryTests
{
    private static GameObject Hints => GameObject.FindObjectOfType<TutorialHints>(includeInactive: true)!.GameObject;

    [Theory]
    // Strikes only: the guard was never shown to work, so the hints come back.
    [InlineData("0.5 every 0.25 until 8 key SPACE", false)]
    // Strikes, then the guard held through the enemy's first blow.
    [InlineData("0.5 every 0.25 until 2 key SPACE\n2.2 keydown LEFT_SHIFT\n7 keyup LEFT_SHIFT", true)]
    public void The_hints_come_back_next_session_until_the_player_has_struck_and_guarded(string script, bool learned)
    {
        using (var first = new GameSceneFixture(script))
        {
            Assert.True(Hints.ActiveSelf);
            first.RunFor(8);
            Assert.Equal(learned, StoredSettings.GetInt(TutorialHints.LearnedKey, 0) == 1);
            Assert.Equal(!learned, Hints.ActiveSelf);
        }
        using var next = new GameSceneFixture(before: s => s.SetInt(TutorialHints.LearnedKey, learned ? 1 : 0));
        Assert.Equal(!learned, Hints.ActiveSelf);
    }
}
