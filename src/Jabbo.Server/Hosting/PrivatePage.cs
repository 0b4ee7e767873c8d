using System.Security.Cryptography;

namespace Jabbo.Server.Hosting;

/// <summary>
/// Headers of the pages that show codes or carry one in their address: never cached, never framed, and no Referer
/// to a site the page links to (a reset page's address holds a live code).
/// </summary>
static class PrivatePage
{
    /// <summary>Sets the headers; the returned nonce is the only inline script the page may run.</summary>
    public static string Protect(HttpContext http)
    {
        var nonce = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        var headers = http.Response.Headers;
        headers.CacheControl = "no-store";
        headers["Referrer-Policy"] = "no-referrer";
        headers["X-Content-Type-Options"] = "nosniff";
        headers.ContentSecurityPolicy =
            $"default-src 'none'; script-src 'nonce-{nonce}'; style-src 'unsafe-inline'; connect-src 'self'; form-action 'none'; frame-ancestors 'none'";
        return nonce;
    }
}
