using System.Diagnostics;

namespace Jabbo.Integration.Tests.Desktop;

/// <summary>Runs the desktop program as its own process, under a virtual display when one can be had.</summary>
internal static class DesktopProcess
{
    public static string ProgramPath => typeof(Jabbo.Desktop.Program).Assembly.Location;

    /// <summary>Why no window can be opened here, or null when one can (xvfb-run, or a display).</summary>
    public static string? WhyNoDisplay()
    {
        if (HasXvfbRun) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "no display and no xvfb-run on this machine (scripts/setup.sh installs xvfb)";
    }

    private static bool HasXvfbRun =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(p => File.Exists(Path.Combine(p, "xvfb-run")));

    public static (int ExitCode, string Output) Run(IEnumerable<string> args, bool window, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null) =>
        Start(ProgramPath, args, window, timeout, environment);

    /// <summary>Runs another copy of the program (for example one with altered assets), headless.</summary>
    public static (int ExitCode, string Output) RunProgram(string programPath, IEnumerable<string> args, TimeSpan timeout) =>
        Start(programPath, args, window: false, timeout, environment: null);

    private static (int ExitCode, string Output) Start(string programPath, IEnumerable<string> args, bool window, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment)
    {
        var start = window && HasXvfbRun
            ? new ProcessStartInfo("xvfb-run") { ArgumentList = { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", programPath } }
            : new ProcessStartInfo("dotnet") { ArgumentList = { programPath } };
        foreach (var a in args) start.ArgumentList.Add(a);
        // The maker's per-user folder of the tests, so runs never touch the user's own.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "jabbo-tests-xdg");
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop program did not end within {timeout}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>Profiles prepared for a run.</summary>
internal static class Profiles
{
    /// <summary>
    /// A profile whose player chose to try the game without an account on an earlier start, so a start goes from the
    /// loading screen straight into the game instead of stopping at the landing screen. Returns the folder.
    /// </summary>
    public static string TriedWithoutAccount(string dataDirectory)
    {
        var settings = Jabbo.Engine.Settings.SqliteStoredSettings.Open(dataDirectory);
        settings.SetString("skipLogin", "true");
        (settings as IDisposable)?.Dispose();
        return dataDirectory;
    }
}

/// <summary>A test that needs a window; skipped, saying why, where none can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DesktopProcess.WhyNoDisplay() is { } why) Skip = why;
    }
}

/// <summary>A table of cases that need a window; skipped, saying why, where none can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DesktopProcess.WhyNoDisplay() is { } why) Skip = why;
    }
}
