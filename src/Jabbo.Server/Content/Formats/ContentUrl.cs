namespace Jabbo.Server.Content.Formats;

/// <summary>
/// Addresses in posts and remote values. The game only follows absolute addresses, so a value either is one or
/// starts with the server placeholder, which the server replaces with its own address when it answers.
/// </summary>
public static class ContentUrl
{
    public const string ServerPlaceholder = "{server}";

    public static bool IsAbsolute(string url) =>
        url.StartsWith(ServerPlaceholder + "/", StringComparison.Ordinal)
        || (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https");

    /// <summary>The text with every server placeholder replaced by the address clients reach this server at.</summary>
    public static string Fill(string text, string serverAddress) => text.Replace(ServerPlaceholder, serverAddress, StringComparison.Ordinal);

    /// <summary>The content file a placeholder address names ("images/a.png" for "{server}/content/images/a.png"), if any.</summary>
    public static string? LocalContentPath(string url)
    {
        const string prefix = ServerPlaceholder + "/content/";
        if (!url.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var rest = url[prefix.Length..];
        var end = rest.IndexOfAny(['?', '#']);
        return Uri.UnescapeDataString(end < 0 ? rest : rest[..end]);
    }

    /// <summary>A name that stays one file in one folder on every system.</summary>
    public static bool IsPlainFileName(string name) =>
        name.Length is > 0 and <= 128 && name[0] != '.' && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');
}
