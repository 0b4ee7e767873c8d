using System.Security.Cryptography;
using System.Text;
using Jabbo.Server.Hosting;

namespace Jabbo.Server.Dashboard;

/// <summary>Whether the dashboard answers callers from other machines; the server embedded in the game says no.</summary>
public sealed record AdminReach(bool LoopbackOnly);

/// <summary>
/// The dashboard's token and sign-in. The token is made on first start and kept with the server's other secrets
/// (owner-only file); the browser keeps a session value derived from it, never the token itself.
/// </summary>
public sealed class AdminAccess(ServerSecrets secrets, AdminReach reach)
{
    public const string SecretName = "adminToken";
    public const string CookieName = "jabbo_admin";

    /// <summary>The token, made and stored now if there is none yet; <paramref name="created"/> says whether it was.</summary>
    public string Token(out bool created)
    {
        var made = false;
        var token = secrets.Get(SecretName, () =>
        {
            made = true;
            return Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_');
        });
        created = made;
        return token;
    }

    public bool IsToken(string? candidate) => candidate is { Length: > 0 } && SameText(candidate, Token(out _));

    public string SessionValue => Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(Token(out _)), "dashboard session"u8)).ToLowerInvariant();

    public bool IsSignedIn(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.Ordinal) && IsToken(header[7..].Trim())) return true;
        return context.Request.Cookies.TryGetValue(CookieName, out var session) && SameText(session, SessionValue);
    }

    public bool IsReachable(HttpContext context) => !reach.LoopbackOnly || ClientAddress.IsOnThisMachine(context);

    public void SignIn(HttpContext context) =>
        context.Response.Cookies.Append(CookieName, SessionValue, new CookieOptions
        {
            HttpOnly = true, SameSite = SameSiteMode.Strict, Secure = context.Request.IsHttps, Path = "/admin",
        });

    public static void SignOut(HttpContext context) => context.Response.Cookies.Delete(CookieName, new CookieOptions { Path = "/admin" });

    private static bool SameText(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(a)), SHA256.HashData(Encoding.UTF8.GetBytes(b)));
}
