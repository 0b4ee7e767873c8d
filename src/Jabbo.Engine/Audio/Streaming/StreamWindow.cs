namespace Jabbo.Engine.Audio;

/// <summary>
/// The stretch of a streamed clip a voice reads from: frames taken from its stream in order, kept from a little
/// before the read position (the resampler looks back) to a little past the end of the next block.
/// </summary>
internal sealed class StreamWindow(int channels)
{
    /// <summary>Frames kept beyond what a block needs, so a voice that is stopped can still fade out from here.</summary>
    public const int Spare = 512;
    private const int Capacity = SoftwareMixer.MaxBlockFrames * 6 + Spare * 2;

    public readonly float[] Data = new float[Capacity * channels];
    public readonly int Channels = channels;
    /// <summary>Frames held.</summary>
    public int Count;
    /// <summary>Read position within <see cref="Data"/>, in frames.</summary>
    public double Position;
    /// <summary>Frames of the stream dropped from the front since the restart.</summary>
    public long Dropped;

    /// <summary>Starts over at a fresh restart, <paramref name="fraction"/> of a frame in.</summary>
    public void Reset(double fraction)
    {
        Count = 0;
        Dropped = 0;
        Position = fraction;
    }

    /// <summary>
    /// Tops up from the stream until <paramref name="needed"/> frames lie ahead of the read position; false while
    /// short. With <paramref name="wait"/> (output not played in real time) it waits for the decoder instead.
    /// </summary>
    public bool Fill(ClipStream stream, int needed, bool wait)
    {
        var keepFrom = Math.Max(0, (int)Position - SincKernel.Taps);
        if (keepFrom > 0 && (int)Position + needed > Capacity)
        {
            Data.AsSpan(keepFrom * Channels, (Count - keepFrom) * Channels).CopyTo(Data);
            Count -= keepFrom;
            Position -= keepFrom;
            Dropped += keepFrom;
        }
        var want = Math.Min(Capacity, (int)Position + needed) - Count;
        if (want > 0 && wait) stream.WaitFor(want);
        if (want > 0) Count += stream.Read(Data.AsSpan(Count * Channels, want * Channels));
        stream.Nudge();
        return Count >= Math.Min(Capacity, (int)Position + needed);
    }
}
