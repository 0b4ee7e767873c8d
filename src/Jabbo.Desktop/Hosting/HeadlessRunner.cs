using System.Diagnostics;
using Jabbo.Engine;

namespace Jabbo.Desktop.Hosting;

/// <summary>
/// Steps frames of 1/60 s with no window: as fast as they run up to a frame limit, or paced to real time when
/// there is none (so an open-ended run does not spin a core), until the limit or a quit.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(GameHost host, CommandLineOptions options, StopSignal stop)
    {
        if (options.ScreenshotPath != null) Log.Warning("--screenshot is ignored with --headless: nothing is drawn without a window");
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!host.QuitRequested && !stop.Requested && (options.Frames is not { } limit || frames < limit))
        {
            host.Step(FrameSeconds);
            frames++;
            if (options.Frames != null) continue;
            var ahead = frames * FrameSeconds - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        host.Quit();
        Log.Info(host.FrameTimes.ToString());
        return host.ExitCode;
    }
}
