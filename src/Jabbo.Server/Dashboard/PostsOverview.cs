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
        foreach (var (entry, conditional) in Entries(index))
        {
            var fileName = (string?)entry["filename"] ?? "";
            var id = fileName.EndsWith(".json", StringComparison.Ordinal) ? fileName[..^5] : fileName;
            var post = ReadPost(fileName);
            lines.Add(new PostLine(id, (string?)entry["group"] ?? "", (int?)entry["version"] ?? 0, (string?)post?["status"] ?? "(no file)",
                (string?)post?["title"] ?? "", Time(post?["startDatetime"]), Time(post?["endDatetime"]), conditional,
                counts.GetValueOrDefault(id)));
        }
        return lines;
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

    private static DateTimeOffset? Time(JsonNode? seconds) =>
        seconds is JsonValue v && v.TryGetValue(out long s) && s > 0 ? DateTimeOffset.FromUnixTimeSeconds(s) : null;
}

public sealed record PostLine(string Id, string Group, int Version, string Status, string Title, DateTimeOffset? Start, DateTimeOffset? End,
    bool Conditional, InboxCounts? Counts);
