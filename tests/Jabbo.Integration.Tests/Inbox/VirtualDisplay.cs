using System.Diagnostics;

namespace Jabbo.Integration.Tests.Inbox;

/// <summary>
/// An X display for windows opened by child processes of the test itself: the one given in DISPLAY, else a private
/// Xvfb started for the test run (its number chosen by Xvfb) and named in DISPLAY for the children.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public VirtualDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (WhyNone() != null) return;
        var start = new ProcessStartInfo("Xvfb") { ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" } };
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        _xvfb = Process.Start(start)!;
        _xvfb.BeginErrorReadLine();
        var number = _xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(number.Result))
            throw new InvalidOperationException("Xvfb did not say which display it opened");
        Environment.SetEnvironmentVariable("DISPLAY", ":" + number.Result.Trim());
    }

    /// <summary>Why no display can be had here, or null.</summary>
    public static string? WhyNone()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(p => File.Exists(Path.Combine(p, "Xvfb")));
        return onPath ? null : "no display and no Xvfb on this machine (scripts/setup.sh installs xvfb)";
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try { _xvfb.Kill(); }
        catch (InvalidOperationException) { }
        _xvfb.WaitForExit(5000);
        _xvfb.Dispose();
    }
}

/// <summary>A web view test: skipped, saying why, without a display or without WebKitGTK.</summary>
public sealed class WebViewFactAttribute : FactAttribute
{
    public WebViewFactAttribute()
    {
        if (VirtualDisplay.WhyNone() is { } why) Skip = why;
        else if (!File.Exists("/usr/lib/x86_64-linux-gnu/libwebkit2gtk-4.1.so.0") && !File.Exists("/usr/lib/aarch64-linux-gnu/libwebkit2gtk-4.1.so.0"))
            Skip = "no WebKitGTK 4.1 on this machine (scripts/setup.sh installs libwebkit2gtk-4.1-0)";
    }
}
