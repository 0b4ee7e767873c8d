using System.Diagnostics;
using Jabbo.Engine;

namespace Jabbo.Desktop.Platform;

/// <summary>Opens addresses with the desktop's own opener; the address goes as one argument, never through a shell.</summary>
public sealed class SystemBrowser : IUrlOpener
{
    public void Open(Uri url)
    {
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { url.AbsoluteUri }, UseShellExecute = false };
        using var process = Process.Start(start);
    }
}
