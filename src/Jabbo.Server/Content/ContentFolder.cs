using System.Collections.Concurrent;
using Jabbo.Server.Content.Formats;
using Microsoft.AspNetCore.StaticFiles;

namespace Jabbo.Server.Content;

/// <summary>
/// The content folder of the data folder: posts, images, landing variants and pages the game downloads. Only
/// paths that stay inside it are served; JSON files get the server placeholder filled in. Files are kept in memory
/// with their tag until their time or length changes.
/// </summary>
public sealed class ContentFolder
{
    public const string FolderName = "content";
    private const int MaxCachedFiles = 2048;
    private const long MaxCachedBytes = 1 << 20;

    private static readonly FileExtensionContentTypeProvider s_types = new();
    private readonly ConcurrentDictionary<(string Path, string Address), ContentFile> _cache = new();

    public ContentFolder(string dataDir)
    {
        Root = Path.GetFullPath(Path.Combine(dataDir, FolderName));
        if (!Directory.Exists(Root)) CopyTree(SamplePath, Root);
    }

    /// <summary>The sample content that ships with the server and seeds a new data folder.</summary>
    public static string SamplePath => Path.Combine(AppContext.BaseDirectory, "Content", "Sample");

    public string Root { get; }

    /// <summary>The full path of a relative content path, or null when it is not a plain path inside the folder.</summary>
    public string? Resolve(string relative)
    {
        if (relative.Length is 0 or > 512 || relative.Contains('\\') || relative.Contains('\0') || relative.StartsWith('/'))
            return null;
        if (relative.Split('/').Any(segment => segment.Length == 0 || segment.StartsWith('.')))
            return null;
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A file to serve, or null when the path is refused or names no file.</summary>
    public ContentFile? Read(string relative, string serverAddress)
    {
        var path = Resolve(relative);
        if (path is null) return null;
        FileInfo info = new(path);
        if (!info.Exists || LeavesFolder(info)) return null;
        var fills = path.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
        var key = (path, fills ? serverAddress : "");
        if (_cache.TryGetValue(key, out var cached) && cached.WriteTime == info.LastWriteTimeUtc && cached.Length == info.Length)
            return cached;
        var bytes = File.ReadAllBytes(path);
        if (fills) bytes = System.Text.Encoding.UTF8.GetBytes(ContentUrl.Fill(System.Text.Encoding.UTF8.GetString(bytes), serverAddress));
        if (!s_types.TryGetContentType(path, out var type)) type = "application/octet-stream";
        if (type is "application/json" or "text/html" or "text/plain" or "text/css") type += "; charset=utf-8";
        var file = new ContentFile(bytes, ContentEtag.Of(bytes), type, info.LastWriteTimeUtc, info.Length);
        if (bytes.Length <= MaxCachedBytes)
        {
            if (_cache.Count >= MaxCachedFiles) _cache.Clear();
            _cache[key] = file;
        }
        return file;
    }

    /// <summary>Writes a file into the folder (replacing it), through a temporary file so readers never see half of it.</summary>
    public void Write(string relative, ReadOnlySpan<byte> bytes)
    {
        var path = Resolve(relative) ?? throw new ArgumentException($"{relative} is not a path inside the content folder", nameof(relative));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes.ToArray());
        File.Move(temporary, path, overwrite: true);
    }

    // A link inside the folder may point anywhere; only targets inside the folder are served.
    private bool LeavesFolder(FileInfo info)
    {
        if (info.LinkTarget is null) return false;
        var target = info.ResolveLinkTarget(returnFinalTarget: true);
        return target is null || !Path.GetFullPath(target.FullName).StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            ContentSeed.CopyIfMissing(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}

/// <summary>One served file: its bytes as answered, its tag and type, and the file time and length it was read at.</summary>
public sealed record ContentFile(byte[] Bytes, string Etag, string ContentType, DateTime WriteTime, long Length);
