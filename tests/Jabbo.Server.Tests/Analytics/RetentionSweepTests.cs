/*
 * Checks that RetentionSweep deletes analytics events and crash reports by age. The test stores
 * one of each at two points on the server's test clock, moves the clock on, runs the sweep by hand
 * and reads both tables.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.Analytics;
using Jabbo.Server.Tests.Fixture;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Jabbo.Server.Tests.Analytics;

public sealed class RetentionSweepTests
{
    [Fact]
    public async Task Events_and_crash_reports_older_than_the_kept_time_are_deleted_and_newer_ones_stay()
    {
        await using var server = await ServerHarness.StartAsync("sqlite");
        // Both ids send a clientTime of 0, so the server's clock at arrival is what sets their
        // ages apart.
        async Task SendAsync(string id)
        {
            await server.Client.PostAsJsonAsync("/analytics/v1/batch", new JsonObject
            {
                ["events"] = new JsonArray(new JsonObject { ["id"] = id, ["name"] = "gate_shown", ["clientTime"] = 0 }),
            });
            await server.Client.PostAsJsonAsync("/crashes/v1/report", new { id, type = "System.Exception", stack = "at A.B()" });
        }
        await SendAsync("old");
        server.Clock.Advance(TimeSpan.FromDays(30));
        await SendAsync("recent");
        // The clock now stands at day 29 + KeptFor: "old" is 29 days past the limit and "recent"
        // one day short of it.
        server.Clock.Advance(RetentionSweep.KeptFor - TimeSpan.FromDays(1));

        // The daily sweep may already have run when the clock moved; running it again must leave the same.
        await server.Services.GetServices<IHostedService>().OfType<RetentionSweep>().Single().SweepAsync();

        await using var db = await server.Database.OpenAsync();
        Assert.Equal(["recent"], await db.QueryAsync("SELECT id FROM analytics_events", r => r.GetString(0)));
        Assert.Equal(["recent"], await db.QueryAsync("SELECT id FROM crash_reports", r => r.GetString(0)));
    }
}
