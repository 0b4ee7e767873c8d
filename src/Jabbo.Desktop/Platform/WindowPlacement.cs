using Raylib_cs;

namespace Jabbo.Desktop.Platform;

/// <summary>Where the game window stands on the screen, for views that must cover it.</summary>
public static class WindowPlacement
{
    public static (int X, int Y) TopLeft()
    {
        var position = Raylib.GetWindowPosition();
        return ((int)position.X, (int)position.Y);
    }
}
