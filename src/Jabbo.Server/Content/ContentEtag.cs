using System.Security.Cryptography;

namespace Jabbo.Server.Content;

/// <summary>Strong entity tags over the bytes served, and the If-None-Match test that turns a repeat GET into a 304.</summary>
public static class ContentEtag
{
    public static string Of(ReadOnlySpan<byte> bytes) =>
        "\"" + Convert.ToHexString(SHA256.HashData(bytes), 0, 16).ToLowerInvariant() + "\"";

    public static bool Matches(HttpRequest request, string etag)
    {
        foreach (var header in request.Headers.IfNoneMatch)
        {
            if (header is null) continue;
            foreach (var candidate in header.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var tag = candidate.StartsWith("W/", StringComparison.Ordinal) ? candidate[2..] : candidate;
                if (tag == "*" || tag == etag) return true;
            }
        }
        return false;
    }
}
