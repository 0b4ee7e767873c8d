using System.Net;
using System.Net.Sockets;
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

    /// <summary>
    /// The client as the limits count it: its IPv4 address, or the /64 network of an IPv6 one, since a subscriber is given
    /// a whole /64 and may use any address in it; "unknown" for in-process callers without one.
    /// </summary>
    public static string Of(HttpContext context) => Normalize(context.Connection.RemoteIpAddress) switch
    {
        null => "unknown",
        { AddressFamily: AddressFamily.InterNetworkV6 } v6 when !IPAddress.IsLoopback(v6) => Network64(v6),
        var address => address.ToString(),
    };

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

    static string Network64(IPAddress address)
    {
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    public static IPAddress? Normalize(IPAddress? address) =>
        address is { IsIPv4MappedToIPv6: true } ? address.MapToIPv4() : address;
}
