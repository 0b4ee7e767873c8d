/*
 * Checks that a failure repeated thousands of times yields only a few log lines without losing
 * count. A hand-moved clock lets 200 seconds pass at once, and LogCapture collects the lines
 * through the unique subject.
 */
namespace Jabbo.Engine.Tests.Settings;

public sealed class RepeatedFailureLogTests : IDisposable
{
    private readonly string _subject = "store-" + Guid.NewGuid().ToString("N");
    private readonly LogCapture _log;
    private readonly ManualClock _clock = new();

    public RepeatedFailureLogTests() => _log = new LogCapture(_subject);

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Each_kind_is_written_once_then_counted_now_and_then_and_a_recovery_once()
    {
        var failures = new RepeatedFailureLog(_subject, TimeSpan.FromMinutes(1), _clock);

        // The full messages come at i = 0. Counts follow at 60, 120 and 180 s; the first covers i
        // = 1 to 600, so 600 read-only failures and the one full disk at 500.
        for (var i = 0; i < 2000; i++)
        {
            failures.Failed("read-only", "cannot save (attempt to write a readonly database)");
            if (i % 500 == 0) failures.Failed("disk full", "cannot save (database or disk is full)");
            _clock.Advance(TimeSpan.FromMilliseconds(100)); // 200 s in all
        }

        failures.Succeeded("works again");
        // The second success in a row must stay silent.
        failures.Succeeded("works again");

        var errors = _log.Errors;
        Assert.Equal(2, errors.Count(e => e.Contains("cannot save")));
        var counts = errors.Where(e => e.Contains("still failing")).ToList();
        Assert.Equal(3, counts.Count);
        Assert.Contains("600 more 'read-only' failures, 1 more 'disk full' failures", counts[0]);
        // The recovery line carries the remainder: 1999 - 3 × 600 = 199 read-only failures.
        var recovered = Assert.Single(_log.Infos);
        Assert.Contains("works again", recovered);
        // Every failure after the first of its kind is in exactly one count.
        Assert.Equal(1999, counts.Append(recovered).Sum(c => Number(c, "read-only")));
        Assert.Equal(3, counts.Append(recovered).Sum(c => Number(c, "disk full")));
    }

    private static int Number(string line, string kind)
    {
        // Reads the number before the words: "600 more 'read-only'" gives 600. A line without that
        // kind counts as 0, so the sums can take in every line.
        var at = line.IndexOf($" more '{kind}'", StringComparison.Ordinal);
        if (at < 0) return 0;
        var start = line.LastIndexOf(' ', at - 1) + 1;
        return int.Parse(line[start..at]);
    }

    private sealed class ManualClock : TimeProvider
    {
        private DateTimeOffset _now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => _now;
        public void Advance(TimeSpan by) => _now += by;
    }
}
