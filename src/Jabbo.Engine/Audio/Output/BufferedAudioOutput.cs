using System.Diagnostics;

namespace Jabbo.Engine.Audio;

/// <summary>
/// An output for a device that pulls sound on its own thread. Each frame the game tops a small ring up to what
/// the device will take before the next frame, and the device's callback takes from it without a lock. The ring
/// stays short, so a sound triggered in a frame is heard a few milliseconds later; the device's pulls are timed,
/// so the engine can place each new sound at the same distance from its trigger whatever the device's rhythm.
/// </summary>
public sealed class BufferedAudioOutput : IAudioOutput
{
    /// <summary>Slack beyond one device pull and one frame, for a frame that runs a little late.</summary>
    private const double MarginSeconds = 0.002;
    private const double LongestFrameSeconds = 0.05;
    private const int FramesRemembered = 30;
    private const double BurstSeconds = 0.001;
    /// <summary>How much onsets may vary, spent to shorten the delay.</summary>
    private const double JitterSeconds = 0.003;
    /// <summary>What a long frame (a scene being built) is bridged with.</summary>
    private const double HoldOverSeconds = 0.75;

    private readonly StreamRing _ring;
    private readonly Func<double> _clock;
    private readonly float[] _recentFrames = new float[FramesRemembered];
    private readonly int[] _recentAhead = new int[FramesRemembered * 4];
    private int _recentAt, _aheadAt;
    private int _largestPull;
    // The device's latest burst of pulls: when it began, where in the stream and how long it is. Written by the
    // device's thread only; the version is odd while it writes, so the game's reads retry rather than lock.
    private long _pullStart;
    private int _pullFrames;
    private double _pullTime = double.NaN;
    private int _pullVersion;
    private long _dropouts;
    private bool _holdingOver;

    /// <param name="clock">Seconds on the clock the device's pulls are timed with; a stopwatch when not given.</param>
    public BufferedAudioOutput(int sampleRate = AudioEngine.DefaultSampleRate, Func<double>? clock = null)
    {
        SampleRate = sampleRate > 0 ? sampleRate : throw new ArgumentOutOfRangeException(nameof(sampleRate));
        _ring = new StreamRing((int)(sampleRate * HoldOverSeconds));
        _clock = clock ?? (() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        _largestPull = sampleRate / 200;
    }

    public int SampleRate { get; }

    /// <summary>Pulls the device asked for more than the ring held (heard as a gap).</summary>
    public long Dropouts => Interlocked.Read(ref _dropouts);

    /// <summary>Notes the frame's length and how far ahead of the listener the stream is as the frame's mix begins.</summary>
    public void BeginFrame(float unscaledDeltaTime)
    {
        FramesAhead = MeasureAhead();
        // What was held over drains first: neither the long frame it bridged nor the delay it causes while it drains
        // is the game's or the device's rhythm, so neither is learnt.
        if (_holdingOver && FramesAhead > UsualFill) return;
        _holdingOver = false;
        _recentFrames[_recentAt] = Math.Clamp(unscaledDeltaTime, 0f, (float)LongestFrameSeconds);
        _recentAt = (_recentAt + 1) % FramesRemembered;
        _recentAhead[_aheadAt] = FramesAhead;
        _aheadAt = (_aheadAt + 1) % _recentAhead.Length;
    }

    public int BeginHoldOver()
    {
        _holdingOver = true;
        return _ring.FreeFrames;
    }

    /// <summary>Enough to last through the longest recent frame plus one device pull and the slack.</summary>
    public int FramesWanted => Math.Max(0, Math.Min(UsualFill, _ring.CapacityFrames) - _ring.Count);

    private int UsualFill
    {
        get
        {
            var longest = 0f;
            foreach (var frame in _recentFrames) longest = MathF.Max(longest, frame);
            return (int)((longest + MarginSeconds) * SampleRate) + Volatile.Read(ref _largestPull);
        }
    }

    /// <summary>Frames between what is written next and what the device played as this frame began.</summary>
    public int FramesAhead { get; private set; }

    private int MeasureAhead()
    {
        double pullTime;
        long pullStart;
        int pullFrames;
        var spin = new SpinWait();
        while (true)
        {
            var version = Volatile.Read(ref _pullVersion);
            pullTime = _pullTime;
            pullStart = _pullStart;
            pullFrames = _pullFrames;
            Interlocked.MemoryBarrier();
            if ((version & 1) == 0 && version == Volatile.Read(ref _pullVersion)) break;
            spin.SpinOnce();
        }
        if (double.IsNaN(pullTime)) return _ring.Count;
        var played = Math.Clamp((long)((_clock() - pullTime) * SampleRate), 0, pullFrames);
        return (int)(_ring.WrittenTotal - (pullStart + played));
    }

    /// <summary>
    /// Nearly the most a new sound has lately found ahead of it (the device's rhythm and the frames' unevenness
    /// both show in it): every sound is placed this far from its trigger, or as far as it finds when that is more,
    /// so onsets vary by at most <see cref="JitterSeconds"/> while the delay stays as short as it can.
    /// </summary>
    public int LatencyFrames
    {
        get
        {
            var largest = 0;
            foreach (var ahead in _recentAhead) largest = Math.Max(largest, ahead);
            if (largest == 0) largest = 2 * Volatile.Read(ref _largestPull) + (int)(MarginSeconds * SampleRate);
            return Math.Max(0, largest - (int)(JitterSeconds * SampleRate));
        }
    }

    public void Write(ReadOnlySpan<float> interleavedStereo) => _ring.Write(interleavedStereo);

    /// <summary>What the device did, for the log when it closes.</summary>
    public override string ToString() =>
        $"sound output: device pulls of up to {Volatile.Read(ref _largestPull)} frames, new sounds placed " +
        $"{1000.0 * LatencyFrames / SampleRate:0.0} ms after their trigger, {Dropouts} dropouts";

    /// <summary>The device's side, on its own thread: fills <paramref name="into"/>, with silence where the ring ran dry.</summary>
    public void Pull(Span<float> into)
    {
        var now = _clock();
        var frames = into.Length / 2;
        Interlocked.Increment(ref _pullVersion);
        // Pulls within a millisecond belong to one request of the device, which takes them in pieces.
        var continues = !double.IsNaN(_pullTime) && now - _pullTime < BurstSeconds;
        if (continues) _pullFrames += frames;
        else
        {
            _pullTime = now;
            _pullStart = _ring.ReadTotal;
            _pullFrames = frames;
        }
        Interlocked.Increment(ref _pullVersion);
        if (_pullFrames > _largestPull && _pullFrames <= SampleRate / 20) Volatile.Write(ref _largestPull, _pullFrames);
        var got = _ring.Read(into);
        if (got >= frames) return;
        into[(got * 2)..].Clear();
        Interlocked.Increment(ref _dropouts);
    }
}
