namespace Jabbo.Progression.Startup;

/// <summary>Builds the https address of a page on a configured host; a host that is not a bare host name gives none.</summary>
public static class PageAddress
{
    public static string? Build(string host, string path, string? query)
    {
        if (string.IsNullOrWhiteSpace(host) || Uri.CheckHostName(host) is UriHostNameType.Unknown or UriHostNameType.Basic) return null;
        var builder = new UriBuilder(Uri.UriSchemeHttps, host) { Path = path, Query = query ?? "" };
        return builder.Uri.AbsoluteUri;
    }
}
