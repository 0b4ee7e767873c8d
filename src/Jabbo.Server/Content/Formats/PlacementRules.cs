/*
 * Goes through the placements and their content pages, adding problems to the caller's report and
 * carrying on after each one. Conditions are handed to ConditionRules and addresses to ContentUrl,
 * while the required texts are tested here. Only a root that is not an object ends the check
 * early.
 */
using System.Text.Json.Nodes;

namespace Jabbo.Server.Content.Formats;

/// <summary>Checks a placements document: cross-promotion moments with their conditions and pages.</summary>
public static class PlacementRules
{
    public static void Check(JsonNode? root, string path, FormatReport report)
    {
        if (root is not JsonObject obj)
        {
            report.Add(path, "must be a JSON object with placements");
            return;
        }
        var document = new JsonFields(obj, path, report, ignoreCase: true);
        document.Int("version");
        var placements = document.Objects("placements");
        // Null also covers a value that is not a list, which then has two problems. An empty list
        // passes.
        if (placements is null) report.Add(document.Field("placements"), "is required");
        foreach (var placement in placements ?? new())
        {
            if (string.IsNullOrEmpty(placement.String("id"))) report.Add(placement.Field("id"), "is required");
            ConditionRules.Check(placement, "conditions");
            var contents = placement.Objects("content");
            if (contents is null || contents.Count == 0) report.Add(placement.Field("content"), "must list at least one page");
            foreach (var content in contents ?? new())
            {
                // Both addresses are required and follow the same rule, so an absent one gets the
                // same message as a relative one.
                foreach (var key in new[] { "url", "click_url" })
                {
                    var url = content.String(key);
                    if (string.IsNullOrEmpty(url) || !ContentUrl.IsAbsolute(url))
                        report.Add(content.Field(key), "must be an absolute address (or start with {server}/)");
                }
                if (string.IsNullOrEmpty(content.String("type"))) report.Add(content.Field("type"), "is required");
            }
        }
    }
}
