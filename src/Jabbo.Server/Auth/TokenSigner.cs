/*
 * Signs JSON payloads into three-part tokens and checks them again with the same key. Verify
 * covers form and signature only; expiry, issuer and audience are left to the caller, as Sessions
 * does.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Jabbo.Server.Hosting;

namespace Jabbo.Server.Auth;

/// <summary>Compact JWTs signed with HS256 and the server's generated signing key.</summary>
sealed class TokenSigner(ServerSecrets secrets)
{
    /// <summary>
    /// Verify compares this text exactly, so a token cannot choose another algorithm.
    /// </summary>
    static readonly string Header = Base64Url(Encoding.UTF8.GetBytes("""{"alg":"HS256","typ":"JWT"}"""));

    byte[] Key => Convert.FromBase64String(secrets.Get("signingKey", () => ServerSecrets.RandomBase64(32)));

    public string Sign(JsonObject payload)
    {
        var body = Header + "." + Base64Url(Encoding.UTF8.GetBytes(payload.ToJsonString()));
        return body + "." + Base64Url(HMACSHA256.HashData(Key, Encoding.ASCII.GetBytes(body)));
    }

    /// <summary>The payload of a token this server signed; null for anything else.</summary>
    public JsonObject? Verify(string? token)
    {
        // A null token, or one without exactly three parts, fails the pattern below.
        var parts = token?.Split('.');
        if (parts is not [var header, var payload, var signature] || header != Header) return null;
        var expected = HMACSHA256.HashData(Key, Encoding.ASCII.GetBytes(header + "." + payload));
        var given = FromBase64Url(signature);
        // The comparison takes the same time wherever the bytes differ, and gives false for
        // unequal lengths.
        if (given is null || !CryptographicOperations.FixedTimeEquals(expected, given)) return null;
        try
        {
            // An undecodable payload becomes empty input, which raises JsonException; valid JSON
            // that is not an object gives null.
            return JsonNode.Parse(FromBase64Url(payload) ?? []) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    public static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static byte[]? FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        // Restores the stripped padding: length 43 gets one sign, length 44 none.
        padded += new string('=', (4 - padded.Length % 4) % 4);
        try { return Convert.FromBase64String(padded); }
        catch (FormatException) { return null; }
    }
}
