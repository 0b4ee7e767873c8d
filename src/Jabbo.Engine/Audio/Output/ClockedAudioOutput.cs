namespace Jabbo.Engine.Audio;

/// <summary>An output with no device: it takes as many frames as the real time of each frame is worth.</summary>
public abstract class ClockedAudioOutput(int sampleRate) : IAudioOutput
{
    private double _owed;

    public int SampleRate { get; } = sampleRate > 0 ? sampleRate : throw new ArgumentOutOfRangeException(nameof(sampleRate));

    public void BeginFrame(float unscaledDeltaTime) => _owed += Math.Max(0f, unscaledDeltaTime) * (double)SampleRate;

    public int FramesWanted => (int)Math.Min(_owed, int.MaxValue);

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        _owed -= interleavedStereo.Length / 2;
        Consume(interleavedStereo);
    }

    protected abstract void Consume(ReadOnlySpan<float> interleavedStereo);
}

/// <summary>Discards the stream: sounds still play and end on time, silently.</summary>
public sealed class NullAudioOutput(int sampleRate = AudioEngine.DefaultSampleRate) : ClockedAudioOutput(sampleRate)
{
    protected override void Consume(ReadOnlySpan<float> interleavedStereo) { }
}
