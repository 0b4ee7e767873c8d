using System.Globalization;
using Jabbo.Combat;
using Jabbo.Engine.Presentation;
using Jabbo.Integration.Tests.Desktop;
using Jabbo.Integration.Tests.Progress;
using Jabbo.Scenes.Game;
using Jabbo.Scenes.Game.Progress;

namespace Jabbo.Integration.Tests.Game;

/// <summary>
/// "PERFECT!" as the window draws it: a guard let go just before the first blow lands, timed from the same fight
/// played headless first, so the shot follows the content's enemy timing. The picture is kept in the temp folder's
/// "jabbo-arc-shots" for a look.
/// </summary>
public sealed class PerfectCalloutTests : IDisposable
{
    private static readonly (string Key, int Value)[] Profile =
        [("IdleReward", 1), ("PerfectBlock", 1), ("AutoRegen", 1), ("Flurry", 1), (TutorialHints.LearnedKey, 1), ("Enemy1", 5)];

    /// <summary>Frames past the blow at which the shot is taken: the callout has stamped in and holds.</summary>
    private const int ShotAfterBlow = 12;

    private readonly ProfileRuns _runs = new();

    public void Dispose() => _runs.Dispose();

    [WindowTheory]
    // Let go 0.05 s before the blow: inside the perfect-block window, the callout shows.
    [InlineData(0.05f, true)]
    // Let go 0.4 s before: the blow meets no guard, no callout.
    [InlineData(0.4f, false)]
    public void Letting_go_of_the_guard_just_before_the_blow_stamps_perfect_over_the_player(float releaseLead, bool perfect)
    {
        var blowFrame = FirstBlowFrame();
        var blow = blowFrame / 60f;
        var script = string.Create(CultureInfo.InvariantCulture,
            $"{blow - 0.8f:0.000} keydown LEFT_SHIFT\n{blow - releaseLead:0.000} keyup LEFT_SHIFT\n");
        _runs.Seed(Profile);
        var name = perfect ? "perfect" : "perfect-missed";
        var path = Path.Combine(_runs.Folder, name + ".png");
        var (exit, output) = _runs.Window(blowFrame + ShotAfterBlow, path, script);
        Assert.True(exit == 0, output);
        Screenshots.Keep(path, name);

        var gold = Screenshots.Count(PngImage.Read(path), GameLayout.PerfectCallout, Screenshots.IsGold);
        if (perfect) Assert.True(gold > 2000, $"no callout: {gold} gold pixels where it stamps");
        else Assert.True(gold < 200, $"a callout without a perfect block: {gold} gold pixels");
    }

    /// <summary>The frame the enemy's first blow lands on in the same fight, played headless with no input.</summary>
    private static int FirstBlowFrame()
    {
        using var game = new GameSceneFixture(before: s =>
        {
            foreach (var (key, value) in Profile) s.SetInt(key, value);
        });
        var frame = 1;
        var landed = -1;
        void OnBlow(int damage, bool blocked) => landed = landed < 0 ? frame : landed;
        Player.ReceivedDamage += OnBlow;
        try
        {
            for (; landed < 0 && frame < 60 * 20; frame++) game.Host.Step(GameSceneFixture.Frame);
        }
        finally
        {
            Player.ReceivedDamage -= OnBlow;
        }
        Assert.True(landed > 60, $"the enemy's first blow landed at frame {landed}");
        return landed;
    }
}
