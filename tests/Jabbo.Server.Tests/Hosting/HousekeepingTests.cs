/*
 * Runs the housekeeping sweep against a server with old and new data and compares row counts in
 * four tables before and after. The harness clock is moved by hand, so 91 days pass without
 * waiting.
 */
using Jabbo.Server.Hosting;
using Jabbo.Server.Tests.Fixture;
using Microsoft.Extensions.DependencyInjection;

namespace Jabbo.Server.Tests.Hosting;

public class HousekeepingTests
{
    [Theory]
    [MemberData(nameof(ServerHarness.Databases), MemberType = typeof(ServerHarness))]
    public async Task A_sweep_drops_what_has_run_out_and_keeps_what_is_current(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        string[] tables = ["rate_limits", "action_codes", "refresh_tokens", "mail_outbox"];
        // Counts come out in the order of the tables array, which is how to read the expected
        // strings.
        async Task<string> CountsAsync()
        {
            await using var db = await server.Database.OpenAsync();
            var counts = new List<long>();
            foreach (var table in tables) counts.Add(await db.CountAsync($"SELECT COUNT(*) FROM {table}"));
            return string.Join(",", counts);
        }
        await server.SignUpByMailAsync("old@example.com");
        await server.ResponseAsync("sendLinkEmailClient", ServerCalls.SendLinkData("old@example.com"));
        var before = await CountsAsync();

        // The second sign-up follows the jump, so its rows are current when the sweep runs.
        server.Clock.Advance(TimeSpan.FromDays(91));
        await server.SignUpByMailAsync("new@example.com");
        await server.Services.GetRequiredService<Housekeeping>().SweepAsync();

        Assert.Equal("3,1,1,2", before);
        // The unused action code is gone, and the one refresh token and one mail left match the
        // later sign-up; unswept, the earlier ones would be counted as well.
        Assert.Equal("3,0,1,1", await CountsAsync());
    }
}
