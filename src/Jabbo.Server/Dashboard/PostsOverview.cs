using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.Analytics;
using Jabbo.Server.Content;
using Jabbo.Server.RemoteConfig;

namespace Jabbo.Server.Dashboard;

/// <summary>The inbox posts the index lists, with their date windows from the post files and their read counts.</summary>
public sealed class PostsOverview(RemoteConfigStore config, ContentFolder content, AnalyticsReport analytics)
{
    public async Task<IReadOnlyList<PostLine>> PostsAsync()
    {
        var counts = await analytics.InboxCountsAsync();
        var index = config.Current.Entry(RemoteValueRules.InboxIndexKey)?.Value;
        var lines = new List<PostLine>();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (entry, conditional) in Entries(index))
        {
            var fileName = Text(entry["filename"]) ?? "";
            listed.Add(fileName);
            lines.Add(Line(fileName, ReadPost(fileName), Int(entry["version"]), conditional ? PostListing.Conditional : PostListing.Always, counts));
        }
        // Post files the index does not list yet, so the maker sees what publish-post has not reached.
        var folder = content.Resolve("posts");
        if (folder != null && Directory.Exists(folder))
            foreach (var fileName in Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileName).Order())
                if (!listed.Contains(fileName!) && ReadPost(fileName!) is { } post)
                    lines.Add(Line(fileName!, post, Int(post["version"]), PostListing.NotInIndex, counts));
        return lines;
    }

    private static PostLine Line(string fileName, JsonObject? post, int version, PostListing listing, IReadOnlyDictionary<string, InboxCounts> counts)
    {
        var id = fileName.EndsWith(".json", StringComparison.Ordinal) ? fileName[..^5] : fileName;
        return new PostLine(id, Text(post?["group"]) ?? "", version, Text(post?["status"]) ?? (post is null ? "(no file)" : ""), Text(post?["title"]) ?? "",
            Time(post?["startDatetime"]), Time(post?["endDatetime"]), listing, counts.GetValueOrDefault(id));
    }

    private static IEnumerable<(JsonObject Entry, bool Conditional)> Entries(string? index)
    {
        if (index is null || JsonNode.Parse(index) is not JsonObject root) yield break;
        foreach (var entry in (root["posts"] as JsonArray ?? []).OfType<JsonObject>()) yield return (entry, false);
        foreach (var group in (root["posts2"] as JsonArray ?? []).OfType<JsonObject>())
            foreach (var value in (group["conditionalValues"] as JsonArray ?? []).OfType<JsonObject>())
                if (value["post"] is JsonObject post) yield return (post, true);
    }

    private JsonObject? ReadPost(string fileName)
    {
        var path = content.Resolve("posts/" + fileName);
        if (path is null || !File.Exists(path)) return null;
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // A post file put in by hand may hold any JSON; a field of the wrong kind reads as missing, not as a failed page.
    private static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? text) ? text : null;

    private static int Int(JsonNode? node) => node is JsonValue v && v.TryGetValue(out int number) ? number : 0;

    private static DateTimeOffset? Time(JsonNode? seconds) =>
        seconds is JsonValue v && v.TryGetValue(out long s) && s > 0 ? DateTimeOffset.FromUnixTimeSeconds(s) : null;
}

public sealed record PostLine(string Id, string Group, int Version, string Status, string Title, DateTimeOffset? Start, DateTimeOffset? End,
    PostListing Listing, InboxCounts? Counts);

/// <summary>How the inbox index lists a post: among the posts always offered, as an alternative under conditions, or not.</summary>
public enum PostListing { Always, Conditional, NotInIndex }
