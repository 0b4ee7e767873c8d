using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Jabbo.Server.Hosting;

/// <summary>The caller's address for limits and the country lookup; X-Forwarded-For counts only from listed proxies.</summary>
static class ClientAddress
{
    public static void UseClientAddress(this WebApplication app)
    {
        var proxies = app.Services.GetRequiredService<JabboServerOptions>().KnownProxies;
        if (proxies.Count == 0) return;
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        forwarded.KnownIPNetworks.Clear();
        forwarded.KnownProxies.Clear();
        foreach (var proxy in proxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
        app.UseForwardedHeaders(forwarded);
    }

    /// <summary>The client's address as text; "unknown" for in-process callers without one.</summary>
    public static string Of(HttpContext context) => Normalize(context.Connection.RemoteIpAddress)?.ToString() ?? "unknown";

    /// <summary>
    /// Whether the caller runs on this machine: a loopback connection carrying no forwarding header that a listed proxy
    /// has not consumed, since a proxy on this machine that is not listed forwards callers from anywhere.
    /// </summary>
    public static bool IsOnThisMachine(HttpContext context)
    {
        var caller = Normalize(context.Connection.RemoteIpAddress);
        if (caller is null || !IPAddress.IsLoopback(caller)) return false;
        var headers = context.Request.Headers;
        return !headers.ContainsKey("X-Forwarded-For") && !headers.ContainsKey("Forwarded") && !headers.ContainsKey("X-Real-IP");
    }

    public static IPAddress? Normalize(IPAddress? address) =>
        address is { IsIPv4MappedToIPv6: true } ? address.MapToIPv4() : address;
}
