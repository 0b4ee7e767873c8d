/*
 * Opens the game's window, runs the frame loop until the host asks to quit, and returns the
 * process exit code. Run checks for a display, opens the window and sizes it, then hands over to
 * Loop, which installs the renderer, audio, input and clipboard before the first step. Each pass
 * applies display changes, reports window state to the host, and steps the host between
 * BeginDrawing and EndDrawing. The Raylib calls share one global window, so the setup and the loop
 * have to run between InitWindow and CloseWindow.
 */
using Jabbo.Desktop.Input;
using Jabbo.Desktop.Platform;
using Jabbo.Desktop.Rendering;
using Jabbo.Engine;
using Jabbo.Engine.Input;
using Jabbo.Engine.Presentation.Rendering;
using Raylib_cs;

namespace Jabbo.Desktop.Hosting;

/// <summary>
/// The game in a resizable window: the portrait canvas letterboxed inside it, frames at the target rate with
/// real time (or fixed steps, for scripted runs), window focus and minimising as pause notices, closing as quit.
/// </summary>
public static class WindowRunner
{
    public const string Title = "Jabbo";
    private const int OpeningHeight = 480;
    private const int SmallestHeight = 720;
    private const float MaxFrameSeconds = 0.1f;

    public static int Run(GameHost host, CommandLineOptions options, string assetsRoot, InputSystem input, StopSignal stop)
    {
        // On Linux either variable is enough, and an empty one counts as unset. Checking first
        // gives a clear message and exit code 3 before the window library is touched.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display to open a window on: run under a desktop session or xvfb-run, or use --headless.");
            return 3;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags when it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(OpeningHeight * 9 / 16, OpeningHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no usable graphics driver?); try --headless.");
            return 3;
        }
        try
        {
            // Raylib closes on Escape by default; without an exit key, Escape no longer makes
            // WindowShouldClose true.
            Raylib.SetExitKey(KeyboardKey.Null);
            // Below this the smallest labels (the key legend, the upgrade levels) drop under 10 pixels.
            Raylib.SetWindowMinSize(SmallestHeight * 9 / 16, SmallestHeight);
            FitToMonitor();
            SetIcon(assetsRoot);
            return Loop(host, options, assetsRoot, input, stop);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(GameHost host, CommandLineOptions options, string assetsRoot, InputSystem input, StopSignal stop)
    {
        var display = DisplayState.Current;
        // Both usings end when Loop returns, audio first and then the backend, so they are
        // released before Run's finally closes the window.
        using var backend = new RaylibRenderBackend(assetsRoot, display);
        SceneRenderer.Install(host, backend);
        using var audio = Audio.RaylibAudioOutput.Start(host);
        input.AddSource(new RaylibInputSource(display));
        host.SetService<IClipboard>(new RaylibClipboard());
        var notices = new WindowNotices();
        var targetFps = 0;
        var frames = 0;
        var screenshotTaken = false;
        while (!host.QuitRequested)
        {
            if (display.TargetFrameRate != targetFps) Raylib.SetTargetFPS(targetFps = display.TargetFrameRate);
            if (display.FullScreen != Raylib.IsWindowFullscreen()) ToggleFullScreen();
            display.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            notices.Update(host, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), Raylib.WindowShouldClose() || stop.Requested);
            // A quit raised by the notices ends the loop here, before another step runs.
            if (host.QuitRequested) break;

            Raylib.BeginDrawing();
            // Real time is capped, so a two-second stall advances the game by 0.1 s; fixed steps
            // ignore the clock.
            host.Step(options.FixedStep ? HeadlessRunner.FrameSeconds : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds));
            frames++;
            // The frame just stepped is already counted: with a limit of 3 the third pass is the
            // last, and a limit of 0 still runs one frame.
            var last = options.Frames is { } limit && frames >= limit;
            // Taken before EndDrawing swaps the buffers, while the finished frame is still the one
            // being drawn.
            if (last && options.ScreenshotPath != null) screenshotTaken = Screenshot.Save(options.ScreenshotPath);
            Raylib.EndDrawing();
            if (last) host.Quit();
        }
        Log.Info(host.FrameTimes.ToString());
        if (options.ScreenshotPath != null && !screenshotTaken)
            Log.Warning("no screenshot was taken: the window closed before the last frame of --frames");
        // The host's own non-zero code wins over 4, which reports a requested screenshot that was
        // not taken.
        if (host.ExitCode != 0) return host.ExitCode;
        return options.ScreenshotPath != null && !screenshotTaken ? 4 : 0;
    }

    private static void ToggleFullScreen()
    {
        // Entering sizes the window to its monitor before the switch; leaving skips this and
        // refits the window afterwards.
        if (!Raylib.IsWindowFullscreen())
        {
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
        Raylib.ToggleFullscreen();
        if (!Raylib.IsWindowFullscreen()) FitToMonitor();
    }

    /// <summary>A portrait window most of the monitor's height tall, wholly on its work area: growing in place ran off its bottom.</summary>
    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var screen = new ScreenArea((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        // Without a usable monitor size the window keeps its current size and place.
        if (screen.Width <= 0 || screen.Height <= 0) return;
        var workArea = WindowPlacement.WorkArea(screen, X11WorkArea.Read());
        var window = WindowPlacement.Fit(workArea, SmallestHeight);
        Raylib.SetWindowSize(window.Width, window.Height);
        Raylib.SetWindowPosition(window.X, window.Y);
    }

    private static void SetIcon(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, "art", "ui", "app_icon.png");
        if (!File.Exists(path)) return;
        var icon = Raylib.LoadImage(path);
        if (Raylib.IsImageValid(icon))
        {
            // Raylib takes window icons only as 32-bit RGBA, so other pixel formats are converted
            // first.
            Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(icon);
        }
        Raylib.UnloadImage(icon);
    }
}
