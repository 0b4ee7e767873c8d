using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Jabbo.Server.Hosting;

/// <summary>
/// The base address put into mailed links: the configured one, else the address the server listens on.
/// Never the request's Host header, which a caller could set to point a reset link elsewhere.
/// </summary>
sealed class PublicAddress(JabboServerOptions options, IServer server)
{
    public string Base(HttpContext context)
    {
        if (!string.IsNullOrWhiteSpace(options.PublicUrl)) return options.PublicUrl.TrimEnd('/');
        var bound = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        if (bound is null) return $"{context.Request.Scheme}://localhost";
        var uri = new UriBuilder(bound.Replace("://+", "://localhost").Replace("://*", "://localhost"));
        if (uri.Host is "0.0.0.0" or "[::]" or "::") uri.Host = "localhost";
        return uri.Uri.GetLeftPart(UriPartial.Authority);
    }
}
