using System.Numerics;
using Jabbo.Scenes;
using Jabbo.Engine.Presentation;
using Jabbo.Integration.Tests.Desktop;

namespace Jabbo.Integration.Tests.Startup;

/// <summary>
/// A cold start in the real window of a player who tried the game before: the splash clip first, then the
/// account overlay's loading clip, then the fight, with nothing asked for.
/// </summary>
public sealed class ColdStartTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("jabbo-cold-start-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private (string Output, PngImage Shot) Start(int frames)
    {
        var shot = Path.Combine(_folder, $"frame_{frames}.png");
        var (exit, output) = DesktopProcess.Run(
            ["--fixed-step", "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", Profiles.TriedWithoutAccount(Path.Combine(_folder, "data"))], window: true,
            TimeSpan.FromSeconds(120));
        Assert.True(exit == 0, output);
        return (output, PngImage.Read(shot));
    }

    [WindowFact]
    public void A_cold_start_shows_the_logo_clip_then_the_fight()
    {
        var (splashLog, splash) = Start(60);
        Assert.Contains("startup: first frame drawn", splashLog);
        Assert.DoesNotContain("first frame of 'Game'", splashLog);
        Assert.DoesNotContain("[Error]", splashLog);
        // The logo's orange-to-yellow letters across the middle of the canvas, the clip's purple above, anywhere along
        // the letters' gradient.
        var view = CanvasViewport.Fit(splash.Width, splash.Height);
        foreach (var x in new[] { 245f, 392f, 560f })
        {
            var (r, g, b) = Pixel(splash, view, x, 980, 6);
            Assert.True(r > 200 && g is > 100 and < 215 && b < 130, $"no orange logo letter at ({x}, 980) of the splash: {(r, g, b)}");
        }
        var (tr, tg, tb) = Pixel(splash, view, 540, 60, 0);
        Assert.True(tb > tg && tr < 120, $"the top of the splash is not the clip's purple: {(tr, tg, tb)}");

        var (gameLog, game) = Start(480);
        Assert.Contains("first frame of 'Game' drawn", gameLog);
        Assert.DoesNotContain("[Error]", gameLog);
        var gameView = CanvasViewport.Fit(game.Width, game.Height);
        var (gr, gg, gb) = Pixel(game, gameView, 150, 205, 0);
        Assert.True(gg > 150 && gr < 150, $"no player health bar in the fight: {(gr, gg, gb)}");
        Assert.True(File.Exists(Path.Combine(_folder, "data", "settings.db")));
    }

    [Fact]
    public void The_simple_loader_goes_on_to_the_game_when_its_clip_ends()
    {
        // 1.6 s of clip is 96 frames at 1/60 s, and the loading clip and the veil as many again; the game must be up well before 300.
        var (exit, output) = DesktopProcess.Run(
            ["--headless", "--scene", SplashSceneAnimation.Name, "--frames", "300", "--data-dir", Profiles.TriedWithoutAccount(Path.Combine(_folder, "data"))],
            window: false, TimeSpan.FromSeconds(60));
        Assert.True(exit == 0, output);
        Assert.Contains("first frame of 'Game' drawn", output);
        Assert.DoesNotContain("[Error]", output);
    }

    /// <summary>The brightest of a few pixels around a canvas point, so one edge pixel does not decide.</summary>
    private static (byte R, byte G, byte B) Pixel(PngImage image, CanvasViewport view, float x, float y, float spread)
    {
        var best = ((byte)0, (byte)0, (byte)0);
        foreach (var dx in new[] { -spread, 0, spread })
        {
            var p = view.ToWindow(new Vector2(x + dx, y));
            var c = image[(int)p.X, (int)p.Y];
            if (c.R + c.G + c.B > best.Item1 + best.Item2 + best.Item3) best = c;
        }
        return best;
    }
}
