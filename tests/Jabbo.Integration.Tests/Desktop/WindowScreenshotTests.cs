/*
 * Runs the desktop program in a real window with a timed input script, lets it save a screenshot
 * after a fixed number of frames, and checks colours and pixel counts in that image. Positions
 * come from the rectangles of ShowcaseScene, in canvas units, and are mapped to pixels by a
 * viewport fitted to the screenshot's size. Script, screenshot and game data share one folder per
 * test, deleted afterwards.
 */
using System.Numerics;
using Jabbo.Scenes;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;

using static Jabbo.Integration.Tests.Desktop.ScreenshotChecks;

namespace Jabbo.Integration.Tests.Desktop;

/// <summary>Opens the real window on the showcase scene, plays a script, and checks the screenshot it saved.</summary>
public sealed class WindowScreenshotTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time, or leftovers of a broken run, out of
    /// each other's way.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "jabbo-window-" + Guid.NewGuid().ToString("N"));

    public WindowScreenshotTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    [WindowFact]
    public void The_showcase_draws_its_widgets_and_reacts_to_scripted_taps_and_keys()
    {
        var script = Path.Combine(_folder, "input.txt");
        var button = ShowcaseScene.ButtonRect.Center;
        var toggle = ShowcaseScene.ToggleRect.Center;
        // Each entry is a time followed by an action. The run's frame count must outlast the last
        // entry, or the screenshot would miss its effect.
        File.WriteAllText(script, $"""
            # hide the panel, switch sparks on, strike once with the keyboard
            0.3 tap {button.X} {button.Y}
            0.5 tap {toggle.X} {toggle.Y}
            0.7 key SPACE
            """);
        var shot = Path.Combine(_folder, "shot.png");

        var (exit, output) = DesktopProcess.Run(
            ["--scene", ShowcaseScene.Name, "--frames", "150", "--input", script, "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data")],
            window: true, TimeSpan.FromSeconds(120));

        // Checked before the image is read, so that a failed run reports the game's output rather
        // than a missing screenshot.
        Assert.True(exit == 0, output);
        var image = PngImage.Read(shot);
        // Computed from the image alone, so the points below are right only while the game fits
        // its canvas by the same rule.
        var view = CanvasViewport.Fit(image.Width, image.Height);
        (byte, byte, byte) At(float x, float y)
        {
            var p = view.ToWindow(new Vector2(x, y));
            return image[(int)p.X, (int)p.Y];
        }

        var bar = ShowcaseScene.HealthBarRect;
        // One strike took a tenth off the half-full bar: red up to 40 %, the dark back beyond.
        AssertColor(ShowcaseScene.HealthColor, At(bar.X + bar.Width * 0.2f, bar.Center.Y));
        // The point at 45 % lies between the old level of 50 % and the new one of 40 %, so it is
        // dark only if the strike counted.
        AssertColor(ShowcaseScene.HealthBackColor, At(bar.X + bar.Width * 0.45f, bar.Y + 8));
        AssertColor(ShowcaseScene.HealthBackColor, At(bar.X + bar.Width * 0.9f, bar.Center.Y));
        // Background where the panel stood shows that the first tap hid it; the check colour on
        // the next line shows that the second tap reached the toggle.
        AssertColor(ShowcaseScene.Background, At(ShowcaseScene.PanelRect.X + 20, ShowcaseScene.PanelRect.Center.Y));
        AssertColor(ShowcaseScene.CheckColor, At(toggle.X, toggle.Y));
        AssertColor(ShowcaseScene.ButtonColor, At(ShowcaseScene.ButtonRect.X + 30, ShowcaseScene.ButtonRect.Y + 25));

        // The title's letters: light pixels on the dark background, in the middle of the title only.
        var title = ShowcaseScene.TitleRect;
        // The lower bound fails when no letters are drawn, the upper one when the area is filled
        // with something light.
        Assert.InRange(CountLight(image, view, title), 150, 5000);
        Assert.Equal(0, CountLight(image, view, title with { X = 0, Width = 80 }));
        // The fighters are drawn: many pixels in their area differ from the background.
        var fight = new RectF(150, 880, 780, 300);
        // At scale 1 the area holds 780 x 300 = 234,000 pixels, so 2000 is under one percent of
        // it.
        Assert.True(CountOther(image, view, fight, ShowcaseScene.Background) > 2000);
        // The radial gauge is filled three quarters clockwise from the top: its top-left quarter shows the back.
        var gauge = ShowcaseScene.GaugesRect;
        AssertColor(ShowcaseScene.RowColor, At(gauge.X + 20, gauge.Y + 20));
        AssertColor(ShowcaseScene.RadialColor, At(gauge.X + 180, gauge.Y + 20));
        AssertColor(ShowcaseScene.RadialColor, At(gauge.X + 180, gauge.Y + 180));
        AssertColor(ShowcaseScene.RadialColor, At(gauge.X + 20, gauge.Y + 180));
    }

    [WindowFact]
    public void F11_fills_the_landscape_screen_with_the_canvas_letterboxed_between_black_bars()
    {
        var script = Path.Combine(_folder, "input.txt");
        File.WriteAllText(script, "0.2 key F11\n");
        var shot = Path.Combine(_folder, "full.png");

        var (exit, output) = DesktopProcess.Run(
            ["--scene", ShowcaseScene.Name, "--frames", "60", "--input", script, "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data")],
            window: true, TimeSpan.FromSeconds(120));

        Assert.True(exit == 0, output);
        var image = PngImage.Read(shot);
        Assert.True(image.Width > image.Height, $"the full screen is {image.Width} x {image.Height}");
        var view = CanvasViewport.Fit(image.Width, image.Height);
        // Ensures side bars wide enough that the points halfway into them, read next, lie clearly
        // inside the black.
        Assert.True(view.OffsetX > 50);
        AssertColor(Color.Black, image[(int)(view.OffsetX / 2), image.Height / 2]);
        AssertColor(Color.Black, image[image.Width - (int)(view.OffsetX / 2), image.Height / 2]);
        // A point 40 units into the health bar, which starts half full, proves that the scene is
        // still drawn between the bars and at the fitted place.
        var bar = view.ToWindow(new Vector2(ShowcaseScene.HealthBarRect.X + 40, ShowcaseScene.HealthBarRect.Center.Y));
        AssertColor(ShowcaseScene.HealthColor, image[(int)bar.X, (int)bar.Y]);
    }
}
