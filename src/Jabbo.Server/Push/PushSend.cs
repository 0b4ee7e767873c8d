/*
 * Turns a form or a JSON object into a checked push message. Both ways reduce missing fields to
 * empty strings and go through one check, which returns either the message or the first problem
 * found.
 */
using System.Text.Json.Nodes;

namespace Jabbo.Server.Push;

/// <summary>One message the maker asked to send, checked: a token, a title or body of bounded length, an absolute link.</summary>
sealed record PushSend(string Token, string Title, string Body, string? DeepLink)
{
    public static (PushSend?, string?) From(IFormCollection form) =>
        Check(form["token"].ToString(), form["title"].ToString(), form["body"].ToString(), form["deep_link"].ToString());

    public static (PushSend?, string?) From(JsonObject? json) => json is null
        ? (null, "the body must be a JSON object")
        : Check(Text(json, "token"), Text(json, "title"), Text(json, "body"), Text(json, "deep_link"));

    /// <summary>
    /// A number, object or null under the key reads as empty, so a wrong type is reported like a
    /// missing field.
    /// </summary>
    static string Text(JsonObject json, string key) => json[key] is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    static (PushSend?, string?) Check(string token, string title, string body, string link)
    {
        // Token and link are trimmed before their lengths are tested; title and body are kept as
        // typed.
        token = token.Trim();
        link = link.Trim();
        if (token.Length is 0 or > 200) return (null, "a token is required");
        if (title.Length == 0 && body.Length == 0) return (null, "a title or a body is required");
        if (title.Length > PushEndpoints.MaxTitle || body.Length > PushEndpoints.MaxBody) return (null, "the title or the body is too long");
        if (link.Length > 0 && (link.Length > PushEndpoints.MaxLink || !Uri.TryCreate(link, UriKind.Absolute, out var uri)
                || uri.Scheme is not ("http" or "https" or "jabbo")))
            return (null, "the deep link must be an absolute http, https or jabbo address");
        return (new PushSend(token, title, body, link.Length == 0 ? null : link), null);
    }
}
