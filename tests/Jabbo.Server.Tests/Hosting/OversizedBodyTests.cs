using System.Net;
using System.Text;
using Jabbo.Server.Tests.Fixture;

namespace Jabbo.Server.Tests.Hosting;

public class OversizedBodyTests
{
    // Sent in chunks, with no length to refuse early: the limit ends the read midway, the server's overall one or a
    // smaller one of the endpoint, whichever part of the body has arrived by the first read.
    [Theory]
    [InlineData("/analytics/v1/batch", (1 << 20) + 1024)]
    [InlineData("/auth/v1/signUp", (1 << 20) + 1024)]
    [InlineData("/auth/v1/signUp", 20 * 1024)]
    public async Task A_body_past_the_servers_limit_is_answered_413_not_500(string path, int length)
    {
        await using var server = await ServerHarness.StartAsync("loopback");
        var body = Encoding.UTF8.GetBytes("{\"events\":[\"" + new string('x', length) + "\"]}");
        using var content = new StreamContent(new MemoryStream(body));
        content.Headers.ContentType = new("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        request.Headers.TransferEncodingChunked = true;

        using var answer = await server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
    }
}
