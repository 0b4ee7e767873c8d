/*
 * Turns the text of the configuration template into typed conditions and entries, and makes
 * changed copies of it. Parse gathers problems in the caller's report as it goes, reading
 * conditions before entries because conditional values are checked against the condition names; a
 * template comes out only if the report is valid at the end. Each instance also keeps the JSON
 * tree it was read from. WithValue and WithValues edit a clone of that tree and send its text
 * through Parse again, so a change meets the same checks as a loaded file and the template being
 * served stays as it was.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.Content.Formats;

namespace Jabbo.Server.RemoteConfig;

/// <summary>
/// The remote configuration template (remote-config.json): a version, named conditions and the entries. A value
/// is written as a text, or as JSON that is answered as its compact text; null or "useInAppDefault" leaves the key
/// to the game's own default.
/// </summary>
public sealed class RemoteConfigTemplate
{
    public static readonly JsonSerializerOptions FileJson = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The tree behind the typed lists, and what ToJson writes, so fields the typed lists do not
    /// hold survive an edit. It must stay in step with them: change a clone, never this object.
    /// </summary>
    private readonly JsonObject _source;

    private RemoteConfigTemplate(JsonObject source, int version, IReadOnlyList<RemoteConfigCondition> conditions, IReadOnlyList<RemoteConfigEntry> entries)
    {
        _source = source;
        Version = version;
        Conditions = conditions;
        Entries = entries;
    }

    public int Version { get; }

    /// <summary>
    /// The order is a priority: RemoteConfigEntry.ValueFor takes the first matching condition that
    /// the entry has a value for.
    /// </summary>
    public IReadOnlyList<RemoteConfigCondition> Conditions { get; }

    public IReadOnlyList<RemoteConfigEntry> Entries { get; }

    /// <summary>
    /// Keys compare with exact case; an unknown key gives null.
    /// </summary>
    public RemoteConfigEntry? Entry(string key) => Entries.FirstOrDefault(e => e.Key == key);

    public string ToJson() => _source.ToJsonString(FileJson);

    /// <summary>The template read from its text, or null with the problems in the report.</summary>
    public static RemoteConfigTemplate? Parse(string text, FormatReport report)
    {
        JsonObject? root;
        try
        {
            // Comments and trailing commas are accepted but not kept in the tree, so ToJson writes
            // the file without them. An array, a plain value or the text null ends as a null root
            // and is reported below.
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject;
        }
        catch (JsonException e)
        {
            // The exception counts lines and positions from zero; the report counts from one.
            report.Add("template", $"is not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1})");
            return null;
        }
        if (root is null)
        {
            report.Add("template", "must be a JSON object");
            return null;
        }
        var fields = new JsonFields(root, "", report, ignoreCase: false);
        var version = fields.Int("version");
        if (version is null or < 0) report.Add("version", "is required: a whole number, raised on every change");
        // ToList runs ReadCondition once per condition here. Left lazy, the conditions would be
        // read, and their problems reported, again on each pass.
        var conditions = (fields.Objects("conditions") ?? new()).Select(ReadCondition).ToList();
        var names = new HashSet<string>(StringComparer.Ordinal);
        // An empty name was already reported by ReadCondition, so it is not reported as a
        // duplicate too.
        foreach (var c in conditions)
            if (c.Name.Length > 0 && !names.Add(c.Name)) report.Add("conditions", $"{c.Name} is defined twice");
        var entries = new List<RemoteConfigEntry>();
        var entriesNode = fields.Object("entries");
        if (entriesNode is null) report.Add("entries", "is required");
        foreach (var key in entriesNode?.Keys ?? [])
            entries.Add(ReadEntry(key, entriesNode!, names, report));
        // A missing version has put a problem in the report, so its value is read only when there
        // is one.
        return report.IsValid ? new RemoteConfigTemplate(root, (int)version!.Value, conditions, entries) : null;
    }

    /// <summary>A copy with one entry's value replaced (or added) and the version raised, checked like a loaded template.</summary>
    public RemoteConfigTemplate? WithValue(string key, string? value, FormatReport report) =>
        WithValues(key, (_, isDefault) => isDefault ? (true, value) : (false, null), report);

    /// <summary>
    /// A copy whose entry values (the default, then each conditional one) are passed through a change that says
    /// whether it replaces the value and with what; the version is raised and the copy checked like a loaded template.
    /// </summary>
    public RemoteConfigTemplate? WithValues(string key, Func<string?, bool, (bool Replace, string? Value)> change, FormatReport report)
    {
        // The clone keeps a rejected change from touching the template that requests may be
        // reading.
        var copy = (JsonObject)_source.DeepClone();
        var entries = (JsonObject)copy["entries"]!;
        // A key that is new, or whose node is not an object, starts as an empty entry.
        if (entries[key] is not JsonObject entry)
        {
            entry = new JsonObject();
            entries[key] = entry;
        }
        var current = Entry(key);
        // The change sees the values as they were before the edit. For a new key it is called
        // once, with null and true.
        Replace(entry, change(current?.Value, true));
        if (entry["conditionalValues"] is JsonObject conditional)
            foreach (var value in current?.ConditionalValues ?? [])
                if (conditional[value.Condition] is JsonObject holder) Replace(holder, change(value.Value, false));
        // Version 7 becomes 8 even if the change replaced nothing.
        copy["version"] = Version + 1;
        return Parse(copy.ToJsonString(), report);
    }

    /// <summary>
    /// Both fields go before one is written: ReadValue lets useInAppDefault win, so a leftover flag
    /// would hide the new value. Other fields, such as the description, stay.
    /// </summary>
    private static void Replace(JsonObject holder, (bool Replace, string? Value) change)
    {
        if (!change.Replace) return;
        holder.Remove("useInAppDefault");
        holder.Remove("value");
        if (change.Value is null) holder["useInAppDefault"] = true;
        else holder["value"] = ValueNode(change.Value);
    }

    // A value that is a JSON object or list is kept as JSON in the file so that the maker can read and edit it.
    private static JsonNode ValueNode(string value)
    {
        // Only objects and lists become JSON nodes. A text such as 12 or true stays a string, and
        // ReadValue returns the same characters either way.
        var trimmed = value.TrimStart();
        if (trimmed.StartsWith('{') || trimmed.StartsWith('['))
        {
            try
            {
                // This parse is strict: [1,] fails on its trailing comma and is kept as text. The
                // result cannot be null, as the text starts with a brace or bracket.
                return JsonNode.Parse(value)!;
            }
            catch (JsonException)
            {
                // Not JSON after all: kept as the text it is.
            }
        }
        return JsonValue.Create(value);
    }

    /// <summary>
    /// Returns a condition even after reporting problems, so that one pass finds the mistakes in
    /// the others too; Parse then discards the lot.
    /// </summary>
    private static RemoteConfigCondition ReadCondition(JsonFields c)
    {
        var name = c.String("name") ?? "";
        if (name.Length == 0) c.Report.Add(c.Field("name"), "is required");
        // A misspelt criterion, such as country for countries, is reported here instead of being
        // silently ignored.
        foreach (var key in c.Keys)
            if (key is not ("name" or "appVersion" or "languages" or "countries" or "percentile"))
                c.Report.Add(c.Field(key), "is not a criterion (appVersion, languages, countries, percentile)");
        VersionRule? version = null;
        var versionText = c.String("appVersion");
        if (versionText != null && (version = VersionRule.Parse(versionText)) is null)
            c.Report.Add(c.Field("appVersion"), "must be >=, <=, >, < or = followed by a dotted version such as 1.2.0");
        (int, int)? percentile = null;
        var range = c.Object("percentile");
        if (range != null)
        {
            var from = range.Int("from");
            var to = range.Int("to");
            // The upper end needs no check against zero: from is at least 0 and must be below it.
            // Thus 0 to 100 passes, while 20 to 20 is refused as empty.
            if (from is null or < 0 || to is null or > 100 || from >= to)
                c.Report.Add(c.Field("percentile"), "needs from and to with 0 <= from < to <= 100 (from included, to not)");
            else percentile = ((int)from, (int)to);
        }
        return new RemoteConfigCondition(name, version, LowerSet(c.Strings("languages")), LowerSet(c.Strings("countries")), percentile);
    }

    /// <summary>
    /// Lower-casing merges NL and nl into one element, and the set then compares exactly, so a
    /// lookup must use lower case. A null list stays null and does not become an empty set.
    /// </summary>
    private static IReadOnlySet<string>? LowerSet(List<string>? values) =>
        values?.Select(v => v.ToLowerInvariant()).ToHashSet(StringComparer.Ordinal);

    private static RemoteConfigEntry ReadEntry(string key, JsonFields entries, HashSet<string> conditionNames, FormatReport report)
    {
        var entry = entries.Object(key);
        // The key stays in the template with a null value, so it is still answered, with source
        // default.
        if (entry is null) return new RemoteConfigEntry(key, null, [], null);
        var value = ReadValue(entry, report);
        RemoteValueRules.Check(key, value, entry.Field("value"), report);
        var conditional = new List<ConditionalValue>();
        var byCondition = entry.Object("conditionalValues");
        foreach (var name in byCondition?.Keys ?? [])
        {
            // ValueFor looks values up by the template's conditions, so a value under an unknown
            // name could never be chosen. Reading goes on, to report its other problems as well.
            if (!conditionNames.Contains(name)) report.Add(byCondition!.Field(name), "names no condition of the template");
            var holder = byCondition!.Object(name);
            // Without a holder no conditional value is added, and ValueFor moves on to later
            // conditions. A holder with useInAppDefault differs: it adds a null value, which wins
            // when its condition matches.
            if (holder is null) continue;
            var conditionalText = ReadValue(holder, report);
            RemoteValueRules.Check(key, conditionalText, holder.Field("value"), report);
            conditional.Add(new ConditionalValue(name, conditionalText));
        }
        return new RemoteConfigEntry(key, value, conditional, entry.String("description"));
    }

    /// <summary>
    /// Gives the text a client receives: a string without its quotes, other JSON in compact form,
    /// so { "a": 1 } becomes {"a":1} and true becomes the text true. A missing or null value gives
    /// null, as does useInAppDefault set to true, even with a value beside it.
    /// </summary>
    private static string? ReadValue(JsonFields holder, FormatReport report)
    {
        if (holder.Bool("useInAppDefault") == true) return null;
        var node = holder.Get("value");
        return node switch
        {
            null => null,
            JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
            _ => node.ToJsonString(CompactJson),
        };
    }

    private static readonly JsonSerializerOptions CompactJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
