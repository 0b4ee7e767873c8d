using System.Net;
using System.Text;
using Jabbo.Server.Tests.Fixture;

namespace Jabbo.Server.Tests.Hosting;

public class OversizedBodyTests
{
    // Sent in chunks, with no length to refuse early: the server's overall body limit ends the read midway.
    [Theory]
    [InlineData("/analytics/v1/batch")]
    [InlineData("/auth/v1/signUp")]
    public async Task A_body_past_the_servers_limit_is_answered_413_not_500(string path)
    {
        await using var server = await ServerHarness.StartAsync("loopback");
        var body = Encoding.UTF8.GetBytes("{\"events\":[\"" + new string('x', (1 << 20) + 1024) + "\"]}");
        using var content = new StreamContent(new MemoryStream(body));
        content.Headers.ContentType = new("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        request.Headers.TransferEncodingChunked = true;

        using var answer = await server.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
    }
}
