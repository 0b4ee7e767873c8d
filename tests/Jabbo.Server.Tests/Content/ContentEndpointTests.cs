/*
 * Checks the /content endpoint over HTTP: caching by tag, the address written into posts, and the
 * refusal of paths that lead outside the content folder. Each test starts its own server and sends
 * it real requests. The path test goes below HttpClient to a plain socket, since the exact
 * spelling of the path is what it tests.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Jabbo.Server.Tests.Fixture;

namespace Jabbo.Server.Tests.Content;

public sealed class ContentEndpointTests
{
    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task A_second_get_with_the_tag_is_not_modified_and_both_carry_cache_control(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);

        using var first = await server.Client.GetAsync("/content/posts/winter_cup.json?version=1");
        var request = new HttpRequestMessage(HttpMethod.Get, "/content/posts/winter_cup.json?version=1");
        // The second request repeats the tag of the first, so the server can answer 304. A missing
        // ETag makes the test fail at this line.
        request.Headers.IfNoneMatch.Add(first.Headers.ETag!);
        using var second = await server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("application/json", first.Content.Headers.ContentType!.MediaType);
        Assert.Contains("גביע החורף", await first.Content.ReadAsStringAsync());
        // Stored posts hold {server} where an address belongs, and it must be filled in before the
        // post is sent.
        Assert.DoesNotContain("{server}", await first.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
        Assert.Equal(first.Headers.ETag, second.Headers.ETag);
        Assert.Equal(["public, max-age=3600"], first.Headers.GetValues("Cache-Control"));
        Assert.Equal(["public, max-age=3600"], second.Headers.GetValues("Cache-Control"));
    }

    [Fact]
    public async Task Behind_a_proxy_addresses_in_posts_carry_the_public_address_and_never_the_callers_host()
    {
        // PublicUrl ends in a slash while the address expected below has a single slash before
        // content, so joining the two must not double it.
        await using var server = await ServerHarness.StartAsync("loopback", o => o with { PublicUrl = "https://games.jabbo.example/" });
        var request = new HttpRequestMessage(HttpMethod.Get, "/content/posts/welcome.json");
        // Only the header changes; the connection still goes to the test server. An address built
        // from the request's host would therefore show up in the post.
        request.Headers.Host = "attacker.example";

        using var answer = await server.Client.SendAsync(request);
        var post = await answer.Content.ReadAsStringAsync();

        Assert.Contains("\"https://games.jabbo.example/content/images/welcome.png\"", post);
        Assert.DoesNotContain("attacker.example", post);
    }

    /// <summary>
    /// The table also fixes the kind of refusal: escaped slashes and a leading dot give 400, while
    /// escaped dots before a plain slash give 404.
    /// </summary>
    [Theory]
    [InlineData("/content/images/welcome.png", HttpStatusCode.OK)]
    [InlineData("/content/landing/night.zip", HttpStatusCode.OK)]
    [InlineData("/content/posts/nothing.json", HttpStatusCode.NotFound)]
    [InlineData("/content/..%2Fremote-config.json", HttpStatusCode.BadRequest)]
    [InlineData("/content/posts%2F..%2F..%2Fsecrets.json", HttpStatusCode.BadRequest)]
    [InlineData("/content/%2e%2e/secrets.json", HttpStatusCode.NotFound)]
    [InlineData("/content/.hidden", HttpStatusCode.BadRequest)]
    public async Task Paths_that_leave_the_folder_are_refused_over_a_raw_loopback_request(string path, HttpStatusCode expected)
    {
        await using var server = await ServerHarness.StartAsync("loopback");
        // The file really exists, so the 400 for it comes from its name and not from its absence.
        File.WriteAllText(Path.Combine(server.Options.DataDir, "content", ".hidden"), "x");

        // A raw request line, so that no client library tidies the path before it is sent.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Client.BaseAddress!.Host, server.Client.BaseAddress.Port);
        var stream = tcp.GetStream();
        // Connection: close makes the server end the connection after its answer. Without it
        // ReadToEndAsync would go on waiting on a connection kept alive.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: localhost\r\nConnection: close\r\n\r\n"));
        var answer = await new StreamReader(stream, Encoding.UTF8).ReadToEndAsync();

        Assert.StartsWith($"HTTP/1.1 {(int)expected}", answer);
        // The answer holds the status line, headers and body together, so the word may appear in
        // none of them.
        Assert.DoesNotContain("adminToken", answer);
    }
}
