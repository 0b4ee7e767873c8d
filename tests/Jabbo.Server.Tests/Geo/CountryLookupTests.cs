/*
 * Asks the country endpoint over HTTP which country a caller gets, and checks that the endpoint's
 * secret is required. The tests vary three options: the default country, the list of known proxies
 * and the database file. The shared helper fetches the secret from the server's own services and
 * sends an X-Forwarded-For header when a test gives one.
 */
using System.Net;
using System.Text.Json.Nodes;
using Jabbo.Server.Geo;
using Jabbo.Server.Tests.Fixture;
using Microsoft.Extensions.DependencyInjection;

namespace Jabbo.Server.Tests.Geo;

public class CountryLookupTests
{
    [Theory]
    [InlineData(null, null, "FR")]
    [InlineData("10.1.2.3", null, "FR")]
    [InlineData("8.8.8.8", null, "FR")]
    [InlineData("10.1.2.3", "127.0.0.1", "FR")]
    [InlineData("8.8.8.8", "127.0.0.1", null)]
    public async Task The_country_is_the_default_for_local_callers_and_a_forwarded_address_counts_only_from_a_listed_proxy(
        string? forwardedFor, string? proxy, string? country)
    {
        await using var server = await ServerHarness.StartAsync("loopback",
            o => o with { DefaultCountry = "FR", KnownProxies = proxy is null ? [] : [proxy] });
        Assert.Equal(country, await CountryAsync(server, forwardedFor));
    }

    [Theory]
    [InlineData("8.8.8.8", "US")]
    [InlineData("8.8.9.8", null)]
    [InlineData("10.1.2.3", "FR")]
    public async Task With_a_country_database_a_public_caller_gets_its_country_and_a_private_one_the_default(
        string forwardedFor, string? country)
    {
        await using var server = await ServerHarness.StartAsync("loopback", o =>
        {
            // The file goes into the server's data folder and is complete before the returned
            // options name it.
            var file = Path.Combine(o.DataDir, "countries.mmdb");
            TinyCountryDatabase.Write(file, IPAddress.Parse("8.8.8.0"), "US");
            return o with { GeoIpDatabase = file, DefaultCountry = "FR", KnownProxies = ["127.0.0.1"] };
        });
        Assert.Equal(country, await CountryAsync(server, forwardedFor));
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task A_missing_or_wrong_secret_is_forbidden_and_the_secret_is_24_base64_characters(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend, o => o with { DefaultCountry = "FR" });
        var secret = server.Services.GetRequiredService<CountryLookup>().Secret;

        using var missing = await server.Client.GetAsync("/GeoIPLookup");
        // The secret's 16 bytes encode with a closing "==", so putting "AA" there keeps the length
        // at 24 and is sure to differ from the real one.
        using var wrong = await server.Client.GetAsync("/GeoIPLookup?secret=" + Uri.EscapeDataString(secret[..^2] + "AA"));

        Assert.Equal(16, Convert.FromBase64String(secret).Length);
        Assert.Equal(24, secret.Length);
        Assert.Equal((HttpStatusCode.Forbidden, HttpStatusCode.Forbidden), (missing.StatusCode, wrong.StatusCode));
    }

    /// <summary>
    /// Returns null when the answer has a country object without a code; an answer with no country
    /// object at all throws instead.
    /// </summary>
    static async Task<string?> CountryAsync(ServerHarness server, string? forwardedFor)
    {
        var secret = server.Services.GetRequiredService<CountryLookup>().Secret;
        // Base64 can contain "+", "/" and "=", and an unescaped "+" in a query would be read as a
        // space.
        using var request = new HttpRequestMessage(HttpMethod.Get, "/GeoIPLookup?secret=" + Uri.EscapeDataString(secret));
        if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var answer = await server.Client.SendAsync(request);
        Assert.Equal((HttpStatusCode.OK, true), (answer.StatusCode, answer.Headers.CacheControl?.NoStore));
        return JsonNode.Parse(await answer.Content.ReadAsStringAsync())!["country"]!["iso_code"]?.GetValue<string>();
    }
}
