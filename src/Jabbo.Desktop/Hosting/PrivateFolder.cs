using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Jabbo.Desktop.Hosting;

/// <summary>
/// A folder only this user can enter, for the game's lock and socket: "jabbo" in the user's runtime folder
/// (XDG_RUNTIME_DIR), else "jabbo-USER" in the temp folder; made with mode 0700 and checked to be this user's.
/// </summary>
internal static partial class PrivateFolder
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public static string Get()
    {
        if (OperatingSystem.IsWindows()) return Path.Combine(Path.GetTempPath(), "jabbo");
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var folder = !string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) && Directory.Exists(runtime)
            ? Path.Combine(runtime, "jabbo")
            : Path.Combine(Path.GetTempPath(), "jabbo-" + Environment.UserName);
        return Prepare(folder);
    }

    /// <summary>Makes <paramref name="folder"/> or takes it over when it is this user's own, and leaves it mode 0700.</summary>
    [UnsupportedOSPlatform("windows")]
    internal static string Prepare(string folder)
    {
        Directory.CreateDirectory(folder, OwnerOnly);
        if (new DirectoryInfo(folder).LinkTarget != null) throw new InvalidOperationException($"'{folder}' is a link, not a private folder");
        // Root may chmod any folder, so the mode alone does not prove a folder planted in a shared place is ours.
        if (OwnerUid(folder) is { } owner && owner != PeerCredentials.EffectiveUid)
            throw new InvalidOperationException($"'{folder}' belongs to user {owner}, not this user");
        File.SetUnixFileMode(folder, OwnerOnly);
        return folder;
    }

    /// <summary>The uid owning <paramref name="path"/> itself (a link is not followed); null where the system cannot tell.</summary>
    internal static uint? OwnerUid(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        // struct statx has one layout on every Linux machine; stx_uid sits at byte 20.
        var buffer = new byte[256];
        try
        {
            if (statx(AtCurrentFolder, path, AtSymlinkNoFollow, StatxUid, buffer) != 0)
                throw new IOException($"cannot read the owner of '{path}' (error {Marshal.GetLastPInvokeError()})");
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        return BitConverter.ToUInt32(buffer, 20);
    }

    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxUid = 0x8;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
