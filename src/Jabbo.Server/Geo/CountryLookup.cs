using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Jabbo.Server.Hosting;
using MaxMind.GeoIP2;

namespace Jabbo.Server.Geo;

/// <summary>
/// `GET /GeoIPLookup?secret=…`: the caller's country as `{"country":{"iso_code":"FR"}}`, from a MaxMind database when one
/// is set, else the configured default for loopback and private callers; a wrong secret gets 403.
/// </summary>
sealed class CountryLookup(JabboServerOptions options, ServerSecrets secrets) : IDisposable
{
    readonly Lazy<DatabaseReader?> reader = new(() =>
        string.IsNullOrWhiteSpace(options.GeoIpDatabase) ? null : new DatabaseReader(options.GeoIpDatabase));

    public static IServiceCollection AddCountryLookup(IServiceCollection services) => services.AddSingleton<CountryLookup>();

    public static IEndpointRouteBuilder MapCountryLookup(IEndpointRouteBuilder app)
    {
        app.MapGet("/GeoIPLookup", (string? secret, HttpContext http, CountryLookup lookup) =>
        {
            if (!lookup.IsSecret(secret)) return Results.StatusCode(StatusCodes.Status403Forbidden);
            // Each caller has its own answer; no shared cache may keep one.
            http.Response.Headers.CacheControl = "private, no-store";
            var country = new JsonObject();
            if (lookup.CountryOf(ClientAddress.Normalize(http.Connection.RemoteIpAddress)) is { } code) country["iso_code"] = code;
            return Results.Json(new JsonObject { ["country"] = country });
        });
        return app;
    }

    /// <summary>The access value the game sends: 16 random bytes as 24 Base64 characters.</summary>
    public string Secret => secrets.Get("geoIpSecret", () => ServerSecrets.RandomBase64(16));

    bool IsSecret(string? given) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given ?? ""), Encoding.UTF8.GetBytes(Secret));

    string? CountryOf(IPAddress? address)
    {
        if (address is null) return options.DefaultCountry;
        if (reader.Value is { } database && database.TryCountry(address, out var answer) && answer?.Country.IsoCode is { } code)
            return code;
        return IsLocal(address) ? options.DefaultCountry : null;
    }

    static bool IsLocal(IPAddress address)
    {
        if (IPAddress.IsLoopback(address)) return true;
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
            return address.IsIPv6LinkLocal || address.IsIPv6SiteLocal || address.IsIPv6UniqueLocal;
        var b = address.GetAddressBytes();
        return b[0] == 10 || (b[0] == 172 && b[1] is >= 16 and <= 31) || (b[0] == 192 && b[1] == 168) || (b[0] == 169 && b[1] == 254)
            || (b[0] == 100 && b[1] is >= 64 and <= 127);
    }

    public void Dispose()
    {
        if (reader.IsValueCreated) reader.Value?.Dispose();
    }
}
