using Jabbo.Server.Hosting;

namespace Jabbo.Server.Auth;

/// <summary>
/// Where a continue address of a mailed link may lead: this server, a host of the settings, or the reader's own machine.
/// A sign-in link carries its code, so a link to a host the caller picked would hand the code to whoever runs it.
/// </summary>
sealed class LinkHosts(JabboServerOptions options, PublicAddress publicAddress)
{
    /// <summary>True for an address a mailed link may lead to; the action page offers no other as its way on.</summary>
    public bool Allows(HttpContext http, string url) =>
        ContinueUrl.IsAcceptable(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.IsLoopback
            || (Uri.TryCreate(publicAddress.Base(http), UriKind.Absolute, out var own)
                && string.Equals(uri.Host, own.Host, StringComparison.OrdinalIgnoreCase))
            || options.LinkHosts.Contains(uri.Host, StringComparer.OrdinalIgnoreCase));
}
