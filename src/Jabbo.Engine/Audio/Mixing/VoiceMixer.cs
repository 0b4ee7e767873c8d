using System.Numerics;
using System.Runtime.CompilerServices;

namespace Jabbo.Engine.Audio;

/// <summary>
/// Renders one source into a bus: delayed start, gains ramped to their targets, band-limited resampling,
/// looping, the end of the clip, and the fading tail of whatever the source stopped sounding.
/// </summary>
internal static class VoiceMixer
{
    private const float Sqrt2 = 1.41421356f;

    /// <param name="startOffset">Frames by which a voice started since the last block is held back.</param>
    /// <param name="waitForStreams">A capture that tests listen to (or a hold-over): a voice waits for its stream's decoder or its background decode rather than skip.</param>
    public static void Mix(AudioSource s, Span<float> bus, int frames, int rate, Transform? listener, int startOffset, bool waitForStreams)
    {
        var ramp = GainRamp.RampFrames(rate);
        if (s.Tail.IsActive) MixTail(ref s.Tail, bus, rate, ramp);
        if (!s.IsPlaying) return;
        if (s.Fresh)
        {
            s.Fresh = false;
            s.Postpone(startOffset / (double)rate);
        }

        var clip = s.Clip;
        if (clip == null || clip.Samples == 0)
        {
            s.Finish();
            return;
        }
        var data = clip.IsStreamed ? null : clip.Data;
        // Still decoding in the background: a capture waits for it as for a stream's decoder.
        if (data == null && waitForStreams && clip.LoadState == AudioDataLoadState.Loading && clip.LoadAudioData()) data = clip.Data;
        if (data == null && !clip.IsStreamed)
        {
            // Still decoding in the background: the voice waits, silent, rather than the game thread decoding.
            if (clip.LoadState != AudioDataLoadState.Loading) s.Finish();
            return;
        }
        if (clip.IsStreamed && s.Window!.Count == 0)
        {
            if (waitForStreams) s.Stream!.WaitFor(1);
            if (!s.Stream!.IsReady) return; // still opening its file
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
        var target = bus.Slice(offset * 2, count * 2);

        bool running;
        if (data == null) running = MixStreamed(s, clip, step, target, waitForStreams);
        else
        {
            var pos = s.Position;
            running = s.Gain.IsSilent
                ? Advance(ref pos, step * count, clip.Samples, s.Loop)
                : Render(data, clip.Channels, clip.Samples, ref pos, step, s.Loop, target, ref s.Gain);
            if (running) s.Position = pos;
        }
        if (!running) s.Finish();
    }

    /// <summary>A streamed voice: it plays from its window onto the stream, which it tops up first.</summary>
    private static bool MixStreamed(AudioSource s, AudioClip clip, double step, Span<float> bus, bool wait)
    {
        var stream = s.Stream!;
        var window = s.Window!;
        var count = bus.Length / 2;
        var needed = (int)Math.Ceiling(step * count) + SincKernel.Taps + StreamWindow.Spare;
        if (!window.Fill(stream, needed, wait) && !stream.IsFinished)
        {
            s.Starved = true;
            return true;
        }
        var pos = window.Position;
        var running = s.Gain.IsSilent
            ? Advance(ref pos, step * count, window.Count, loop: false)
            : Render(window.Data, window.Channels, window.Count, ref pos, step, loop: false, bus, ref s.Gain);
        window.Position = Math.Min(pos, window.Count);
        var played = s.StreamOrigin + window.Dropped + window.Position;
        s.Position = s.Loop ? played % clip.Samples : Math.Min(played, clip.Samples);
        return running;
    }

    private static void MixTail(ref VoiceTail tail, Span<float> bus, int rate, int ramp)
    {
        if (tail.Remaining < 0) tail.Remaining = ramp;
        var count = Math.Min(tail.Remaining, bus.Length / 2);
        if (count <= 0)
        {
            tail = default;
            return;
        }
        var gain = new GainRamp
        {
            Left = tail.Left, Right = tail.Right, TargetLeft = 0f, TargetRight = 0f,
            StepLeft = -tail.Left / tail.Remaining, StepRight = -tail.Right / tail.Remaining, Remaining = tail.Remaining,
        };
        var step = tail.Frequency / (double)rate * tail.Pitch;
        var running = Render(tail.Data!, tail.Channels, tail.Length, ref tail.Position, step, tail.Loop, bus[..(count * 2)], ref gain);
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
    private static bool Render(float[] data, int channels, int length, ref double pos, double step, bool loop, Span<float> bus, ref GainRamp gain)
    {
        var frames = bus.Length / 2;
        Span<float> values = stackalloc float[SoftwareMixer.MaxBlockFrames * 2];
        values = values[..(frames * channels)];
        var read = channels == 1
            ? ReadMono(data, length, loop, ref pos, step, values)
            : ReadStereo(data, length, loop, ref pos, step, values);

        var ramped = Math.Min(gain.Remaining, read);
        Accumulate(values, channels, 0, ramped, bus, gain.Left, gain.Right, gain.StepLeft, gain.StepRight);
        gain.Advance(ramped);
        Accumulate(values, channels, ramped, read, bus, gain.Left, gain.Right, 0f, 0f);
        return read == frames;
    }

    private static void Accumulate(ReadOnlySpan<float> values, int channels, int from, int to, Span<float> bus,
        float gl, float gr, float stepLeft, float stepRight)
    {
        if (channels == 1)
            for (var i = from; i < to; i++)
            {
                var v = values[i];
                bus[i * 2] += v * gl;
                bus[i * 2 + 1] += v * gr;
                gl += stepLeft;
                gr += stepRight;
            }
        else
            for (var i = from; i < to; i++)
            {
                bus[i * 2] += values[i * 2] * gl;
                bus[i * 2 + 1] += values[i * 2 + 1] * gr;
                gl += stepLeft;
                gr += stepRight;
            }
    }

    /// <summary>Resampled mono values from <paramref name="pos"/> on; fewer than asked when a one-shot clip ends.</summary>
    private static int ReadMono(float[] data, int length, bool loop, ref double pos, double step, Span<float> values)
    {
        // At the clip's own rate and on a whole frame, the samples are taken as they are.
        var exact = step == 1.0 && pos == Math.Floor(pos);
        var kernel = SincKernel.For(step);
        Span<float> scratch = stackalloc float[SincKernel.Taps];
        for (var i = 0; i < values.Length; i++)
        {
            if (pos >= length)
            {
                if (!loop) return i;
                pos %= length;
            }
            var index = (int)pos;
            values[i] = exact ? data[index] : kernel.Mono(Taps(data, 1, index, length, loop, scratch), (float)(pos - index));
            pos += step;
        }
        return values.Length;
    }

    /// <summary>As <see cref="ReadMono"/>, for interleaved stereo.</summary>
    private static int ReadStereo(float[] data, int length, bool loop, ref double pos, double step, Span<float> values)
    {
        var exact = step == 1.0 && pos == Math.Floor(pos);
        var kernel = SincKernel.For(step);
        Span<float> scratch = stackalloc float[SincKernel.Taps * 2];
        for (var i = 0; i < values.Length; i += 2)
        {
            if (pos >= length)
            {
                if (!loop) return i / 2;
                pos %= length;
            }
            var index = (int)pos;
            if (exact)
            {
                values[i] = data[index * 2];
                values[i + 1] = data[index * 2 + 1];
            }
            else
            {
                kernel.Stereo(Taps(data, 2, index, length, loop, scratch), (float)(pos - index), out var l, out var r);
                values[i] = l;
                values[i + 1] = r;
            }
            pos += step;
        }
        return values.Length / 2;
    }

    /// <summary>The frames the kernel reads around <paramref name="index"/>: in place, or gathered across the clip's ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ReadOnlySpan<float> Taps(float[] data, int channels, int index, int length, bool loop, Span<float> scratch)
    {
        var first = index - SincKernel.Before;
        if (first >= 0 && first + SincKernel.Taps <= length) return data.AsSpan(first * channels, SincKernel.Taps * channels);
        return Gather(data, channels, first, length, loop, scratch);
    }

    private static ReadOnlySpan<float> Gather(float[] data, int channels, int first, int length, bool loop, Span<float> scratch)
    {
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
