namespace Jabbo.Desktop.Hosting;

/// <summary>
/// A folder only this user can enter, for the game's lock and socket: "jabbo" in the user's runtime folder
/// (XDG_RUNTIME_DIR), else "jabbo-USER" in the temp folder; made with mode 0700 and checked to be this user's.
/// </summary>
internal static class PrivateFolder
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public static string Get()
    {
        if (OperatingSystem.IsWindows()) return Path.Combine(Path.GetTempPath(), "jabbo");
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var folder = !string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) && Directory.Exists(runtime)
            ? Path.Combine(runtime, "jabbo")
            : Path.Combine(Path.GetTempPath(), "jabbo-" + Environment.UserName);
        Directory.CreateDirectory(folder, OwnerOnly);
        if (new DirectoryInfo(folder).LinkTarget != null) throw new InvalidOperationException($"'{folder}' is a link, not a private folder");
        // Only a folder's owner may change its mode, so this fails on a folder someone else made in a shared place.
        File.SetUnixFileMode(folder, OwnerOnly);
        return folder;
    }
}
