using System.Diagnostics;

namespace Jabbo.Engine;

/// <summary>
/// How long the host's frames take to run, on the wall clock: a count, the longest, those over the budget and the
/// worst few of them with their frame numbers. Nothing is logged per frame (a slow machine would flood the log);
/// the window and headless runners log the tally at their end.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>Beyond this a frame shows as a hitch, and sound fed frame by frame risks a gap.</summary>
    public const double BudgetMilliseconds = 20;
    private const int WorstKept = 5;

    private readonly List<(long Frame, double Milliseconds)> _worst = new(WorstKept + 1);
    private long _started;

    public long Frames { get; private set; }
    public long SlowFrames { get; private set; }
    public double LongestMilliseconds { get; private set; }

    /// <summary>The slowest frames over the budget, slowest first, at most five.</summary>
    public IReadOnlyList<(long Frame, double Milliseconds)> Worst => _worst;

    internal void Begin() => _started = Stopwatch.GetTimestamp();

    internal void End() => Record(Stopwatch.GetElapsedTime(_started).TotalMilliseconds);

    internal void Record(double milliseconds)
    {
        Frames++;
        LongestMilliseconds = Math.Max(LongestMilliseconds, milliseconds);
        if (milliseconds <= BudgetMilliseconds) return;
        SlowFrames++;
        if (_worst.Count == WorstKept && milliseconds <= _worst[^1].Milliseconds) return;
        var at = _worst.FindIndex(w => w.Milliseconds < milliseconds);
        _worst.Insert(at < 0 ? _worst.Count : at, (Frames, milliseconds));
        if (_worst.Count > WorstKept) _worst.RemoveAt(WorstKept);
    }

    public override string ToString()
    {
        var tally = $"frames: {Frames}, longest {LongestMilliseconds:0.0} ms, {SlowFrames} over {BudgetMilliseconds:0} ms";
        return _worst.Count == 0 ? tally : tally + "; worst: " + string.Join(", ", _worst.Select(w => $"frame {w.Frame} {w.Milliseconds:0.0} ms"));
    }
}
