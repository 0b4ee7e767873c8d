/*
 * Maps canvas points and areas to window pixels through a CanvasViewport and reads a decoded
 * screenshot there, so tests can state positions in canvas units whatever the window's size. Both
 * counts run over Pixels, and At reads the single point that a test then hands to AssertColor.
 */
using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;

namespace Jabbo.Integration.Tests.Desktop;

/// <summary>Reading a window screenshot by canvas area: colours at points, and counts of light or changed pixels.</summary>
internal static class ScreenshotChecks
{
    public static void AssertColor(Color expected, (byte R, byte G, byte B) actual)
    {
        // Channels from 0 to 1 become bytes before comparing: 0.5 gives 128, so 116 to 140 passes.
        var e = (R: (int)MathF.Round(expected.R * 255), G: (int)MathF.Round(expected.G * 255), B: (int)MathF.Round(expected.B * 255));
        Assert.True(Math.Abs(e.R - actual.R) <= 12 && Math.Abs(e.G - actual.G) <= 12 && Math.Abs(e.B - actual.B) <= 12,
            $"expected about {e}, found {actual}");
    }

    public static IEnumerable<(byte R, byte G, byte B)> Pixels(PngImage image, CanvasViewport view, RectF canvasArea)
    {
        var a = view.ToWindow(canvasArea.Position);
        var b = view.ToWindow(new Vector2(canvasArea.Right, canvasArea.Bottom));
        // Corners are truncated and the right and bottom edges left out, so an empty area yields
        // nothing.
        for (var y = (int)a.Y; y < (int)b.Y; y++)
        for (var x = (int)a.X; x < (int)b.X; x++)
            yield return image[x, y];
    }

    public static int CountLight(PngImage image, CanvasViewport view, RectF area) =>
        Pixels(image, view, area).Count(p => p.R > 200 && p.G > 200 && p.B > 200);

    public static int CountOther(PngImage image, CanvasViewport view, RectF area, Color background)
    {
        var (r, g, b) = ((int)(background.R * 255), (int)(background.G * 255), (int)(background.B * 255));
        // The three channel differences are summed: 13 + 13 + 14 = 40 still counts as background.
        return Pixels(image, view, area).Count(p => Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b) > 40);
    }

    public static (byte R, byte G, byte B) At(PngImage image, CanvasViewport view, float x, float y)
    {
        var p = view.ToWindow(new Vector2(x, y));
        return image[(int)p.X, (int)p.Y];
    }
}
