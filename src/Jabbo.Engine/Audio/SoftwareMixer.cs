using System.Numerics;

namespace Jabbo.Engine.Audio;

/// <summary>
/// Renders the playing sources into one stereo float block: each voice is resampled (linear interpolation) for
/// its clip rate and pitch, scaled and panned, summed into its group's bus; buses are filtered, scaled by their
/// volume and summed into their parents, masters into the output. Gains ramp across a block so that changes
/// made once per frame do not click. Nothing is allocated per block once every group has been seen.
/// </summary>
internal sealed class SoftwareMixer
{
    public const int MaxBlockFrames = 1024;

    private readonly Dictionary<AudioMixerGroup, MixBus> _buses = new(ReferenceEqualityComparer.Instance);
    /// <summary>Deepest groups first, so that children are summed into parents before the parents are processed.</summary>
    private readonly List<MixBus> _order = new();
    private AudioSource[] _ranked = new AudioSource[64];

    public int MaxRealVoices { get; set; } = 64;

    public void Reset()
    {
        foreach (var bus in _order) bus.Reset();
    }

    public void Mix(Span<float> output, int frames, int rate, List<AudioSource> sources, Transform? listener, double now)
    {
        output.Clear();
        foreach (var bus in _order) bus.Active = false;
        var priorityCutoff = PriorityCutoff(sources, out var cutoffSlots);

        foreach (var source in sources)
        {
            if (!source.IsPlaying) continue;
            var audible = source.Priority < priorityCutoff || (source.Priority == priorityCutoff && cutoffSlots-- > 0);
            var bus = source.OutputAudioMixerGroup is { } group ? BusFor(group) : null;
            var target = bus == null ? output : bus.Open(frames);
            VoiceMixer.Mix(source, target, frames, rate, listener, audible);
        }

        foreach (var bus in _order)
        {
            if (!bus.Active) continue;
            var into = bus.Parent == null ? output : bus.Parent.Open(frames);
            bus.Process(into, frames, rate, now);
        }

        foreach (ref var sample in output) sample = Math.Clamp(sample, -1f, 1f);
    }

    /// <summary>
    /// With more playing sources than voices, only the most important are heard: those with a priority number
    /// below the cutoff, and the first <paramref name="slots"/> of those exactly at it.
    /// </summary>
    private int PriorityCutoff(List<AudioSource> sources, out int slots)
    {
        slots = 0;
        var playing = 0;
        foreach (var s in sources)
            if (s.IsPlaying) playing++;
        if (playing <= MaxRealVoices) return int.MaxValue;

        if (_ranked.Length < playing) _ranked = new AudioSource[Math.Max(playing, _ranked.Length * 2)];
        var n = 0;
        foreach (var s in sources)
        {
            if (!s.IsPlaying) continue;
            var i = n++;
            while (i > 0 && _ranked[i - 1].Priority > s.Priority)
            {
                _ranked[i] = _ranked[i - 1];
                i--;
            }
            _ranked[i] = s;
        }
        var cutoff = _ranked[MaxRealVoices - 1].Priority;
        for (var i = 0; i < MaxRealVoices; i++)
            if (_ranked[i].Priority == cutoff) slots++;
        Array.Clear(_ranked, 0, n);
        return cutoff;
    }

    private MixBus BusFor(AudioMixerGroup group, int depth = 0) =>
        _buses.TryGetValue(group, out var bus) ? bus : AddBus(group, depth);

    // Apart from the lookup, so that the lookup every voice makes every block allocates nothing.
    private MixBus AddBus(AudioMixerGroup group, int depth)
    {
        MixBus? parent = null;
        if (group.Parent != null)
        {
            if (depth < 32) parent = BusFor(group.Parent, depth + 1);
            else Log.Warning($"mixer group '{group.name}' has its parents in a loop; it goes straight to the output");
        }
        var bus = new MixBus(group, parent);
        _buses[group] = bus;
        var at = _order.FindIndex(b => b.Depth < bus.Depth);
        _order.Insert(at < 0 ? _order.Count : at, bus);
        return bus;
    }
}

/// <summary>One group's summing buffer with its filter and gain state.</summary>
internal sealed class MixBus(AudioMixerGroup group, MixBus? parent)
{
    private const float LowpassBypass = 20000f;

    private readonly float[] _buffer = new float[SoftwareMixer.MaxBlockFrames * 2];
    private float _lastGain;
    private bool _hasLastGain;
    private float _lowLeft, _lowRight;

    public AudioMixerGroup Group { get; } = group;
    public MixBus? Parent { get; } = parent;
    public int Depth { get; } = parent == null ? 0 : parent.Depth + 1;
    public bool Active;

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
        _hasLastGain = false;
        _lowLeft = _lowRight = 0f;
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

        var target = Group.Mute ? 0f : Decibels.ToGain(Group.VolumeParameter.Value(now));
        var gain = _hasLastGain ? _lastGain : target;
        var step = (target - gain) / frames;
        for (var i = 0; i < buffer.Length; i += 2)
        {
            into[i] += buffer[i] * gain;
            into[i + 1] += buffer[i + 1] * gain;
            gain += step;
        }
        _lastGain = target;
        _hasLastGain = true;
    }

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

/// <summary>Renders one source into a bus: delayed start, gains, resampling, looping and the end of the clip.</summary>
internal static class VoiceMixer
{
    public static void Mix(AudioSource s, Span<float> bus, int frames, int rate, Transform? listener, bool audible)
    {
        var clip = s.Clip;
        var data = clip?.Data;
        if (clip == null || data == null || clip.Samples == 0)
        {
            s.Stop();
            return;
        }

        var offset = 0;
        if (s.IsScheduled)
        {
            var delayFrames = (long)Math.Round(s.DelaySeconds * rate);
            if (delayFrames >= frames)
            {
                s.DelaySeconds -= frames / (double)rate;
                return;
            }
            offset = (int)delayFrames;
            s.DelaySeconds = 0;
            s.BeginPlaying();
        }

        var count = frames - offset;
        var step = clip.Frequency / (double)rate * s.Pitch;
        var pos = s.Position;
        bool running;
        if (!audible || s.Mute)
        {
            running = Advance(ref pos, step * count, clip.Samples, s.Loop);
            s.HasLastGain = false;
        }
        else
        {
            TargetGains(s, listener, out var left, out var right);
            var startLeft = s.HasLastGain ? s.LastGainLeft : left;
            var startRight = s.HasLastGain ? s.LastGainRight : right;
            s.LastGainLeft = left;
            s.LastGainRight = right;
            s.HasLastGain = true;
            var target = bus.Slice(offset * 2, count * 2);
            var ramp = new Ramp(startLeft, startRight, (left - startLeft) / count, (right - startRight) / count);
            running = clip.Channels == 1
                ? MixMono(data, clip.Samples, ref pos, step, s.Loop, target, count, ramp)
                : MixStereo(data, clip.Samples, ref pos, step, s.Loop, target, count, ramp);
        }
        if (running) s.Position = pos;
        else s.Stop();
    }

    private readonly record struct Ramp(float Left, float Right, float LeftStep, float RightStep);

    /// <summary>Moves the read position without producing sound; false when a one-shot clip has ended.</summary>
    private static bool Advance(ref double pos, double frames, int length, bool loop)
    {
        pos += frames;
        if (pos < length) return true;
        if (!loop) return false;
        pos %= length;
        return true;
    }

    private static bool MixMono(float[] data, int length, ref double pos, double step, bool loop, Span<float> bus, int count, Ramp ramp)
    {
        float gl = ramp.Left, gr = ramp.Right;
        for (var i = 0; i < count; i++)
        {
            if (pos >= length)
            {
                if (!loop) return false;
                pos %= length;
            }
            var index = (int)pos;
            var frac = (float)(pos - index);
            var next = index + 1 < length ? index + 1 : loop ? 0 : index;
            var a = data[index];
            var v = a + (data[next] - a) * frac;
            bus[i * 2] += v * gl;
            bus[i * 2 + 1] += v * gr;
            gl += ramp.LeftStep;
            gr += ramp.RightStep;
            pos += step;
        }
        return true;
    }

    private static bool MixStereo(float[] data, int length, ref double pos, double step, bool loop, Span<float> bus, int count, Ramp ramp)
    {
        float gl = ramp.Left, gr = ramp.Right;
        for (var i = 0; i < count; i++)
        {
            if (pos >= length)
            {
                if (!loop) return false;
                pos %= length;
            }
            var index = (int)pos;
            var frac = (float)(pos - index);
            var next = index + 1 < length ? index + 1 : loop ? 0 : index;
            float l0 = data[index * 2], r0 = data[index * 2 + 1];
            bus[i * 2] += (l0 + (data[next * 2] - l0) * frac) * gl;
            bus[i * 2 + 1] += (r0 + (data[next * 2 + 1] - r0) * frac) * gr;
            gl += ramp.LeftStep;
            gr += ramp.RightStep;
            pos += step;
        }
        return true;
    }

    /// <summary>
    /// Left and right gain of a source: its volume, faded towards the distance rolloff and its stereo pan towards
    /// the direction of the listener by the spatial blend. Centre pan keeps both channels at full level.
    /// </summary>
    internal static void TargetGains(AudioSource s, Transform? listener, out float left, out float right)
    {
        var volume = s.Volume;
        var pan = s.PanStereo;
        var blend = s.SpatialBlend;
        if (blend > 0f)
        {
            var relative = s.Transform.Position - (listener?.Position ?? Vector3.Zero);
            if (listener != null) relative = Vector3.Transform(relative, Quaternion.Inverse(listener.Rotation));
            var distance = relative.Length();
            var positional = distance > 1e-4f ? relative.X / distance : 0f;
            positional *= 1f - MathF.Min(s.Spread, 180f) / 180f;
            volume *= 1f + (Rolloff(s, distance) - 1f) * blend;
            pan += (positional - pan) * blend;
        }
        left = volume * (pan > 0f ? 1f - pan : 1f);
        right = volume * (pan < 0f ? 1f + pan : 1f);
    }

    internal static float Rolloff(AudioSource s, float distance)
    {
        var min = s.MinDistance;
        var max = MathF.Max(s.MaxDistance, min);
        var d = Math.Clamp(distance, min, max);
        return s.RolloffMode == AudioRolloffMode.Linear
            ? max > min ? 1f - (d - min) / (max - min) : 1f
            : min / d;
    }
}
