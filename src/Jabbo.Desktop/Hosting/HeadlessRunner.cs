using Jabbo.Engine;

namespace Jabbo.Desktop.Hosting;

/// <summary>Steps frames of 1/60 s as fast as they run, with no window, until the frame limit or a quit.</summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(GameHost host, CommandLineOptions options)
    {
        if (options.ScreenshotPath != null) Log.Warning("--screenshot is ignored with --headless: nothing is drawn without a window");
        using var stop = new StopSignal();
        var frames = 0;
        while (!host.QuitRequested && !stop.Requested && (options.Frames is not { } limit || frames < limit))
        {
            host.Step(FrameSeconds);
            frames++;
        }
        host.Quit();
        return 0;
    }
}
