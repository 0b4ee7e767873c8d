/*
 * Checks over HTTP, for each backend the harness lists, that /time answers from the server's
 * replaceable clock and forbids storing the answer.
 */
using Jabbo.Server.Tests.Fixture;

namespace Jabbo.Server.Tests.Time;

public class TimeServiceTests
{
    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Time_answers_the_clocks_utc_milliseconds_as_plain_decimal_text(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        // Set before the request; the trailing 123 would expose rounding to whole seconds.
        server.Clock.SetUtcNow(DateTimeOffset.FromUnixTimeMilliseconds(1_800_000_000_123));

        using var answer = await server.Client.GetAsync("/time");

        Assert.Equal("text/plain", answer.Content.Headers.ContentType?.MediaType);
        Assert.True(answer.Headers.CacheControl?.NoStore);
        Assert.Equal("1800000000123", await answer.Content.ReadAsStringAsync());
    }
}
