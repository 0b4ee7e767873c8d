/*
 * Decides whether one analytics event may be stored. RefusalOf checks the fields in a fixed order
 * and returns the first failure as text, with Text reading strings and IsName testing names.
 * AnalyticsIntake stores what passes without checking again, so its reads, such as clientTime as a
 * long, depend on these rules.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Jabbo.Server.Analytics;

/// <summary>
/// The limits the common analytics services hold events to. An event over one is refused with the reason; the
/// rest of its batch is kept.
/// </summary>
public static class AnalyticsLimits
{
    /// <summary>
    /// The limits are inclusive, so 40 characters pass and 41 do not. The messages are built from
    /// the same constants and follow a change.
    /// </summary>
    public const int MaxNameLength = 40;
    public const int MaxParameters = 25;
    public const int MaxParameterNameLength = 40;
    public const int MaxStringValueLength = 100;
    public const int MaxUserPropertyNameLength = 24;
    public const int MaxUserPropertyValueLength = 36;
    public const int MaxIdLength = 64;
    public const int MaxUserIdLength = 256;

    /// <summary>Why the event cannot be stored, or null when it can.</summary>
    public static string? RefusalOf(JsonObject e)
    {
        // Text gives null for a missing or non-string id, so this one pattern refuses those as
        // well as empty and overlong ones.
        if (Text(e, "id") is not { Length: > 0 and <= MaxIdLength })
            return $"id must be a text of 1 to {MaxIdLength} characters";
        if (Text(e, "name") is not { } name || !IsName(name, MaxNameLength))
            return $"name must be 1 to {MaxNameLength} letters, digits or underscores, starting with a letter";
        // A missing or JSON null params matches neither branch and is accepted; the intake stores
        // it as "{}". Any other kind, such as a list, is refused in the else branch.
        if (e["params"] is JsonObject parameters)
        {
            if (parameters.Count > MaxParameters) return $"more than {MaxParameters} parameters ({parameters.Count})";
            foreach (var (key, value) in parameters)
            {
                if (!IsName(key, MaxParameterNameLength))
                    return $"parameter name \"{Cut(key)}\" must be 1 to {MaxParameterNameLength} letters, digits or underscores, starting with a letter";
                // Refuses null, booleans, objects and lists, so the length check below meets only
                // strings and numbers.
                if (value is not JsonValue v || v.GetValueKind() is not (JsonValueKind.String or JsonValueKind.Number))
                    return $"parameter \"{key}\" must be a text, an integer or a double";
                if (v.GetValueKind() == JsonValueKind.String && v.GetValue<string>().Length > MaxStringValueLength)
                    return $"parameter \"{key}\" is longer than {MaxStringValueLength} characters";
            }
        }
        else if (e["params"] is not null) return "params must be an object";
        if (e["userProperties"] is JsonObject properties)
        {
            foreach (var (key, value) in properties)
            {
                if (!IsName(key, MaxUserPropertyNameLength))
                    return $"user property name \"{Cut(key)}\" must be 1 to {MaxUserPropertyNameLength} letters, digits or underscores, starting with a letter";
                // Stricter than parameters: a number is refused here.
                if (value is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
                    return $"user property \"{key}\" must be a text";
                if (v.GetValue<string>().Length > MaxUserPropertyValueLength)
                    return $"user property \"{key}\" is longer than {MaxUserPropertyValueLength} characters";
            }
        }
        else if (e["userProperties"] is not null) return "userProperties must be an object";
        // The user id is optional. The node is tested first because Text alone cannot tell a
        // missing id from one of the wrong kind, such as a number. An empty text passes and is
        // stored just like a missing id.
        if (e["userId"] is not null && Text(e, "userId") is not { Length: <= MaxUserIdLength })
            return $"userId must be a text of at most {MaxUserIdLength} characters";
        // A quoted number or a fraction such as 1.5 does not read as a long and is refused; the
        // range is not checked.
        if (e["clientTime"] is not JsonValue time || !time.TryGetValue(out long _))
            return "clientTime must be Unix milliseconds";
        return null;
    }

    /// <summary>
    /// The kind is checked before GetValue, which would throw on a number or boolean.
    /// </summary>
    public static string? Text(JsonObject e, string key) =>
        e[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>
    /// The length test comes first, so name[0] is never read from an empty name. "level_2" passes;
    /// "2nd" and "_level" fail on their first character, and accented letters fail as non-ASCII.
    /// </summary>
    private static bool IsName(string name, int maxLength) =>
        name.Length > 0 && name.Length <= maxLength && char.IsAsciiLetter(name[0]) && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    // A refused name is quoted back only in part, so an answer never echoes kilobytes.
    private static string Cut(string text) => text.Length <= 48 ? text : text[..48] + "…";
}
