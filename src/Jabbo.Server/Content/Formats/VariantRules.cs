using System.Text.Json.Nodes;

namespace Jabbo.Server.Content.Formats;

/// <summary>
/// Checks a landing screen variant. "{}" (or nothing) keeps the base screen; a variant names its download for each
/// platform and the file it is stored as on the player's machine, so those names must stay plain file names.
/// </summary>
public static class VariantRules
{
    private static readonly (string Url, string Name)[] s_platforms = [("url_android", "name_android"), ("url_ios", "name_ios")];

    public static void Check(JsonNode? root, string path, FormatReport report)
    {
        if (root is not JsonObject obj)
        {
            report.Add(path, "must be a JSON object (\"{}\" keeps the base screen)");
            return;
        }
        var variant = new JsonFields(obj, path, report, ignoreCase: false);
        var prefab = variant.String("prefab_name");
        var values = new Dictionary<string, string?>();
        foreach (var (urlKey, nameKey) in s_platforms)
        {
            var url = values[urlKey] = variant.String(urlKey);
            var name = values[nameKey] = variant.String(nameKey);
            if (!string.IsNullOrEmpty(url) && !ContentUrl.IsAbsolute(url))
                report.Add(variant.Field(urlKey), "must be an absolute address (or start with {server}/)");
            if (!string.IsNullOrEmpty(name) && !ContentUrl.IsPlainFileName(name))
                report.Add(variant.Field(nameKey), "must be a plain file name");
        }
        var android = new[] { values["url_android"], values["name_android"], prefab };
        if (android.Any(v => !string.IsNullOrEmpty(v)) && android.Any(string.IsNullOrEmpty))
            report.Add(path, "url_android, name_android and prefab_name go together: give all three or none");
    }
}
