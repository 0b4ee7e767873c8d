namespace Jabbo.Engine.Audio;

/// <summary>
/// Interleaved frames handed from one writer thread to one reader thread without a lock (the game's mix to the
/// device, a decoder to the mixer): each side owns its own counter and only reads the other's.
/// </summary>
internal sealed class StreamRing(int capacityFrames, int channels = 2)
{
    private readonly float[] _samples = new float[capacityFrames * channels];
    private long _written, _read;

    public int CapacityFrames { get; } = capacityFrames;
    public int Channels { get; } = channels;

    /// <summary>Frames waiting to be read.</summary>
    public int Count => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Frames the reader has taken so far.</summary>
    public long ReadTotal => Volatile.Read(ref _read);

    public long WrittenTotal => Volatile.Read(ref _written);

    public int FreeFrames => CapacityFrames - Count;

    /// <summary>Writer side, while the reader is known to be idle: drops everything not yet read.</summary>
    public void Clear() => Volatile.Write(ref _written, Volatile.Read(ref _read));

    /// <summary>Writer side: appends as many frames as fit and returns how many that was.</summary>
    public int Write(ReadOnlySpan<float> interleaved)
    {
        var written = _written;
        var frames = Math.Min(interleaved.Length / Channels, CapacityFrames - (int)(written - Volatile.Read(ref _read)));
        Copy(interleaved[..(frames * Channels)], written, toRing: true, default);
        Volatile.Write(ref _written, written + frames);
        return frames;
    }

    /// <summary>Reader side: takes up to <paramref name="into"/>'s length and returns the frames taken.</summary>
    public int Read(Span<float> into)
    {
        var read = _read;
        var frames = Math.Min(into.Length / Channels, (int)(Volatile.Read(ref _written) - read));
        Copy(default, read, toRing: false, into[..(frames * Channels)]);
        Volatile.Write(ref _read, read + frames);
        return frames;
    }

    private void Copy(ReadOnlySpan<float> from, long frame, bool toRing, Span<float> to)
    {
        var length = toRing ? from.Length : to.Length;
        var at = (int)(frame % CapacityFrames) * Channels;
        var first = Math.Min(length, _samples.Length - at);
        if (toRing)
        {
            from[..first].CopyTo(_samples.AsSpan(at));
            from[first..].CopyTo(_samples);
        }
        else
        {
            _samples.AsSpan(at, first).CopyTo(to);
            _samples.AsSpan(0, length - first).CopyTo(to[first..]);
        }
    }
}
