/*
 * Walks the index from the root down and collects problems in the report the caller passes in.
 * Plain entries under posts and the alternatives grouped under posts2 both go through CheckEntry,
 * and each alternative also has its conditions checked by ConditionRules. A wrong part does not
 * stop the walk; only a root that is not an object does.
 */
using System.Text.Json.Nodes;

namespace Jabbo.Server.Content.Formats;

/// <summary>Checks an inbox index: the list of posts the game downloads, read with keys in any letter case.</summary>
public static class IndexRules
{
    public static void Check(JsonNode? root, string path, FormatReport report)
    {
        if (root is not JsonObject obj)
        {
            report.Add(path, "must be a JSON object with baseUrl and posts");
            return;
        }
        var index = new JsonFields(obj, path, report, ignoreCase: true);
        index.Int("indexVersion");
        var baseUrl = index.String("baseUrl");
        if (string.IsNullOrEmpty(baseUrl) || !ContentUrl.IsAbsolute(baseUrl))
            report.Add(index.Field("baseUrl"), "must be an absolute address (or start with {server}/)");
        // A missing or mistyped list becomes an empty one, so the loops below need no null checks.
        var posts = index.Objects("posts") ?? new();
        var conditional = index.Objects("posts2") ?? new();
        // Asks for the raw nodes rather than the lists, so a posts value of the wrong type is
        // reported once, as a wrong type, and not also as missing. Either key alone is enough.
        if (index.Get("posts") is null && index.Get("posts2") is null) report.Add(index.Field("posts"), "is required");
        // Covers posts only: alternatives under posts2 may name the same file as each other or as
        // a plain entry.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in posts)
        {
            var name = CheckEntry(entry);
            if (name != null && !names.Add(name)) report.Add(entry.Field("filename"), $"{name} is listed twice");
        }
        foreach (var group in conditional)
        {
            var values = group.Objects("conditionalValues");
            if (values is null || values.Count == 0) report.Add(group.Field("conditionalValues"), "must list at least one alternative");
            foreach (var value in values ?? new())
            {
                var post = value.Object("post");
                if (post is null) report.Add(value.Field("post"), "is required");
                else CheckEntry(post);
                ConditionRules.Check(value, "conditions");
            }
        }
    }

    /// <summary>
    /// Returns the file name only when it is usable, so the duplicate test skips names already
    /// reported here.
    /// </summary>
    private static string? CheckEntry(JsonFields entry)
    {
        if (string.IsNullOrEmpty(entry.String("group"))) entry.Report.Add(entry.Field("group"), "is required");
        if (entry.Int("version") is null or 0) entry.Report.Add(entry.Field("version"), "is required and not 0");
        if (string.IsNullOrEmpty(entry.String("status"))) entry.Report.Add(entry.Field("status"), "is required");
        var name = entry.String("filename");
        if (name is null || !name.EndsWith(".json", StringComparison.Ordinal) || !ContentUrl.IsPlainFileName(name))
        {
            entry.Report.Add(entry.Field("filename"), "must be a plain file name ending in .json");
            return null;
        }
        return name;
    }
}
