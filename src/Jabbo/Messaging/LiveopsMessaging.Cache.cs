/*
 * Keeps downloaded posts as JSON files named by their index entries, so that FetchJson can skip a
 * download. GetPostCache returns a post only if its stored sourceUrl still equals the entry's
 * fullUri; SetPostCache puts that address into the post before saving, which makes the later
 * comparison work. CleanupCache deletes by last access time, so a successful read sets that time
 * itself. File errors are logged, not thrown, and a failed read counts as a miss.
 */
using System.Collections;
using Jabbo.Engine;

namespace Jabbo.Messaging;

public sealed partial class LiveopsMessaging
{
    /// <summary>
    /// Whether a name from outside may name a file in a cache folder: no separator, no "." or "..", nothing a file
    /// name cannot hold. Anything else could reach outside the folder.
    /// </summary>
    internal static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(s_unsafeNameChars) < 0;

    /// <summary>
    /// Both slashes are listed by hand because the platform's own list may lack the backslash, as
    /// on Unix.
    /// </summary>
    private static readonly char[] s_unsafeNameChars = ['/', '\\', .. Path.GetInvalidFileNameChars()];

    internal RichInboxPost? GetPostCache(RichInboxIndexEntry entry)
    {
        if (!IsPlainFileName(entry.filename))
        {
            Log.Warning("[ZOZ+] GetPostCache(): file name is not a plain name, the post is not cached: " + entry.filename);
            return null;
        }
        var path = m_postCacheDir + entry.filename;
        if (!File.Exists(path))
        {
            Log.Info("[ZOZ+] GetPostCache(): Cache file doesn't exist: " + path);
            return null;
        }
        RichInboxPost? post;
        try
        {
            var bytes = File.ReadAllBytes(path);
            // An empty file and the JSON text "null" both come out as null and count as a miss
            // below.
            post = bytes.Length == 0 ? null : InboxJson.ReadPost(bytes);
            // Runs inside the try, so a post whose access time cannot be set is a miss too.
            if (post != null) File.SetLastAccessTimeUtc(path, DateTime.UtcNow);
        }
        catch (Exception e)
        {
            Log.Error("[ZOZ+] GetPostCache() failed to read cache file: " + entry.filename + " - " + e.Message);
            return null;
        }
        if (post == null)
        {
            Log.Error("[ZOZ+] GetPostCache() cache file is empty: " + entry.filename);
            return null;
        }
        // A changed address makes a cached post stale, whatever its version says; the download
        // that follows is saved under the same name.
        if (post.sourceUrl != entry.fullUri)
        {
            Log.Info("[ZOZ+] GetPostCache(): Cache URL has changed so we missed the cache: " + post.sourceUrl + " != " + entry.fullUri);
            return null;
        }
        Log.Info("[ZOZ+] GetPostCache() cache retrieved: id=" + post.id + " group=" + post.group + " " + $"version={post.version} file={path}");
        return post;
    }

    internal void SetPostCache(RichInboxIndexEntry entry, RichInboxPost post)
    {
        if (!IsPlainFileName(entry.filename)) return;
        try
        {
            Directory.CreateDirectory(m_postCacheDir);
        }
        catch (Exception e)
        {
            Log.Error("[ZOZ+] SetPostCache() failed to create cache directory: " + e.Message);
            return;
        }
        post.sourceUrl = entry.fullUri;
        var path = m_postCacheDir + entry.filename;
        var temporary = path + ".tmp";
        try
        {
            // Written aside and moved over the old file, so a run killed mid-write leaves no half file.
            File.WriteAllBytes(temporary, InboxJson.WritePost(post));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e)
        {
            Log.Error("[ZOZ+] SetPostCache() failed to write cache file: " + entry.filename + " - " + e.Message);
            return;
        }
        Log.Info("[ZOZ+] SetPostCache() cache saved: " + entry.filename);
    }

    /// <summary>Deletes the files of a cache folder that were not used for the given number of days, 3 s from now.</summary>
    internal static IEnumerator CleanupCache(string cacheDir, int unusedCacheExpiryDays)
    {
        if (!Directory.Exists(cacheDir)) yield break;
        // The wait stands outside the try because C# allows no yield return in a try block that
        // has a catch.
        yield return new WaitForSecondsRealtime(3f);
        try
        {
            // Local time, as GetLastAccessTime gives local time too. With 7 days, a file last used
            // 8 days ago goes and one used 6 days ago stays.
            var threshold = DateTime.Now.AddDays(-unusedCacheExpiryDays);
            Log.Info($"[ZOZ+] CleanupCache() started on {cacheDir} threshold={threshold}");
            foreach (var file in Directory.GetFiles(cacheDir))
            {
                var lastAccess = File.GetLastAccessTime(file);
                if (lastAccess >= threshold) continue;
                Log.Info("[ZOZ+] CleanupCache() removing unused cache " + $"(last access {lastAccess}): {Path.GetFileName(file)}");
                File.Delete(file);
            }
        }
        catch (Exception e)
        {
            // One failing file ends the pass; those after it stay until a later pass.
            Log.Error("[ZOZ+] CleanupCache() failed to cleanup cache: " + e.Message);
        }
    }
}
