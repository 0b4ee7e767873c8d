using System.Diagnostics;

namespace Jabbo.Engine.Tests.Settings;

/// <summary>
/// Makes a file or folder unwritable until disposed. Root writes through file modes, so as root the path is made
/// immutable instead (chattr), which stops root too.
/// </summary>
internal sealed class ReadOnlyPath : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;

    public ReadOnlyPath(string path)
    {
        _path = path;
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("file modes are Unix ones");
        _mode = File.GetUnixFileMode(path);
        if (Environment.UserName == "root") Chattr("+i");
        else File.SetUnixFileMode(path, _mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
    }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows()) return;
        if (Environment.UserName == "root") Chattr("-i");
        else File.SetUnixFileMode(_path, _mode);
    }

    private void Chattr(string flag)
    {
        using var process = Process.Start(new ProcessStartInfo("chattr", [flag, _path]) { RedirectStandardError = true })!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} {_path} failed: {error}");
    }
}
