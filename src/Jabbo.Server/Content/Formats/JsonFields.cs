/*
 * Wraps one JSON object together with its path in the document and a report shared by the readers
 * derived from it. The typed reads go through Get, return null for an absent field, and return
 * null after adding a problem for a wrong type. Callers that require a field must therefore test
 * for null themselves, and a mistyped required field can produce two problems. Object and Objects
 * create child readers with a longer path and the same report and letter-case mode, so checks can
 * descend without passing these along.
 */
using System.Text.Json.Nodes;
using System.Text.Json;

namespace Jabbo.Server.Content.Formats;

/// <summary>
/// Typed reads of JSON fields that report a wrong type instead of throwing. Lookups either match the key exactly
/// (post files) or, failing that, ignoring letter case (index and placements), as the game reads them.
/// </summary>
public sealed class JsonFields(JsonObject obj, string path, FormatReport report, bool ignoreCase)
{
    public FormatReport Report => report;

    /// <summary>
    /// An empty path marks the document root and gives the bare key; otherwise the result looks
    /// like "posts[2].filename".
    /// </summary>
    public string Field(string key) => path.Length == 0 ? key : $"{path}.{key}";

    public JsonNode? Get(string key)
    {
        // An exact match wins even if its value is JSON null, which comes back as null just like
        // an absent key.
        if (obj.TryGetPropertyValue(key, out var exact)) return exact;
        if (!ignoreCase) return null;
        // The first key in document order that differs only in letter case is taken.
        foreach (var (name, value) in obj)
            if (string.Equals(name, key, StringComparison.OrdinalIgnoreCase)) return value;
        return null;
    }

    public string? String(string key)
    {
        var node = Get(key);
        if (node is null) return null;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        report.Add(Field(key), "must be a text");
        return null;
    }

    public long? Int(string key)
    {
        var node = Get(key);
        if (node is null) return null;
        // The value is read as a long and then limited, so 3000000000 is reported rather than
        // wrapped, and callers may cast the result to int. A fraction such as 1.5 fails
        // TryGetValue and is reported too.
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long n) && n is >= int.MinValue and <= int.MaxValue)
            return n;
        report.Add(Field(key), "must be a whole number of at most 32 bits");
        return null;
    }

    public bool? Bool(string key)
    {
        var node = Get(key);
        if (node is null) return null;
        if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return v.GetValue<bool>();
        report.Add(Field(key), "must be true or false");
        return null;
    }

    public List<string>? Strings(string key)
    {
        var node = Get(key);
        if (node is null) return null;
        if (node is not JsonArray array)
        {
            report.Add(Field(key), "must be a list of texts");
            return null;
        }
        var result = new List<string>();
        for (var i = 0; i < array.Count; i++)
        {
            // Wrong elements are left out, so the result can be shorter than the array, or empty.
            if (array[i] is JsonValue v && v.GetValueKind() == JsonValueKind.String) result.Add(v.GetValue<string>());
            else report.Add($"{Field(key)}[{i}]", "must be a text");
        }
        return result;
    }

    /// <summary>The elements of a list of objects, each with its own field reader; wrong elements are reported.</summary>
    public List<JsonFields>? Objects(string key)
    {
        var node = Get(key);
        if (node is null) return null;
        if (node is not JsonArray array)
        {
            report.Add(Field(key), "must be a list");
            return null;
        }
        var result = new List<JsonFields>();
        for (var i = 0; i < array.Count; i++)
        {
            // The index in the path is the position in the JSON array, which stays right even when
            // earlier elements were skipped.
            if (array[i] is JsonObject element) result.Add(new JsonFields(element, $"{Field(key)}[{i}]", report, ignoreCase));
            else report.Add($"{Field(key)}[{i}]", "must be an object");
        }
        return result;
    }

    public JsonFields? Object(string key)
    {
        var node = Get(key);
        if (node is null) return null;
        if (node is JsonObject element) return new JsonFields(element, Field(key), report, ignoreCase);
        report.Add(Field(key), "must be an object");
        return null;
    }

    public IEnumerable<string> Keys => obj.Select(p => p.Key);

    /// <summary>An enumeration field, given as its integer value or its enumerator name: its value, 0 when absent.</summary>
    public int Enumeration(string key, IReadOnlyList<string> names)
    {
        // Absent and the first name both give 0, so callers cannot tell them apart.
        var node = Get(key);
        if (node is null) return 0;
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int n) && n >= 0 && n < names.Count) return n;
        if (node is JsonValue s && s.GetValueKind() == JsonValueKind.String)
        {
            // Names are compared letter for letter, even when keys are not.
            var index = names.ToList().IndexOf(s.GetValue<string>());
            if (index >= 0) return index;
        }
        report.Add(Field(key), $"must be one of {string.Join(", ", names)} (or its number 0 to {names.Count - 1})");
        // Lies outside the table, so callers can tell a reported value from a real one, but must
        // not index names with it.
        return -1;
    }
}
