using System.Numerics;

namespace Jabbo.Engine.Audio;

/// <summary>
/// Renders one source into a bus: delayed start, gains ramped to their targets, band-limited resampling,
/// looping, the end of the clip, and the fading tail of whatever the source stopped sounding.
/// </summary>
internal static class VoiceMixer
{
    private const float Sqrt2 = 1.41421356f;

    public static void Mix(AudioSource s, Span<float> bus, int frames, int rate, Transform? listener)
    {
        var ramp = GainRamp.RampFrames(rate);
        if (s.Tail.IsActive) MixTail(ref s.Tail, bus, rate, ramp);
        if (!s.IsPlaying) return;

        var clip = s.Clip;
        var data = clip?.Data;
        if (clip == null || data == null || clip.Samples == 0)
        {
            s.Finish();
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
        float left = 0f, right = 0f;
        if (s.Audible && !s.Mute && step > 0) TargetGains(s, listener, out left, out right);
        s.Gain.Aim(left, right, ramp);

        var pos = s.Position;
        bool running;
        if (s.Gain.IsSilent) running = Advance(ref pos, step * count, clip.Samples, s.Loop);
        else running = Render(clip, data, ref pos, step, s.Loop, bus.Slice(offset * 2, count * 2), ref s.Gain);
        if (running) s.Position = pos;
        else s.Finish();
    }

    private static void MixTail(ref VoiceTail tail, Span<float> bus, int rate, int ramp)
    {
        var clip = tail.Clip!;
        var data = clip.Data;
        if (tail.Remaining < 0) tail.Remaining = ramp;
        var count = Math.Min(tail.Remaining, bus.Length / 2);
        if (data == null || count <= 0)
        {
            tail = default;
            return;
        }
        var gain = new GainRamp
        {
            Left = tail.Left, Right = tail.Right, TargetLeft = 0f, TargetRight = 0f,
            StepLeft = -tail.Left / tail.Remaining, StepRight = -tail.Right / tail.Remaining, Remaining = tail.Remaining,
        };
        var step = clip.Frequency / (double)rate * tail.Pitch;
        var running = Render(clip, data, ref tail.Position, step, tail.Loop, bus[..(count * 2)], ref gain);
        tail.Left = gain.Left;
        tail.Right = gain.Right;
        tail.Remaining -= count;
        if (!running || tail.Remaining <= 0) tail = default;
    }

    /// <summary>Moves the read position without producing sound; false when a one-shot clip has ended.</summary>
    private static bool Advance(ref double pos, double frames, int length, bool loop)
    {
        pos += frames;
        if (pos < length) return true;
        if (!loop) return false;
        pos %= length;
        return true;
    }

    /// <summary>Adds the voice to the bus, ramping its gains; false when a one-shot clip has ended.</summary>
    private static bool Render(AudioClip clip, float[] data, ref double pos, double step, bool loop, Span<float> bus, ref GainRamp gain)
    {
        var frames = bus.Length / 2;
        var ramped = Math.Min(gain.Remaining, frames);
        var kernel = SincKernel.For(step);
        Span<float> scratch = stackalloc float[SincKernel.Taps * 2];
        var running = Segment(clip, data, ref pos, step, loop, bus[..(ramped * 2)], gain.Left, gain.Right, gain.StepLeft, gain.StepRight, kernel, scratch);
        gain.Advance(ramped);
        if (running && ramped < frames)
            running = Segment(clip, data, ref pos, step, loop, bus[(ramped * 2)..], gain.Left, gain.Right, 0f, 0f, kernel, scratch);
        return running;
    }

    private static bool Segment(AudioClip clip, float[] data, ref double pos, double step, bool loop, Span<float> bus,
        float gl, float gr, float stepLeft, float stepRight, SincKernel kernel, Span<float> scratch)
    {
        var length = clip.Samples;
        var stereo = clip.Channels == 2;
        // At the clip's own rate and on a whole frame, the samples are taken as they are.
        var exact = step == 1.0 && pos == Math.Floor(pos);
        for (var i = 0; i < bus.Length; i += 2)
        {
            if (pos >= length)
            {
                if (!loop) return false;
                pos %= length;
            }
            var index = (int)pos;
            var frac = (float)(pos - index);
            float l, r;
            if (stereo)
            {
                if (exact)
                {
                    l = data[index * 2];
                    r = data[index * 2 + 1];
                }
                else kernel.Stereo(Taps(data, 2, index, length, loop, scratch), frac, out l, out r);
            }
            else
            {
                l = r = exact ? data[index] : kernel.Mono(Taps(data, 1, index, length, loop, scratch), frac);
            }
            bus[i] += l * gl;
            bus[i + 1] += r * gr;
            gl += stepLeft;
            gr += stepRight;
            pos += step;
        }
        return true;
    }

    /// <summary>The frames the kernel reads around <paramref name="index"/>: in place, or gathered across the clip's ends.</summary>
    private static ReadOnlySpan<float> Taps(float[] data, int channels, int index, int length, bool loop, Span<float> scratch)
    {
        var first = index - SincKernel.Before;
        if (first >= 0 && first + SincKernel.Taps <= length) return data.AsSpan(first * channels, SincKernel.Taps * channels);
        for (var k = 0; k < SincKernel.Taps; k++)
        {
            var j = first + k;
            var inside = j >= 0 && j < length;
            if (!inside && loop)
            {
                j %= length;
                if (j < 0) j += length;
                inside = true;
            }
            for (var c = 0; c < channels; c++) scratch[k * channels + c] = inside ? data[j * channels + c] : 0f;
        }
        return scratch[..(SincKernel.Taps * channels)];
    }

    /// <summary>
    /// Left and right gain of a source: its volume, faded towards the distance rolloff and its stereo pan towards
    /// the direction of the listener by the spatial blend. The pan keeps the power constant: the centre plays at
    /// full level in both channels, a hard pan at +3 dB in one. Anything that is not a number is silence.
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
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        left = volume * Sqrt2 * MathF.Cos(angle);
        right = volume * Sqrt2 * MathF.Sin(angle);
        if (pan <= -1f) right = 0f;
        if (pan >= 1f) left = 0f;
        if (pan == 0f) left = right = volume;
        if (!float.IsFinite(left) || !float.IsFinite(right)) left = right = 0f;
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
