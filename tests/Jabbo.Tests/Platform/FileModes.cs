namespace Jabbo.Tests.Platform;

internal static class FileModes
{
    /// <summary>Whether only the owner may read and write the file (always so on Windows, which has no modes).</summary>
    public static bool IsOwnerOnly(string path) =>
        OperatingSystem.IsWindows() || File.GetUnixFileMode(path) == (UnixFileMode.UserRead | UnixFileMode.UserWrite);
}
