using System.Net;

namespace Jabbo.Messaging;

/// <summary>Query parameters of absolute web addresses: read one, or set one and rebuild the query.</summary>
public static class UrlParams
{
    /// <summary>The decoded value of <paramref name="param"/> (name compared ignoring case); empty when absent or unreadable.</summary>
    public static string Get(string? url, string param)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "";
        foreach (var piece in Pieces(uri))
        {
            var split = piece.IndexOf('=');
            if (split < 0) continue;
            if (string.Equals(Decode(piece[..split]), param, StringComparison.OrdinalIgnoreCase)) return Decode(piece[(split + 1)..]);
        }
        return "";
    }

    /// <summary>
    /// The address with <paramref name="name"/> set to <paramref name="value"/>, replacing a parameter of that name
    /// in any letter case; a later duplicate keeps the earlier one's place. An address that is not absolute is
    /// returned as it is.
    /// </summary>
    public static string Set(string url, string name, string value)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return url;
        var pairs = new List<KeyValuePair<string, string>>();
        var places = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        void Put(string key, string text)
        {
            if (places.TryGetValue(key, out var at)) pairs[at] = new(pairs[at].Key, text);
            else
            {
                places[key] = pairs.Count;
                pairs.Add(new(key, text));
            }
        }
        foreach (var piece in Pieces(uri))
        {
            var split = piece.IndexOf('=');
            if (split >= 0) Put(Decode(piece[..split]), Decode(piece[(split + 1)..]));
        }
        Put(name, value);
        // Every pair is written escaped again: an older value holding "&" or "=" would otherwise split into other parameters.
        var query = string.Join("&", pairs.Select(p => WebUtility.UrlEncode(p.Key) + "=" + WebUtility.UrlEncode(p.Value)));
        return new UriBuilder(uri) { Query = query }.Uri.AbsoluteUri;
    }

    private static IEnumerable<string> Pieces(Uri uri) =>
        uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries);

    private static string Decode(string text) => WebUtility.UrlDecode(text);
}
