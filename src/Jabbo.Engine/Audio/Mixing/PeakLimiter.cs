namespace Jabbo.Engine.Audio;

/// <summary>
/// The master bus's last stage: a look-ahead peak limiter that keeps every sample at or below its ceiling. The
/// gain each sample needs is taken as the minimum over the look-ahead window and then averaged over that window,
/// so the gain is down in time for a peak without a step, and it recovers slowly afterwards. Values that are not
/// numbers (a broken source upstream) leave as silence, with one warning.
/// </summary>
internal sealed class PeakLimiter
{
    /// <summary>−1 dBFS: room for the conversion to the device's format.</summary>
    public const float Ceiling = 0.891f;
    private const double LookAheadSeconds = 0.001, ReleaseSeconds = 0.12;

    private readonly int _lookAhead;
    private readonly float _release;
    private readonly float[] _delay;
    private readonly float[] _box;
    private readonly float[] _minValues;
    private readonly long[] _minIndices;
    private int _delayAt, _boxAt, _minHead, _minCount;
    private long _frame;
    private double _boxSum;
    private float _envelope = 1f;
    private bool _warned;

    public PeakLimiter(int rate)
    {
        Rate = rate;
        _lookAhead = Math.Max(1, (int)Math.Round(LookAheadSeconds * rate));
        _release = 1f - MathF.Exp(-1f / (float)(ReleaseSeconds * rate));
        _delay = new float[_lookAhead * 2];
        _box = new float[_lookAhead];
        _minValues = new float[_lookAhead + 2];
        _minIndices = new long[_lookAhead + 2];
        Reset();
    }

    public int Rate { get; }

    /// <summary>The lowest gain applied since the last <see cref="TakeDeepestGain"/>, 1 when nothing was limited.</summary>
    public float DeepestGain { get; private set; } = 1f;

    public float TakeDeepestGain()
    {
        var deepest = DeepestGain;
        DeepestGain = 1f;
        return deepest;
    }

    public void Reset()
    {
        Array.Clear(_delay);
        Array.Fill(_box, 1f);
        _boxSum = _lookAhead;
        _delayAt = _boxAt = _minHead = _minCount = 0;
        _frame = 0;
        _envelope = 1f;
    }

    /// <summary>Limits interleaved stereo in place.</summary>
    public void Process(Span<float> block)
    {
        for (var i = 0; i < block.Length; i += 2)
        {
            var left = Finite(block[i]);
            var right = Finite(block[i + 1]);
            var peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            var needed = peak > Ceiling ? Ceiling / peak : 1f;

            var windowMin = PushMinimum(needed);
            _envelope = windowMin < _envelope ? windowMin : _envelope + (windowMin - _envelope) * _release;
            _boxSum += _envelope - _box[_boxAt];
            _box[_boxAt] = _envelope;
            if (++_boxAt == _lookAhead) _boxAt = 0;
            var gain = (float)(_boxSum / _lookAhead);
            if (gain < DeepestGain) DeepestGain = gain;

            var at = _delayAt * 2;
            block[i] = _delay[at] * gain;
            block[i + 1] = _delay[at + 1] * gain;
            _delay[at] = left;
            _delay[at + 1] = right;
            if (++_delayAt == _lookAhead) _delayAt = 0;
            _frame++;
        }
    }

    private float Finite(float sample)
    {
        if (float.IsFinite(sample)) return sample;
        if (!_warned)
        {
            _warned = true;
            Log.Warning("the mix held a value that is not a number; it is played as silence");
        }
        return 0f;
    }

    /// <summary>Minimum of the needed gains of this frame and the look-ahead frames before it (a monotonic queue).</summary>
    private float PushMinimum(float value)
    {
        var capacity = _minValues.Length;
        while (_minCount > 0)
        {
            var last = _minHead + _minCount - 1;
            if (last >= capacity) last -= capacity;
            if (_minValues[last] < value) break;
            _minCount--;
        }
        var tail = _minHead + _minCount;
        if (tail >= capacity) tail -= capacity;
        _minValues[tail] = value;
        _minIndices[tail] = _frame;
        _minCount++;
        while (_minIndices[_minHead] < _frame - _lookAhead)
        {
            if (++_minHead == capacity) _minHead = 0;
            _minCount--;
        }
        return _minValues[_minHead];
    }
}
