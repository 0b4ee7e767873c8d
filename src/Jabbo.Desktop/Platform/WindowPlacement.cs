using Raylib_cs;

namespace Jabbo.Desktop.Platform;

/// <summary>An area of the screen in pixels: a monitor's work area or a window's inside.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>Where the game window stands on the screen, and where it should stand on a monitor.</summary>
public static class WindowPlacement
{
    /// <summary>The share of the work area the window takes along its tighter side, leaving room for its frame.</summary>
    public const float Share = 0.85f;

    /// <summary>
    /// The part of <paramref name="monitor"/> that windows may cover: its overlap with the desktop's work area when the
    /// window manager names one (it spans every monitor), else the whole monitor.
    /// </summary>
    public static ScreenArea WorkArea(ScreenArea monitor, ScreenArea? desktop)
    {
        if (desktop is not { } d) return monitor;
        var left = Math.Max(monitor.X, d.X);
        var top = Math.Max(monitor.Y, d.Y);
        var right = Math.Min(monitor.X + monitor.Width, d.X + d.Width);
        var bottom = Math.Min(monitor.Y + monitor.Height, d.Y + d.Height);
        return right > left && bottom > top ? new ScreenArea(left, top, right - left, bottom - top) : monitor;
    }

    public static (int X, int Y) TopLeft()
    {
        var position = Raylib.GetWindowPosition();
        return ((int)position.X, (int)position.Y);
    }

    /// <summary>
    /// A portrait window (9:16) centred on <paramref name="workArea"/>, most of it tall and narrowed to its width on a
    /// narrow monitor, never under <paramref name="minHeight"/>. A window that cannot fit even at that size keeps its
    /// top left on the work area, so its title bar and the game's top bar stay reachable.
    /// </summary>
    public static ScreenArea Fit(ScreenArea workArea, int minHeight)
    {
        var tallest = Math.Min(workArea.Height, workArea.Width * 16f / 9f);
        var height = Math.Max(minHeight, (int)(tallest * Share));
        var width = height * 9 / 16;
        var x = workArea.X + Math.Max(0, (workArea.Width - width) / 2);
        var y = workArea.Y + Math.Max(0, (workArea.Height - height) / 2);
        return new ScreenArea(x, y, width, height);
    }
}
