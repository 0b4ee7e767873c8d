namespace Jabbo.Engine.Audio;

/// <summary>One group's summing buffer with its filter, ducking and gain state.</summary>
internal sealed class MixBus(AudioMixerGroup group, MixBus? parent)
{
    private const float LowpassBypass = 20000f;

    private readonly float[] _buffer = new float[SoftwareMixer.MaxBlockFrames * 2];
    private GainRamp _gain;
    private bool _started;
    private float _duck = 1f;
    private float _lowLeft, _lowRight;
    private bool _warned;

    public AudioMixerGroup Group { get; } = group;
    public MixBus? Parent { get; } = parent;
    public int Depth { get; } = parent == null ? 0 : parent.Depth + 1;
    /// <summary>The group whose sound ducks this one, if any.</summary>
    public MixBus? Sidechain;
    /// <summary>The sidechain's parents that are not this bus's own: their levels (a muted effects group) decide what of it is heard.</summary>
    public MixBus[] SidechainParents = [];
    public bool Active;
    /// <summary>Peak of the last block this bus passed on, for the groups it ducks.</summary>
    public float Level;

    /// <summary>The buffer for this block, cleared on its first use in the block.</summary>
    public Span<float> Open(int frames)
    {
        var span = _buffer.AsSpan(0, frames * 2);
        if (!Active)
        {
            span.Clear();
            Active = true;
        }
        return span;
    }

    public void Reset()
    {
        _started = false;
        _duck = 1f;
        _lowLeft = _lowRight = 0f;
        Level = 0f;
    }

    public void Process(Span<float> into, int frames, int rate, double now)
    {
        var buffer = _buffer.AsSpan(0, frames * 2);
        var cutoff = Group.LowpassParameter.Value(now);
        if (cutoff < LowpassBypass) Lowpass(buffer, frames, MathF.Max(10f, cutoff), rate);
        else if (frames > 0)
        {
            _lowLeft = buffer[^2];
            _lowRight = buffer[^1];
        }

        var target = OwnGain(now) * Duck(frames, rate, now);
        if (!float.IsFinite(target))
        {
            if (!_warned) Log.Warning($"mixer group '{Group.name}' was given a level that is not a number; it is silent");
            _warned = true;
            target = 0f;
        }
        if (!_started) _gain = new GainRamp { Left = target, Right = target, TargetLeft = target, TargetRight = target };
        _started = true;
        _gain.Aim(target, target, GainRamp.RampFrames(rate));

        var gain = _gain.Left;
        var peak = 0f;
        for (var i = 0; i < buffer.Length; i += 2)
        {
            var left = buffer[i] * gain;
            var right = buffer[i + 1] * gain;
            into[i] += left;
            into[i + 1] += right;
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(left), MathF.Abs(right)));
            if (i / 2 < _gain.Remaining) gain += _gain.StepLeft;
        }
        _gain.Advance(frames);
        Level = peak;
    }

    /// <summary>The ducking gain for this block: down while the sidechain group sounds above its threshold.</summary>
    private float Duck(int frames, int rate, double now)
    {
        if (Sidechain == null) return 1f;
        var heard = Sidechain.Level;
        foreach (var parent in SidechainParents) heard *= parent.OwnGain(now);
        var ducking = heard > Decibels.ToGain(Group.DuckThreshold);
        var target = ducking ? Decibels.ToGain(Group.DuckVolume) : 1f;
        var seconds = MathF.Max(1e-3f, ducking ? Group.DuckAttack : Group.DuckRelease);
        _duck += (target - _duck) * (1f - MathF.Exp(-frames / (seconds * rate)));
        return _duck;
    }

    /// <summary>The group's own level now, before ducking: 0 when muted.</summary>
    private float OwnGain(double now) => Group.Mute ? 0f : Decibels.ToGain(Group.VolumeParameter.Value(now));

    /// <summary>One-pole low-pass, per channel.</summary>
    private void Lowpass(Span<float> buffer, int frames, float cutoff, int rate)
    {
        var a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);
        float l = _lowLeft, r = _lowRight;
        for (var i = 0; i < frames * 2; i += 2)
        {
            l += a * (buffer[i] - l);
            r += a * (buffer[i + 1] - r);
            buffer[i] = l;
            buffer[i + 1] = r;
        }
        _lowLeft = l;
        _lowRight = r;
    }
}
