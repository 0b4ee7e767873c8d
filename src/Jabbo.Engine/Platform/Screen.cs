using Jabbo.Engine.Presentation;

namespace Jabbo.Engine;

/// <summary>
/// The screen the game reads: the logical canvas (1080 × 1920 units, whatever the window's size), its safe
/// area, the window's orientation and the frame-rate target.
/// </summary>
public static class Screen
{
    public static int Width => (int)CanvasViewport.LogicalWidth;
    public static int Height => (int)CanvasViewport.LogicalHeight;
    public static RectF SafeArea => DisplayState.Current.SafeArea;
    public static ScreenOrientation Orientation => DisplayState.Current.Orientation;

    /// <summary>The window's size in pixels (the canvas is letterboxed inside it).</summary>
    public static int WindowWidth => DisplayState.Current.WindowWidth;
    public static int WindowHeight => DisplayState.Current.WindowHeight;

    public static int TargetFrameRate
    {
        get => DisplayState.Current.TargetFrameRate;
        set => DisplayState.Current.TargetFrameRate = value;
    }

    /// <summary>Seconds of inactivity before the device may sleep; <see cref="DisplayState.SleepTimeoutNeverSleep"/> keeps it awake.</summary>
    public static int SleepTimeout
    {
        get => DisplayState.Current.SleepTimeout;
        set => DisplayState.Current.SleepTimeout = value;
    }

    public static bool FullScreen
    {
        get => DisplayState.Current.FullScreen;
        set => DisplayState.Current.FullScreen = value;
    }
}
