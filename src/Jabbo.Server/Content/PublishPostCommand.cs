/*
 * Run parses the arguments, checks the post and its images, and confirms that each content file
 * the post names is either in the content folder or among the given images. Only then does it ask
 * the configuration store for a change, and the callback updates the index text and writes the
 * files. Problems from these checks share one report, and Refuse prints them, so a user sees
 * several at once. The exit code is 0 when published, 1 when refused and 2 for wrong arguments.
 */
using Jabbo.Server.Content.Formats;
using Jabbo.Server.RemoteConfig;
using Microsoft.Extensions.Logging.Abstractions;

namespace Jabbo.Server.Content;

/// <summary>
/// publish-post FILE [--image FILE…] --data-dir DIR: checks a post, copies it and its images into the content
/// folder, and adds or updates its entry in the inbox index with a raised version, so games download it afresh.
/// </summary>
public static class PublishPostCommand
{
    public const string Name = "publish-post";
    private const string Usage = "usage: publish-post FILE [--image FILE…] --data-dir DIR";
    /// <summary>
    /// IsImage reads four bytes, the longest signature here; a longer one would never match unless
    /// that buffer grows too.
    /// </summary>
    private static readonly byte[][] s_imageSignatures =
    [
        [0x89, (byte)'P', (byte)'N', (byte)'G'], [0xFF, 0xD8, 0xFF], [(byte)'G', (byte)'I', (byte)'F', (byte)'8'],
    ];

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (!TryParse(args, out var postPath, out var images, out var dataDir, out var problem))
        {
            error.WriteLine(problem);
            error.WriteLine(Usage);
            return 2;
        }
        var report = new FormatReport();
        var text = ReadText(postPath, report);
        var post = text is null ? null : PostRules.Check(text, report);
        // Runs even when the post failed, so image problems show up in the same run.
        var imageNames = CheckImages(images, report);
        if (post is null || !report.IsValid) return Refuse(postPath, report, error);

        var content = new ContentFolder(dataDir);
        foreach (var local in post.LocalFiles)
        {
            // Both sides have the form "images/a.png", relative to the content folder. An image
            // given now need not be there yet, as it is copied later.
            if (imageNames.Contains(local)) continue;
            var path = content.Resolve(local);
            if (path is null || !File.Exists(path))
                report.Add("post", $"names {ContentUrl.ServerPlaceholder}/content/{local}, which is neither in the content folder nor given with --image");
        }
        if (!report.IsValid) return Refuse(postPath, report, error);

        var store = new RemoteConfigStore(dataDir, NullLogger<RemoteConfigStore>.Instance);
        var fileName = post.Id + ".json";
        // Set inside the callback and read again for the final message.
        var published = 0;
        var result = store.Change((template, changeReport) =>
        {
            var index = template.Entry(RemoteValueRules.InboxIndexKey);
            // Keeps the post's own version unless the index has already reached it. A post at 3
            // stays 3 when the index has 2 or no entry, but becomes 6 when the index has 5.
            published = Math.Max(post.Version, InboxIndexEditor.VersionOf(index?.Value, fileName) + 1);
            // The casts rely on PostRules having required both fields as non-empty texts under
            // exactly these keys.
            var group = (string)post.Json["group"]!;
            var status = (string)post.Json["status"]!;
            // A missing entry is appended only to the default value; other values are updated just
            // where they already list the file. Upsert returning null marks a value as unchanged.
            var changed = template.WithValues(RemoteValueRules.InboxIndexKey,
                (value, isDefault) => InboxIndexEditor.Upsert(value, fileName, group, published, status, append: isDefault) is { } updated
                    ? (true, updated) : (false, null),
                changeReport);
            // Leaves before any file is written. Otherwise the images are written first, then the
            // post, and only then does the store receive the changed index, so that index does not
            // get ahead of its files.
            if (changed is null) return null;
            foreach (var image in images) content.Write("images/" + Path.GetFileName(image), File.ReadAllBytes(image));
            // The stored post must carry the same version as its index entry, which may be higher
            // than the one in the source file.
            post.Json["version"] = published;
            content.Write("posts/" + fileName, System.Text.Encoding.UTF8.GetBytes(post.Json.ToJsonString(RemoteConfigTemplate.FileJson) + "\n"));
            return changed;
        });
        if (!result.IsValid) return Refuse(postPath, result, error);
        output.WriteLine($"Published {post.Id} version {published} with {images.Count} image(s); remote configuration version {store.Current.Version}.");
        return 0;
    }

    /// <summary>
    /// Words after --image are images until --data-dir ends the list, so the post comes before
    /// --image or after the folder: "post.json --image a.png b.png --data-dir data". If several
    /// arguments are wrong, the last problem found is the one shown.
    /// </summary>
    private static bool TryParse(IReadOnlyList<string> args, out string post, out List<string> images, out string dataDir, out string problem)
    {
        post = dataDir = problem = "";
        images = new List<string>();
        var inImages = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "--image") inImages = true;
            else if (arg == "--data-dir" && i + 1 < args.Count) (dataDir, inImages) = (args[++i], false);
            else if (arg.StartsWith("--", StringComparison.Ordinal)) problem = $"unknown option {arg}";
            else if (inImages) images.Add(arg);
            else if (post.Length == 0) post = arg;
            else problem = $"one post at a time: {arg}";
        }
        if (problem.Length == 0 && post.Length == 0) problem = "no post file given";
        if (problem.Length == 0 && dataDir.Length == 0) problem = "--data-dir DIR is required: the server's data folder";
        return problem.Length == 0;
    }

    private static string? ReadText(string path, FormatReport report)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Add("post", $"cannot be read: {e.Message}");
            return null;
        }
    }

    // Images land in images/ under their own names; the names the post uses are "images/NAME".
    private static HashSet<string> CheckImages(List<string> images, FormatReport report)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        // The tests are ordered so that a file is opened only once it is known to exist, and only
        // names that pass are returned. "a/x.png" and "b/x.png" would both land on images/x.png,
        // so the second is reported.
        foreach (var image in images)
        {
            var name = Path.GetFileName(image);
            if (!ContentUrl.IsPlainFileName(name)) report.Add("--image", $"{name} is not a plain file name");
            else if (!File.Exists(image)) report.Add("--image", $"{image} does not exist");
            else if (!IsImage(image)) report.Add("--image", $"{image} is not a PNG, JPEG or GIF image");
            else if (!names.Add("images/" + name)) report.Add("--image", $"{name} is given twice");
        }
        return names;
    }

    private static bool IsImage(string path)
    {
        Span<byte> head = stackalloc byte[4];
        using var file = File.OpenRead(path);
        // A file shorter than the buffer does not throw; the count read then decides which
        // signatures can be compared, and an empty file matches none.
        var read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        foreach (var signature in s_imageSignatures)
            if (read >= signature.Length && head[..signature.Length].SequenceEqual(signature)) return true;
        return false;
    }

    private static int Refuse(string postPath, FormatReport report, TextWriter error)
    {
        foreach (var problem in report.Problems) error.WriteLine($"{postPath}: {problem}");
        error.WriteLine($"{postPath}: not published");
        return 1;
    }
}
