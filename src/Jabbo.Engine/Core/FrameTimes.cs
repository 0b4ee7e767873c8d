using System.Diagnostics;

namespace Jabbo.Engine;

/// <summary>
/// How long the host's frames take to run, on the wall clock: a count, the longest, and those over the budget,
/// the first few of which are logged with what the frame was. A headless run reports it at its end.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>Beyond this a frame shows as a hitch, and sound fed frame by frame risks a gap.</summary>
    public const double BudgetMilliseconds = 20;
    private const int SlowFramesLogged = 10;

    private long _started;

    public long Frames { get; private set; }
    public long SlowFrames { get; private set; }
    public double LongestMilliseconds { get; private set; }

    internal void Begin() => _started = Stopwatch.GetTimestamp();

    internal void End()
    {
        var milliseconds = Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
        Frames++;
        LongestMilliseconds = Math.Max(LongestMilliseconds, milliseconds);
        if (milliseconds <= BudgetMilliseconds) return;
        SlowFrames++;
        if (SlowFrames <= SlowFramesLogged) Log.Info($"frame {Frames} took {milliseconds:0.0} ms");
    }

    public override string ToString() =>
        $"frames: {Frames}, longest {LongestMilliseconds:0.0} ms, {SlowFrames} over {BudgetMilliseconds:0} ms";
}
