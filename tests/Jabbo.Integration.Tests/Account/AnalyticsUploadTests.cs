using System.Diagnostics;
using Jabbo.Analytics;
using Jabbo.Integration.Tests.Desktop;
using Microsoft.Data.Sqlite;

namespace Jabbo.Integration.Tests.Account;

/// <summary>
/// Analytics reach the real server once and in order: held before the connection, queued while it is down, kept
/// across a kill. The server keeps no order within a batch, so the order is read off the wire.
/// </summary>
public sealed class AnalyticsUploadTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("jabbo-upload-live-").FullName;
    private LiveServer _server = null!;

    public async Task InitializeAsync() => _server = await LiveServer.StartAsync(Path.Combine(_folder, "server"));

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    private List<int> StoredClicks() => _server.StoredEvents().Where(e => e.Name == "privacy_clicked")
        .Select(e => System.Text.Json.JsonDocument.Parse(e.Params).RootElement.GetProperty("number_of_privacy_clicks").GetInt32()).ToList();

    [Fact]
    public void Events_emitted_before_the_connection_arrive_once_and_in_order()
    {
        var game = new LiveGame(_server.Address, Path.Combine(_folder, "game"));
        using (game)
        {
            for (var i = 1; i <= 5; i++) FirebaseAnalyticsManager.Instance.EmitEvent(new privacy_clicked { number_of_privacy_clicks = i });
            game.PlayConnected();
            Assert.True(game.Until(() => StoredClicks().Count >= 5), "the events did not arrive");
            Assert.True(game.Until(() => game.PendingEvents == 0));
            var sent = game.SentEvents.Where(e => e["name"]!.GetValue<string>() == "privacy_clicked")
                .Select(e => e["params"]!["number_of_privacy_clicks"]!.GetValue<int>());
            Assert.Equal([1, 2, 3, 4, 5], sent);
        }
        using (var next = new LiveGame(_server.Address, Path.Combine(_folder, "game")))
        {
            next.PlayConnected();
            next.Until(() => false, 1);
        }
        Assert.Equal([1, 2, 3, 4, 5], StoredClicks().Order());
    }

    [Fact]
    public void Events_queued_while_the_server_is_down_arrive_after_it_returns_also_across_a_kill()
    {
        var data = Path.Combine(_folder, "player");
        var script = Path.Combine(_folder, "strikes.txt");
        File.WriteAllText(script, "0.1 every 0.2 until 5000 key SPACE\n");
        Run(() => _server.StopAsync().GetAwaiter().GetResult());

        // Fights as fast as frames run while the server is away, and is killed once a knockout is queued (or the
        // wait failed: the game must not outlive the test). One knockout is all a fresh profile gets: the unlock
        // card it brings holds the fight until someone presses its button, which strikes do not.
        using (Start(data, "--frames", "1000000", "--input", script))
            Assert.True(Eventually(() => Queued(data).Any(e => e.Name == "on_round_change"), 60), "no knockout was queued");
        var queued = Queued(data);
        Assert.Contains(queued, e => e.Name == "on_round_change");

        Run(() => _server.StartAgainAsync().GetAwaiter().GetResult());
        using (Start(data))
            Assert.True(Eventually(() => queued.All(q => _server.StoredEvents().Any(s => s.Id == q.Id)), 60), "the queued events did not arrive");
        var stored = _server.StoredEvents();
        Assert.All(queued, q => Assert.Single(stored, s => s.Id == q.Id));
        Assert.Contains(stored, s => s.Name == "on_round_change" && !string.IsNullOrEmpty(s.UserId));
    }

    /// <summary>The headless game on the live server; disposing kills it.</summary>
    private RunningGame Start(string data, params string[] args)
    {
        var environment = new Dictionary<string, string>
        {
            ["JABBO_API_KEY"] = LiveServer.ApiKey,
            ["JABBO_GEOIP_SECRET"] = LiveServer.GeoIpSecret,
            ["XDG_DATA_HOME"] = Path.Combine(_folder, "xdg"),
        };
        return new RunningGame(environment, ["--data-dir", Profiles.TriedWithoutAccount(data), "--server", _server.Address.ToString(), .. args]);
    }

    /// <summary>What the game's upload queue holds, oldest first.</summary>
    private static List<(string Id, string Name)> Queued(string data)
    {
        var path = UploadingAnalyticsService.PathIn(data);
        if (!File.Exists(path)) return [];
        try
        {
            using var db = new SqliteConnection($"Data Source={path};Pooling=False");
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = "SELECT id, json_extract(body, '$.name') FROM events ORDER BY seq";
            using var reader = command.ExecuteReader();
            var events = new List<(string, string)>();
            while (reader.Read()) events.Add((reader.GetString(0), reader.GetString(1)));
            return events;
        }
        catch (SqliteException)
        {
            return [];
        }
    }

    private static bool Eventually(Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    private static void Run(Action action) => Task.Run(action).GetAwaiter().GetResult();
}
