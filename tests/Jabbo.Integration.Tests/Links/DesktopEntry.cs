using System.Diagnostics;
using Jabbo.Integration.Tests.Desktop;

namespace Jabbo.Integration.Tests.Links;

/// <summary>
/// scripts/install-desktop-entry.sh run for a user of the test's own: its jabbo: links start the game built for the
/// tests on one data folder, as a browser or mail reader would start it.
/// </summary>
internal sealed class DesktopEntry
{
    private DesktopEntry(string program, string home) => (Program, Home) = (program, home);

    /// <summary>The program the entry runs: the game on the test's data folder.</summary>
    public string Program { get; }

    public string Home { get; }

    public string[] Lines => File.ReadAllLines(Path.Combine(Home, "data", "applications", "jabbo.desktop"));

    public string MimeApps => File.ReadAllText(Path.Combine(Home, "config", "mimeapps.list"));

    public static DesktopEntry Install(string folder, string data)
    {
        var entry = new DesktopEntry(Path.Combine(folder, "jabbo"), Path.Combine(folder, "home"));
        File.WriteAllText(entry.Program, $"#!/bin/sh\nexec dotnet '{DesktopProcess.ProgramPath}' --headless --data-dir '{data}' \"$@\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(entry.Program, (UnixFileMode)0b111_101_101);
        var (exit, output) = entry.Run("bash", Path.Combine(Repository, "scripts", "install-desktop-entry.sh"), entry.Program);
        Assert.True(exit == 0, output);
        return entry;
    }

    /// <summary>
    /// Opens <paramref name="url"/> the way the desktop does: xdg-open looks up the scheme's registered entry and runs
    /// its command. xdg-open only looks at entries when a display is named; it never connects to it.
    /// </summary>
    public (int ExitCode, string Output) Open(string url) => Run("xdg-open", url);

    private (int ExitCode, string Output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["HOME"] = Home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Home, "config");
        start.Environment["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display ? display : ":0";
        // A desktop named here would send xdg-open to that desktop's own opener instead of the entry.
        foreach (var name in new[] { "XDG_CURRENT_DESKTOP", "DESKTOP_SESSION", "KDE_FULL_SESSION", "GNOME_DESKTOP_SESSION_ID", "WAYLAND_DISPLAY" })
            start.Environment.Remove(name);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"{program} did not finish");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    private static string Repository
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Jabbo.slnx"))) dir = dir.Parent;
            return dir!.FullName;
        }
    }
}
