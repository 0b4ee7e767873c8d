namespace Jabbo.Server.Auth;

/// <summary>The continue addresses callers put into mailed links, and the links built on them.</summary>
static class ContinueUrl
{
    static readonly string[] RefusedSchemes = ["javascript", "data", "file", "vbscript", "blob"];

    /// <summary>True for an absolute address a mail may link to (web or an app's own scheme).</summary>
    public static bool IsAcceptable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && !RefusedSchemes.Contains(uri.Scheme) && !url.Any(char.IsWhiteSpace);

    /// <summary><paramref name="url"/> with the query values added before any fragment.</summary>
    public static string WithQuery(string url, params (string Key, string? Value)[] values)
    {
        var hash = url.IndexOf('#');
        var (head, fragment) = hash < 0 ? (url, "") : (url[..hash], url[hash..]);
        var query = string.Join("&", values.Where(v => v.Value is not null)
            .Select(v => v.Key + "=" + Uri.EscapeDataString(v.Value!)));
        return head + (head.Contains('?') ? "&" : "?") + query + fragment;
    }
}
