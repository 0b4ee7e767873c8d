/*
 * Checks the analytics sink that appends each event, user property or user id as one JSON object
 * per line, and the LocalAnalyticsConnection that opens it and makes it the host's service. Tests
 * write through the sink or the manager and then read the file back line by line. Besides plain
 * writing they cover reopening, a half-written last line, a blocked folder, two writers on one
 * file and events sent while the game quits. Each test works in its own temporary directory.
 */
using System.Text.Json;
using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Analytics.AnalyticsJabbo;
using Jabbo.Engine;

namespace Jabbo.Tests.Analytics;

public sealed class JsonLinesAnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests that run side by side apart. The folder is not created here, so
    /// Dispose first checks that it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "jabbo-sink-" + Guid.NewGuid().ToString("N"));

    public JsonLinesAnalyticsServiceTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Each line is parsed by itself, so a torn line or two lines run together make the test fail.
    /// </summary>
    private List<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    [Fact]
    public void Events_emitted_through_the_manager_land_as_json_lines_that_survive_reopening()
    {
        string path;
        // The sink is declared second and so is disposed first, before the host. Both are closed
        // before the file is opened again below.
        using (var host = new GameHost(seed: 1, dataDirectory: _dir))
        using (var sink = JsonLinesAnalyticsService.InDataDirectory(host.DataDirectory))
        {
            path = sink.FilePath;
            Assert.True(sink.Open());
            host.SetService<IAnalyticsService>(sink);
            var manager = FirebaseAnalyticsManager.Instance;
            // Emitted before initialisation, so it is held in the manager and becomes the first
            // line only when OnFirebaseInitialize flushes it.
            manager.EmitEvent(new on_round_change { currency = 12, speed_level = 2 });
            manager.OnFirebaseInitialize();
            // The quotes inside the value check that the text is escaped and read back unchanged.
            manager.EmitEvent(new length_of_playTime { play_time_this_session = "00:01:05 \"quoted\"" });
            manager.SetUserProperty("install_version", "1.2");
        }
        // Opening the same path again must append. Two events, one user property and this last
        // event make the four lines expected below.
        using (var sink = new JsonLinesAnalyticsService(path))
        {
            Assert.True(sink.Open());
            // JSON has no number for NaN, so it is expected as the string "NaN" while 0.5 stays a
            // number.
            sink.LogEvent("ratio", [AnalyticsParameter.Of("r", 0.5), AnalyticsParameter.Of("bad", double.NaN)]);
        }

        Assert.Equal(Path.Combine(_dir, "analytics", "events.jsonl"), path);
        var lines = Lines(path);
        Assert.Equal(4, lines.Count);
        Assert.Equal("on_round_change", lines[0].GetProperty("event").GetString());
        Assert.Equal(12, lines[0].GetProperty("params").GetProperty("currency").GetInt32());
        Assert.Equal(2, lines[0].GetProperty("params").GetProperty("speed_level").GetInt32());
        Assert.Equal("00:01:05 \"quoted\"", lines[1].GetProperty("params").GetProperty("play_time_this_session").GetString());
        Assert.Equal("install_version", lines[2].GetProperty("user_property").GetString());
        Assert.Equal(0.5, lines[3].GetProperty("params").GetProperty("r").GetDouble());
        Assert.Equal("NaN", lines[3].GetProperty("params").GetProperty("bad").GetString());
        Assert.All(lines, l => Assert.True(l.TryGetProperty("utc", out _)));
    }

    [Fact]
    public void A_sink_that_cannot_be_opened_says_so_and_drops_writes_quietly()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "analytics");
        // A file with the folder's name stops the folder from being created, which makes opening
        // fail.
        File.WriteAllText(blocker, "a file where the folder should be");
        var errors = new List<string>();
        // Only this test's lines: tests running beside it log too, from other threads.
        void Sink(LogLevel level, string message) { if (level == LogLevel.Error && message.Contains(blocker)) errors.Add(message); }
        Log.AddSink(Sink);
        try
        {
            using var sink = JsonLinesAnalyticsService.InDataDirectory(_dir);
            // Failure is reported by the return value and the log, not by an exception, and the
            // write that follows must not throw either.
            Assert.False(sink.Open());
            sink.LogEvent("x", []);
            Assert.False(sink.IsOpen);
        }
        finally { Log.RemoveSink(Sink); }
        Assert.Contains(errors, e => e.StartsWith("analytics: cannot open"));
    }

    [Fact]
    public void The_local_connection_opens_the_sink_and_events_held_until_the_connected_notice_reach_it()
    {
        using var host = new GameHost(seed: 1, dataDirectory: _dir);
        // Held by the manager, as there is neither a service nor a connection yet.
        FirebaseAnalyticsManager.Instance.EmitEvent(new on_round_change { currency = 7 });

        var connection = LocalAnalyticsConnection.Ensure();
        Assert.Same(connection, LocalAnalyticsConnection.Ensure());
        // Opening the connection does not by itself release held events; only the notice raised
        // next does.
        Assert.Equal(FirebaseAnalyticsManager.State.Uninitialised, FirebaseAnalyticsManager.Instance.CurrentState);
        quillonPlusSystem.RaiseFirebaseInitialize();
        FirebaseAnalyticsManager.Instance.EmitEvent(new on_round_change { currency = 8 });
        // Hears the quit after the connection, as the play-time tracker does in the game.
        new GameObject("quitter").AddComponent<EmitsOnQuit>();
        host.Step(1f / 60);
        // The component emits 9 from inside the quit, so the file must still accept writes at that
        // point.
        host.Quit();

        Assert.Equal(FirebaseAnalyticsManager.State.Initialised, FirebaseAnalyticsManager.Instance.CurrentState);
        var lines = Lines(Path.Combine(_dir, "analytics", "events.jsonl"));
        // 7 was held and flushed, 8 was sent directly and 9 came during the quit, and they must be
        // stored in that order.
        Assert.Equal([7, 8, 9], lines.Select(l => l.GetProperty("params").GetProperty("currency").GetInt32()));
    }

    private sealed class EmitsOnQuit : Component
    {
        protected override void OnApplicationQuit() => FirebaseAnalyticsManager.Instance.EmitEvent(new on_round_change { currency = 9 });
    }

    /// <summary>
    /// Pairs what the file holds before opening with what must be left of it. A line counts as
    /// whole only if it ends in a newline, so everything after the last newline goes, and with no
    /// newline at all nothing stays. The 10,000 characters make the search for that newline go a
    /// long way back.
    /// </summary>
    public static TheoryData<string, string> Tails => new()
    {
        { "", "" },
        { "{\"event\":\"a\"}\n", "{\"event\":\"a\"}\n" },
        { "{\"event\":\"a\"}\n{\"event\":\"b\",\"par", "{\"event\":\"a\"}\n" },
        { "{\"event\":\"torn first", "" },
        { "{\"event\":\"a\"}\n" + new string('x', 10_000), "{\"event\":\"a\"}\n" },
    };

    [Theory]
    [MemberData(nameof(Tails))]
    public void A_torn_last_line_is_cut_when_the_file_is_opened_and_new_lines_start_clean(string before, string kept)
    {
        var path = Path.Combine(_dir, "events.jsonl");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(path, before);
        var warnings = new List<string>();
        void Sink(LogLevel level, string message) { if (level == LogLevel.Warning && message.Contains(path)) warnings.Add(message); }
        Log.AddSink(Sink);
        try
        {
            using var sink = new JsonLinesAnalyticsService(path);
            Assert.True(sink.Open());
            // Writes one line after the kept text. The parse below takes everything from that
            // point as a single JSON value, so leftovers of the torn line would make it fail.
            sink.SetUserId("after");
        }
        finally { Log.RemoveSink(Sink); }

        var text = File.ReadAllText(path);
        Assert.StartsWith(kept, text);
        Assert.Equal("after", JsonDocument.Parse(text[kept.Length..]).RootElement.GetProperty("user_id").GetString());
        // A warning is due only when something was cut; an empty or whole file opens without one.
        Assert.Equal(before == kept ? 0 : 1, warnings.Count);
    }

    [Fact]
    public void Two_writers_on_one_file_append_whole_lines_and_overwrite_none()
    {
        var path = Path.Combine(_dir, "events.jsonl");
        using var first = new JsonLinesAnalyticsService(path);
        using var second = new JsonLinesAnalyticsService(path);
        Assert.True(first.Open());
        Assert.True(second.Open());

        // Both sinks stay open and take turns, so a writer that relied on its own remembered file
        // position would overwrite the other's lines. Two times 200 writes must give 400 lines.
        for (var i = 0; i < 200; i++)
        {
            first.SetUserProperty("first", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            second.SetUserProperty("second", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var lines = Lines(path);
        Assert.Equal(400, lines.Count);
        // Checks that the second writer's values are all there and still in the order 0 to 199.
        Assert.Equal(Enumerable.Range(0, 200).Select(i => $"{i}"), lines.Where(l => l.GetProperty("user_property").GetString() == "second").Select(l => l.GetProperty("value").GetString()));
    }

    [Fact]
    public void Without_a_sink_or_an_uploader_no_service_is_set()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "analytics"), "blocks the folder");
        using var host = new GameHost(seed: 1, dataDirectory: _dir);

        // The blocked folder keeps the sink from opening. Ensure must get through that without
        // throwing and leave the host without a service.
        LocalAnalyticsConnection.Ensure();

        Assert.Null(host.GetService<IAnalyticsService>());
    }
}
