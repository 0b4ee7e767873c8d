using System.Diagnostics;
using System.Text.RegularExpressions;
using Jabbo.Desktop.Platform;
using Jabbo.Scenes;

namespace Jabbo.Integration.Tests.Desktop;

public sealed partial class WindowPlacementTests
{
    private const int Smallest = 720;

    [Theory]
    // x, y, width, height of the work area, then of the window
    [InlineData(0, 0, 1280, 1024, 395, 77, 489, 870)]
    [InlineData(0, 0, 1920, 1080, 702, 81, 516, 918)]
    [InlineData(0, 40, 1280, 984, 405, 114, 470, 836)]         // under a top panel
    [InlineData(1920, 0, 1080, 1920, 2001, 144, 918, 1632)]    // a portrait monitor right of the first
    [InlineData(0, 0, 600, 1920, 45, 507, 509, 906)]           // too narrow for 85 % of its height
    [InlineData(0, 0, 1280, 800, 437, 40, 405, 720)]           // short: the smallest window, centred
    [InlineData(-800, 0, 800, 600, -603, 0, 405, 720)]         // smaller than the smallest window: top left kept on it
    public void The_window_is_a_centred_portrait_on_the_work_area_and_never_below_the_smallest_size(
        int ax, int ay, int aw, int ah, int x, int y, int w, int h)
    {
        var area = new ScreenArea(ax, ay, aw, ah);
        var window = WindowPlacement.Fit(area, Smallest);

        Assert.Equal(new ScreenArea(x, y, w, h), window);
        Assert.Equal(16f / 9f, (float)window.Height / window.Width, 0.01f);
        if (ah >= Smallest && aw >= Smallest * 9 / 16) Assert.True(Inside(area, window), $"{window} runs off {area}");
        else Assert.True(window.X >= ax && window.Y >= ay, $"{window} starts off {area}");
    }

    [Theory]
    // monitor, then the desktop's work area (or none), then the monitor's share of it
    [InlineData(0, 0, 1280, 1024, null, 0, 0, 1280, 1024)]
    [InlineData(0, 0, 1920, 1080, "0,32,3840,1000", 0, 32, 1920, 1000)]     // panels across two monitors
    [InlineData(1920, 0, 1920, 1080, "0,32,3840,1000", 1920, 32, 1920, 1000)]
    [InlineData(1920, 0, 1920, 1080, "0,0,1920,1080", 1920, 0, 1920, 1080)]  // names another monitor only
    public void The_work_area_is_the_monitors_share_of_the_desktops(int mx, int my, int mw, int mh, string? desktop,
        int x, int y, int w, int h)
    {
        Assert.Equal(new ScreenArea(x, y, w, h), WindowPlacement.WorkArea(new ScreenArea(mx, my, mw, mh), Area(desktop)));
    }

    [WindowPlacementTheory]
    [InlineData(1280, 1024, null)]
    [InlineData(1920, 1080, null)]
    [InlineData(1280, 1024, "0,40,1280,944")]   // a window manager's panels at the top and the bottom
    public void The_opened_window_stands_wholly_on_the_work_area(int width, int height, string? workArea)
    {
        var folder = Path.Combine(Path.GetTempPath(), "jabbo-placement-" + Guid.NewGuid().ToString("N"));
        try
        {
            var placed = OpenedWindow(width, height, workArea, folder);

            var area = Area(workArea) ?? new ScreenArea(0, 0, width, height);
            Assert.Equal(WindowPlacement.Fit(area, Smallest), placed);
            Assert.True(Inside(area, placed), $"{placed} runs off the work area {area}");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    private static ScreenArea? Area(string? text) =>
        text?.Split(',').Select(int.Parse).ToArray() is [var x, var y, var w, var h] ? new ScreenArea(x, y, w, h) : null;

    private static bool Inside(ScreenArea area, ScreenArea window) =>
        window.X >= area.X && window.Y >= area.Y && window.X + window.Width <= area.X + area.Width && window.Y + window.Height <= area.Y + area.Height;

    /// <summary>
    /// Runs the game on a screen of that size, with the work area announced as a window manager would, and returns
    /// where the X server last saw its window.
    /// </summary>
    private static ScreenArea OpenedWindow(int width, int height, string? workArea, string folder)
    {
        // The script lives as long as the game and keeps the last sighting: the window opens small, then is placed.
        const string watch = """
            [ -z "$WORK_AREA" ] || xprop -root -f _NET_WORKAREA 32c -set _NET_WORKAREA "$WORK_AREA"
            dotnet "$0" "$@" >/dev/null 2>&1 & game=$!
            seen=""
            while kill -0 $game 2>/dev/null; do
              line=$(xwininfo -root -tree 2>/dev/null | grep '"Jabbo": (')
              [ -n "$line" ] && seen="$line"
              sleep 0.1
            done
            echo "$seen"
            """;
        var start = new ProcessStartInfo("xvfb-run")
        {
            // -noreset: the work area set before the game connects would go with a server reset otherwise.
            ArgumentList = { "-a", "-s", $"-screen 0 {width}x{height}x24 -noreset", "sh", "-c", watch, DesktopProcess.ProgramPath,
                "--scene", ShowcaseScene.Name, "--frames", "120", "--data-dir", folder },
            RedirectStandardOutput = true,
        };
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "jabbo-tests-xdg");
        start.Environment["WORK_AREA"] = workArea ?? "";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end within two minutes");
        }
        var geometry = Geometry().Match(output.Result);
        Assert.True(geometry.Success, $"no game window was seen: '{output.Result}'");
        int At(int group) => int.Parse(geometry.Groups[group].Value, System.Globalization.CultureInfo.InvariantCulture);
        return new ScreenArea(At(3), At(4), At(1), At(2));
    }

    // xwininfo's "489x870+395+77  +395+77": the size, the place in the parent, then the place on the screen.
    [GeneratedRegex(@"(\d+)x(\d+)[+-]\d+[+-]\d+\s+\+?(-?\d+)\+?(-?\d+)")]
    private static partial Regex Geometry();
}

/// <summary>A window test that talks to the X server itself; skipped without xvfb-run, xwininfo or xprop.</summary>
public sealed class WindowPlacementTheoryAttribute : TheoryAttribute
{
    public WindowPlacementTheoryAttribute()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':');
        foreach (var tool in new[] { "xvfb-run", "xwininfo", "xprop" })
            if (!path.Any(p => File.Exists(Path.Combine(p, tool)))) Skip = $"no {tool} on this machine (scripts/setup.sh installs xvfb and x11-utils)";
    }
}
