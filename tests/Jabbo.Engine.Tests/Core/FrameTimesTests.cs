/*
 * Feeds frame durations to FrameTimes and checks its count of slow frames, its list of the worst
 * and its closing text, then checks that recording writes no log line for a frame.
 */
namespace Jabbo.Engine.Tests.Core;

/// <summary>The frame tally: slow frames are counted and the worst kept for the closing line, never logged one by one.</summary>
public sealed class FrameTimesTests
{
    [Theory]
    [InlineData("5 30 12 40", 2, "frame 4 40.0 ms, frame 2 30.0 ms")]
    [InlineData("21 22 23 24 25 26 27", 7, "frame 7 27.0 ms, frame 6 26.0 ms, frame 5 25.0 ms, frame 4 24.0 ms, frame 3 23.0 ms")]
    [InlineData("90 21 21 21 21 21 50", 7, "frame 1 90.0 ms, frame 7 50.0 ms, frame 2 21.0 ms, frame 3 21.0 ms, frame 4 21.0 ms")]
    [InlineData("20 1", 0, null)]
    public void Slow_frames_are_counted_and_the_worst_five_kept_slowest_first(string milliseconds, long slow, string? worst)
    {
        var times = new FrameTimes();
        // Frames are numbered from 1 in the order recorded. Exactly 20 ms is not slow, and among
        // equal times the earlier frame is kept, as with frames 2, 3 and 4 in the third case.
        foreach (var ms in milliseconds.Split(' ')) times.Record(double.Parse(ms));

        Assert.Equal(slow, times.SlowFrames);
        Assert.Equal(worst, times.Worst.Count == 0 ? null : string.Join(", ", times.Worst.Select(w => $"frame {w.Frame} {w.Milliseconds:0.0} ms")));
        Assert.EndsWith(worst is null ? $"{slow} over 20 ms" : "; worst: " + worst, times.ToString());
    }

    [Fact]
    public void A_run_of_slow_frames_logs_nothing_while_it_runs()
    {
        var lines = new List<string>();
        // The log is shared by the whole process, so only lines starting with "frame " are kept,
        // under a lock in case other threads log meanwhile.
        void Sink(LogLevel level, string line) { if (line.StartsWith("frame ")) lock (lines) lines.Add(line); }
        Log.AddSink(Sink);
        try
        {
            var times = new FrameTimes();
            // Each duration is above 20 ms, so every one of the 200 counts as slow.
            for (var i = 0; i < 200; i++) times.Record(22.4);
        }
        finally { Log.RemoveSink(Sink); }
        Assert.Empty(lines);
    }
}
