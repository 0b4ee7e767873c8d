using System.Text.Json;
using System.Text.Json.Nodes;

namespace Jabbo.Server.Content;

/// <summary>Adds or updates one post's entry in an inbox index text, raising the index version.</summary>
public static class InboxIndexEditor
{
    public const string DefaultBaseUrl = "{server}/content/posts/";

    /// <summary>The highest version any entry of the index gives the file, or 0.</summary>
    public static int VersionOf(string? indexText, string fileName) =>
        Entries(Parse(indexText)).Where(e => FileNameOf(e) == fileName).Select(e => (int?)Get(e, "version")?.GetValue<int>() ?? 0).DefaultIfEmpty(0).Max();

    /// <summary>
    /// The index with every entry of the file set to the post's group, version and status, and the entry appended to
    /// "posts" when none exists and <paramref name="append"/> is set; null when nothing changed.
    /// </summary>
    public static string? Upsert(string? indexText, string fileName, string group, int version, string status, bool append)
    {
        var index = Parse(indexText) ?? new JsonObject { ["indexVersion"] = 0, ["baseUrl"] = DefaultBaseUrl, ["posts"] = new JsonArray() };
        var matches = Entries(index).Where(e => FileNameOf(e) == fileName).ToList();
        if (matches.Count == 0)
        {
            if (!append) return null;
            if (Get(index, "posts") is not JsonArray posts)
            {
                posts = new JsonArray();
                index["posts"] = posts;
            }
            var entry = new JsonObject { ["filename"] = fileName };
            posts.Add(entry);
            matches.Add(entry);
        }
        foreach (var entry in matches)
        {
            Set(entry, "group", group);
            Set(entry, "version", version);
            Set(entry, "status", status);
        }
        var indexVersion = Get(index, "indexVersion") is JsonValue v && v.TryGetValue(out int n) ? n : 0;
        Set(index, "indexVersion", indexVersion + 1);
        return index.ToJsonString();
    }

    private static JsonObject? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // The entries of "posts" and the posts of every alternative in "posts2".
    private static IEnumerable<JsonObject> Entries(JsonObject? index)
    {
        if (index is null) yield break;
        if (Get(index, "posts") is JsonArray posts)
            foreach (var entry in posts.OfType<JsonObject>()) yield return entry;
        if (Get(index, "posts2") is not JsonArray groups) yield break;
        foreach (var group in groups.OfType<JsonObject>())
            if (Get(group, "conditionalValues") is JsonArray values)
                foreach (var value in values.OfType<JsonObject>())
                    if (Get(value, "post") is JsonObject post) yield return post;
    }

    private static string? FileNameOf(JsonObject entry) =>
        Get(entry, "filename") is JsonValue v && v.TryGetValue(out string? name) ? name : null;

    // The game reads the index with keys in any letter case; edits keep the key as the file writes it.
    private static JsonNode? Get(JsonObject obj, string key) =>
        obj.TryGetPropertyValue(key, out var exact) ? exact
        : obj.FirstOrDefault(p => string.Equals(p.Key, key, StringComparison.OrdinalIgnoreCase)).Value;

    private static void Set(JsonObject obj, string key, JsonNode value)
    {
        var existing = obj.FirstOrDefault(p => string.Equals(p.Key, key, StringComparison.OrdinalIgnoreCase)).Key;
        obj[existing ?? key] = value;
    }
}
