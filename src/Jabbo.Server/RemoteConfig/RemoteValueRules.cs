/*
 * Checks an entry's value while a template is being parsed. Check picks a rule by key, parses the
 * value as JSON and hands the tree to the rule along with the shared report; RemoteConfigTemplate
 * calls it for the default and for each conditional value.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.Content.Formats;

namespace Jabbo.Server.RemoteConfig;

/// <summary>The keys whose values the game parses, checked with the format the game reads them in.</summary>
public static class RemoteValueRules
{
    public const string InboxIndexKey = "nfxp_index";
    public const string PlacementsKey = "zoz_placements";
    public const string LandingVariantKey = "registration_variant";

    public static void Check(string key, string? value, string field, FormatReport report)
    {
        Action<JsonNode?, string, FormatReport>? rule = key switch
        {
            InboxIndexKey => IndexRules.Check,
            PlacementsKey => PlacementRules.Check,
            LandingVariantKey => VariantRules.Check,
            _ => null,
        };
        // Keys without a rule may hold any text, and a null or empty value passes unchecked.
        if (rule is null || string.IsNullOrEmpty(value)) return;
        JsonNode? root;
        try
        {
            // The text null parses to a null node, so rules must accept one.
            root = JsonNode.Parse(value);
        }
        catch (JsonException e)
        {
            report.Add(field, $"is not valid JSON (position {e.BytePositionInLine + 1})");
            return;
        }
        rule(root, field, report);
    }
}
