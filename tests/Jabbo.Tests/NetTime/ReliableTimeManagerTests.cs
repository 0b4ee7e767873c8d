/*
 * Checks the clock that corrects the device time by an offset fetched from the server's /time
 * route. The fixture's device clock runs an hour ahead of the true time, so a result shows at once
 * which of the two it came from. Tests set the text the server answers, add the manager as a
 * component and step the host until its update is over; retries, refreshes and pauses are then
 * driven by simulated time. Changes of reliability are collected from a static event, and requests
 * are counted from the paths the server recorded.
 */
using Jabbo.Engine;
using Jabbo.NetTime;
using Jabbo.Tests.Account;

namespace Jabbo.Tests.NetTime;

public sealed class ReliableTimeManagerTests : IDisposable
{
    // The true time; the device clock is set an hour ahead of it.
    private static readonly DateTimeOffset s_true = new(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);

    private readonly AccountFixture _game = new(now: s_true.AddHours(1));
    private readonly List<bool> _changes = new();
    /// <summary>
    /// The route reads this field at each request, so a test can change the answer between two
    /// tries. It is the true time in Unix milliseconds.
    /// </summary>
    private string _answer = s_true.ToUnixTimeMilliseconds().ToString();

    public ReliableTimeManagerTests()
    {
        _game.Server.On("/time", _ => (200, _answer));
        ReliableTimeManager.OnReliabilityChanged += _changes.Add;
    }

    public void Dispose() => _game.Dispose();

    private int TimeRequests => _game.Server.Paths.Count(p => p == "/time");

    private ReliableTimeManager Start()
    {
        var manager = new GameObject("time").AddComponent<ReliableTimeManager>();
        // The end of the first update is awaited, not its success: after a bad answer the manager
        // is returned while still unreliable.
        Assert.True(_game.Until(() => !manager.IsUpdating));
        return manager;
    }

    [Fact]
    public void With_the_device_clock_an_hour_ahead_the_timestamp_is_the_servers()
    {
        var manager = Start();

        Assert.True(manager.GetTimestamp(out var timestamp));
        Assert.Equal(s_true.ToUnixTimeSeconds(), timestamp);
        Assert.True(manager.GetTime(out var time));
        Assert.Equal(s_true.UtcDateTime, time);
        Assert.Equal([true], _changes);
    }

    [Fact]
    public void Before_an_answer_the_device_time_is_given_as_unreliable()
    {
        // With the answer held back the request stays open, which keeps the manager in its
        // updating state for the checks.
        _game.Server.Hold = new TaskCompletionSource();
        var manager = new GameObject("time").AddComponent<ReliableTimeManager>();
        _game.Host.Step(1f / 60);

        Assert.True(manager.IsUpdating);
        Assert.False(manager.GetTimestamp(out var timestamp));
        // GetTimestamp returns false yet still fills in a usable value, the uncorrected device
        // time one hour ahead.
        Assert.Equal(s_true.AddHours(1).ToUnixTimeSeconds(), timestamp);
        _game.Server.Hold.SetResult();
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("12.5")]
    [InlineData("")]
    public void A_malformed_answer_is_unreliable_and_retried_five_seconds_later(string answer)
    {
        _answer = answer;
        var manager = Start();
        Assert.False(manager.IsReliable);
        Assert.Equal(1, TimeRequests);

        // 4.8 seconds stay short of the retry delay of 5, and the further 0.4 make 5.2 and pass
        // it.
        _game.Host.RunFor(4.8f);
        Assert.Equal(1, TimeRequests);
        _answer = s_true.ToUnixTimeMilliseconds().ToString();
        _game.Host.RunFor(0.4f);
        Assert.True(_game.Until(() => manager.IsReliable));
        Assert.Equal(2, TimeRequests);

        // Once the answer is good the five-second retries stop, so 20 more seconds bring no third
        // request.
        _game.Host.RunFor(20f);
        Assert.Equal(2, TimeRequests);
    }

    [Fact]
    public void A_server_out_of_reach_keeps_retrying_until_it_answers()
    {
        _game.Server.Down = true;
        var manager = Start();
        _game.Host.RunFor(5.1f);
        // The server records a request before it refuses it, so failed tries count in TimeRequests
        // too.
        Assert.True(_game.Until(() => TimeRequests == 2 && !manager.IsUpdating));
        Assert.False(manager.IsReliable);
        // The clock was unreliable from the start and stayed so, hence no change is announced. The
        // failure is also logged once, not once per try.
        Assert.Empty(_changes);
        Assert.Single(_game.Logs, l => l.Message.StartsWith("network time: update failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pause_distrusts_the_offset_once_and_the_resume_asks_again()
    {
        var manager = Start();

        _game.Host.SendApplicationPause(true);
        // A second pause finds the clock already unreliable and raises nothing. The pause itself
        // asks the server nothing either; that waits for the resume.
        _game.Host.SendApplicationPause(true);
        Assert.Equal([true, false], _changes);
        Assert.Equal(1, TimeRequests);

        _game.Host.SendApplicationPause(false);
        Assert.True(_game.Until(() => manager.IsReliable));
        Assert.Equal(2, TimeRequests);
        Assert.Equal([true, false, true], _changes);
    }

    [Fact]
    public void The_offset_is_refreshed_every_five_minutes()
    {
        Start();
        // The cap on a frame's time is raised to 5 seconds so that the large steps below count in
        // full.
        _game.Host.Time.MaximumDeltaTime = 5f;
        _game.Host.RunFor(295f, 5f);
        // This brings the time since the start to 299.5 seconds, just under the 300 of the
        // refresh; the next second goes past it.
        _game.Host.RunFor(4.5f, 0.25f);
        Assert.Equal(1, TimeRequests);
        _game.Host.RunFor(1f, 0.25f);
        Assert.True(_game.Until(() => TimeRequests == 2));
    }

    [Fact]
    public void A_negative_offset_under_two_seconds_moves_the_timestamp_by_one()
    {
        var device = s_true.AddHours(1);
        _answer = device.AddSeconds(-1.9).ToUnixTimeMilliseconds().ToString();
        var manager = Start();
        Assert.Equal(-1.9, manager.LocalOffset.TotalSeconds, 3);
        manager.GetTimestamp(out var timestamp);
        // The offset is cut toward zero to whole seconds: -1.9 becomes -1. Adding it before
        // dropping the fraction would give a timestamp two seconds lower, as the corrected time is
        // 10:59:58.1 against a device time of 11:00:00.
        Assert.Equal(device.ToUnixTimeSeconds() - 1, timestamp);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var first = Start();
        var second = new GameObject("other").AddComponent<ReliableTimeManager>();
        _game.Host.Step(1f / 60);
        Assert.False(second.IsAlive);
        Assert.Same(first, ReliableTimeManager.Instance);
        // The second manager is gone after one frame without having sent a request of its own.
        Assert.Equal(1, TimeRequests);
        Assert.Equal(0, ReliableTimeManager.ConvertDateTimeToEpochTimestamp(new DateTime(1970, 1, 1)));
        // The milliseconds are dropped, not rounded: 23:59:59.999 gives 86,399 and not 86,400.
        Assert.Equal(86_399, ReliableTimeManager.ConvertDateTimeToEpochTimestamp(new DateTime(1970, 1, 1, 23, 59, 59, 999)));
    }
}
