namespace Jabbo.Engine.Audio;

/// <summary>Keeps everything it is given, so headless tests can check what was heard.</summary>
public sealed class CapturingAudioOutput(int sampleRate = AudioEngine.DefaultSampleRate) : ClockedAudioOutput(sampleRate), IAudioOutput
{
    private float[] _samples = new float[sampleRate * 2];
    private int _count;

    /// <summary>Interleaved stereo samples captured so far.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, _count);
    public int FrameCount => _count / 2;
    public float Seconds => FrameCount / (float)SampleRate;

    public bool WaitsForStreams => true;

    public float Left(int frame) => _samples[frame * 2];
    public float Right(int frame) => _samples[frame * 2 + 1];

    /// <summary>Root mean square of one channel (0 left, 1 right) between two times in seconds.</summary>
    public float Rms(int channel, float fromSeconds, float toSeconds)
    {
        var (from, to) = Frames(fromSeconds, toSeconds);
        if (to <= from) return 0f;
        double sum = 0;
        for (var f = from; f < to; f++)
        {
            var s = _samples[f * 2 + channel];
            sum += s * s;
        }
        return (float)Math.Sqrt(sum / (to - from));
    }

    /// <summary>Largest absolute sample of one channel between two times in seconds.</summary>
    public float Peak(int channel, float fromSeconds, float toSeconds)
    {
        var (from, to) = Frames(fromSeconds, toSeconds);
        var peak = 0f;
        for (var f = from; f < to; f++) peak = MathF.Max(peak, MathF.Abs(_samples[f * 2 + channel]));
        return peak;
    }

    public void Clear() => _count = 0;

    protected override void Consume(ReadOnlySpan<float> interleavedStereo)
    {
        if (_count + interleavedStereo.Length > _samples.Length)
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _count + interleavedStereo.Length));
        interleavedStereo.CopyTo(_samples.AsSpan(_count));
        _count += interleavedStereo.Length;
    }

    private (int From, int To) Frames(float fromSeconds, float toSeconds) =>
        (Math.Clamp((int)(fromSeconds * SampleRate), 0, FrameCount), Math.Clamp((int)(toSeconds * SampleRate), 0, FrameCount));
}
