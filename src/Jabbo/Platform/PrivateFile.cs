using System.Text;

namespace Jabbo.Platform;

/// <summary>
/// Files only their user may read or write (mode 0600 on Unix): sessions, the vendor id, shared credentials, crash
/// reports. Writes go to a side file that replaces the old one, so a killed process leaves the old or the new file.
/// </summary>
public static class PrivateFile
{
    private static readonly UnixFileMode s_ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void WriteAllText(string path, string text)
    {
        CreateFolderOf(path);
        var side = path + ".tmp-" + Environment.ProcessId;
        using (var stream = new FileStream(side, Options(FileMode.Create)))
        {
            stream.Write(Encoding.UTF8.GetBytes(text));
            stream.Flush(flushToDisk: true);
        }
        File.Move(side, path, overwrite: true);
    }

    /// <summary>Writes the file only when it does not exist yet; false when another writer made it first.</summary>
    public static bool TryCreate(string path, string text)
    {
        CreateFolderOf(path);
        try
        {
            using var stream = new FileStream(path, Options(FileMode.CreateNew));
            stream.Write(Encoding.UTF8.GetBytes(text));
            stream.Flush(flushToDisk: true);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
    }

    /// <summary>The file's text, or none when it does not exist.</summary>
    public static string? ReadAllText(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;

    // A folder made here is the owner's alone too (0700), so not even the names of its files show to others.
    private static void CreateFolderOf(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static FileStreamOptions Options(FileMode mode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = s_ownerOnly;
        return options;
    }
}
