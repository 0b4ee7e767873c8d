using Jabbo.Engine.Presentation;

namespace Jabbo.Engine;

/// <summary>
/// The screen as one host sees it: the window the platform reports and the settings the game asks for. The
/// desktop window fills it in every frame; headless it keeps its defaults (a portrait 1080 × 1920 window).
/// </summary>
public sealed class DisplayState
{
    private RectF? _safeArea;

    public int WindowWidth { get; private set; } = (int)CanvasViewport.LogicalWidth;
    public int WindowHeight { get; private set; } = (int)CanvasViewport.LogicalHeight;
    public CanvasViewport Viewport { get; private set; } = CanvasViewport.Fit((int)CanvasViewport.LogicalWidth, (int)CanvasViewport.LogicalHeight);
    public ScreenOrientation Orientation => WindowWidth > WindowHeight ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    /// <summary>The part of the canvas free of notches and bars; the whole canvas on the desktop.</summary>
    public RectF SafeArea
    {
        get => _safeArea ?? new RectF(0, 0, CanvasViewport.LogicalWidth, CanvasViewport.LogicalHeight);
        set => _safeArea = value;
    }

    public int TargetFrameRate { get; set; } = 60;
    public int SleepTimeout { get; set; } = SleepTimeoutNeverSleep;
    public bool FullScreen { get; set; }

    public const int SleepTimeoutNeverSleep = -1;

    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        Viewport = CanvasViewport.Fit(WindowWidth, WindowHeight);
    }

    /// <summary>The current host's display, created on first use.</summary>
    public static DisplayState Current
    {
        get
        {
            var host = GameHost.Current;
            var state = host.GetService<DisplayState>();
            if (state != null) return state;
            state = new DisplayState();
            host.SetService(state);
            return state;
        }
    }
}
