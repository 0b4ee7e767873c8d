/*
 * Runs the uploading analytics service against a scripted server, with its queue in a temporary
 * directory. Service() opens the same upload.db each time, so disposing one instance and creating
 * another stands for an app restart. The server handler notes event ids in _stored, while Sent
 * lists the events of all recorded requests, resent ones included. Uploading goes on beside the
 * test, so results are awaited with Eventually instead of being asserted at once.
 */
using System.Text.Json.Nodes;
using Jabbo.Analytics;
using Jabbo.Platform;
using Jabbo.Tests.Platform;

namespace Jabbo.Tests.Analytics;

public sealed class UploadingAnalyticsServiceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("jabbo-upload-").FullName;
    private readonly ScriptedServer _server = new();
    private readonly List<string> _stored = new();
    private int _failuresLeft;

    public UploadingAnalyticsServiceTests()
    {
        Jabbo.Engine.Log.ConsoleEnabled = false;
        // Stores each id once, as the server does; answers 500 while failures are left, after storing.
        _server.On("/analytics/v1/batch", request =>
        {
            var events = request.Body!["events"]!.AsArray();
            lock (_stored)
                foreach (var e in events)
                    if (!_stored.Contains(e!["id"]!.GetValue<string>())) _stored.Add(e["id"]!.GetValue<string>());
            // The decrement runs on each request: with 1 left, the first batch gets 500 and leaves
            // 0, the next gets 200 and leaves -1, and later ones keep succeeding.
            if (_failuresLeft-- > 0) return (500, "{}");
            return (200, new JsonObject { ["accepted"] = events.Count, ["duplicates"] = 0, ["refused"] = new JsonArray() }.ToJsonString());
        });
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The short delays let several batches and retries fit well inside the ten seconds that
    /// Eventually waits.
    /// </summary>
    private UploadingAnalyticsService Service() => new(new ServerConnection(ScriptedServer.Address, _server), Path.Combine(_dir, "upload.db"))
    {
        BatchDelay = TimeSpan.FromMilliseconds(20),
        MaxRetryDelay = TimeSpan.FromMilliseconds(200),
    };

    private static bool Eventually(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        // Checked once more after the loop, so a condition met just at the deadline still counts;
        // a timeout gives false for the caller to assert on.
        return condition();
    }

    private List<JsonNode> Sent => _server.Requests.SelectMany(r => r.Body!["events"]!.AsArray()).Select(e => e!).ToList();

    [Fact]
    public void Events_go_out_in_order_with_the_properties_and_user_id_of_their_moment()
    {
        using var service = Service();
        service.SetUserProperty("install_version", "1.0.0");
        service.LogEvent("first", [AnalyticsParameter.Of("n", 1L), AnalyticsParameter.Of("x", 0.5), AnalyticsParameter.Of("s", "a")]);
        service.SetUserId("vendor-1");
        service.LogEvent("second", []);
        service.Start();

        Assert.True(Eventually(() => service.PendingCount == 0));
        var sent = Sent;
        Assert.Equal(["first", "second"], sent.Select(e => e["name"]!.GetValue<string>()));
        Assert.Equal("""{"n":1,"x":0.5,"s":"a"}""", sent[0]["params"]!.ToJsonString());
        // Both events are uploaded after the id was set, but this one was logged before it, so the
        // id has to be captured when logging and not when sending.
        Assert.Equal((string?)null, sent[0]["userId"]?.GetValue<string>());
        Assert.Equal("vendor-1", sent[1]["userId"]!.GetValue<string>());
        Assert.Equal("1.0.0", sent[1]["userProperties"]!["install_version"]!.GetValue<string>());
    }

    [Theory]
    [InlineData(36, true)]
    [InlineData(37, false)]
    [InlineData(80, false)]
    public void A_user_property_over_the_servers_limit_is_left_unset_also_after_a_restart(int length, bool sent)
    {
        // The suffix has 14 characters, so length 36 gives 22 letters plus the suffix and is still
        // sent, while 37 is one too long.
        var address = new string('a', length - "@jabbo.example".Length) + "@jabbo.example";
        using (var service = Service())
        {
            // A valid value goes in first, so the test also shows that an over-long one clears it
            // instead of leaving the old address in place.
            service.SetUserProperty("qlplus_id", "old@jabbo.example");
            service.SetUserProperty("qlplus_id", address);
            service.LogEvent("signed_in", []);
            service.Start();
            Assert.True(Eventually(() => service.PendingCount == 0));
        }
        // This instance sets no property itself, so whatever next_run carries was read back from
        // disk.
        using (var restarted = Service())
        {
            restarted.LogEvent("next_run", []);
            restarted.Start();
            Assert.True(Eventually(() => restarted.PendingCount == 0));
        }
        Assert.All(Sent, e => Assert.Equal(sent ? address : null, e["userProperties"]!["qlplus_id"]?.GetValue<string>()));
    }

    [Fact]
    public void Events_wait_on_disk_while_the_server_is_down_and_go_once_after_a_restart()
    {
        _server.Down = true;
        using (var service = Service())
        {
            service.SetUserId("vendor-1");
            for (var i = 0; i < 3; i++) service.LogEvent("e" + i, []);
            // A second request proves a retry after the first failure. Start is not called here,
            // so logging alone sets the upload going.
            Assert.True(Eventually(() => _server.Requests.Count >= 2));
            Assert.Equal(3, service.PendingCount);
        }

        _server.Down = false;
        _failuresLeft = 1;
        using var next = Service();
        next.Start();
        Assert.True(Eventually(() => next.PendingCount == 0));
        // Sent also holds the failed attempts, so only the last three events are compared.
        Assert.Equal(["e0", "e1", "e2"], Sent.Skip(Sent.Count - 3).Select(e => e["name"]!.GetValue<string>()));
        // The batch was delivered again after the 500; a count of 3 shows that the resend kept the
        // same ids.
        Assert.Equal(3, _stored.Count);
        next.LogEvent("after", []);
        Assert.True(Eventually(() => _stored.Count == 4));
        Assert.Equal("vendor-1", Sent.Last()["userId"]!.GetValue<string>());
    }

    [Fact]
    public void A_malformed_batch_is_dropped_and_an_unknown_route_is_kept()
    {
        _server.On("/analytics/v1/batch", 404, "{}");
        using var service = Service();
        service.LogEvent("kept", []);
        Assert.True(Eventually(() => _server.Requests.Count >= 2));
        Assert.Equal(1, service.PendingCount);

        // Replaces the 404 answer while the event is still being retried, so the next attempt
        // meets the 400 and empties the queue.
        _server.On("/analytics/v1/batch", 400, """{"error":"bad"}""");
        Assert.True(Eventually(() => service.PendingCount == 0));
    }
}
