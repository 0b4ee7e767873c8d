namespace Jabbo.Engine.Audio;

/// <summary>
/// Where the mixed stereo stream goes. Each frame the engine calls <see cref="BeginFrame"/>, then renders and
/// writes blocks until <see cref="FramesWanted"/> is 0.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Output frames per second.</summary>
    int SampleRate { get; }

    /// <summary>Told once per frame how much real time has passed.</summary>
    void BeginFrame(float unscaledDeltaTime);

    /// <summary>Frames the output takes right now.</summary>
    int FramesWanted { get; }

    /// <summary>Takes interleaved stereo samples (left, right), at most <see cref="FramesWanted"/> frames.</summary>
    void Write(ReadOnlySpan<float> interleavedStereo);

    /// <summary>Frames already written that the listener had not heard as the frame began; 0 for an output that plays at once.</summary>
    int FramesAhead => 0;

    /// <summary>
    /// How far behind its trigger every new sound is placed, in frames, so that it lands at the same distance
    /// whatever <see cref="FramesAhead"/> is at the moment; 0 for an output that plays at once.
    /// </summary>
    int LatencyFrames => 0;

    /// <summary>
    /// Every sample matters more than time (a capture that tests listen to): a streamed voice waits for its
    /// decoder, and a clip decoding in the background for its decode, instead of skipping a block. A device or a
    /// headless run never waits.
    /// </summary>
    bool WaitsForStreams => false;

    /// <summary>
    /// Before a frame known to run long (a scene being built), frames the output takes beyond its usual fill so
    /// that what plays goes on through it; from then on it counts them as held over, not as its usual delay.
    /// 0 for an output that is never starved by a long frame.
    /// </summary>
    int BeginHoldOver() => 0;
}
