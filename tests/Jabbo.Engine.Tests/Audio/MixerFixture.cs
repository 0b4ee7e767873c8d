/*
 * Builds a host whose mixer writes to a capturing output, so audio tests can measure the rendered
 * samples without a sound device. A test creates the fixture first, then clips and sources, starts
 * them, moves time on with Render or by stepping Host, and measures a window of the capture.
 * Windows are given in seconds from the start of the capture, and disposing the fixture disposes
 * the host.
 */
using Jabbo.Engine.Audio;

namespace Jabbo.Engine.Tests.Audio;

/// <summary>A headless host whose audio is captured, with helpers for sources and test clips.</summary>
internal sealed class MixerFixture : IDisposable
{
    public const int Rate = 48000;

    public MixerFixture()
    {
        Log.ConsoleEnabled = false;
        Host = new GameHost(seed: 1);
        Output = new CapturingAudioOutput(Rate);
        Engine = AudioEngine.Install(Host, Output);
    }

    public GameHost Host { get; }
    public CapturingAudioOutput Output { get; }
    public AudioEngine Engine { get; }

    public static AudioClip Constant(float seconds, float value = 0.5f, int frequency = Rate, string name = "constant")
    {
        // The length is cut to whole samples: 0.25 s at 48000 Hz gives 12000.
        var data = new float[(int)(seconds * frequency)];
        Array.Fill(data, value);
        return AudioClip.Create(name, 1, frequency, data);
    }

    /// <summary>A mono sine wave, for filters and pitch.</summary>
    public static AudioClip Sine(float seconds, float hertz, float amplitude = 0.5f, int frequency = Rate)
    {
        var data = new float[(int)(seconds * frequency)];
        for (var i = 0; i < data.Length; i++) data[i] = amplitude * MathF.Sin(2 * MathF.PI * hertz * i / frequency);
        return AudioClip.Create("sine", 1, frequency, data);
    }

    public AudioSource Source(AudioClip clip, AudioMixerGroup? group = null, string name = "source")
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.OutputAudioMixerGroup = group;
        return source;
    }

    /// <summary>Renders exactly this many seconds, independent of frame pacing.</summary>
    public void Render(float seconds) => Engine.Render((int)Math.Round(seconds * Rate));

    public float LeftRms(float from, float to) => Output.Rms(0, from, to);
    public float RightRms(float from, float to) => Output.Rms(1, from, to);
    public double LeftMean(float from, float to)
    {
        // The window takes in first but not last, and must hold at least one frame because its
        // length is the divisor. Unlike RMS, a mean keeps the sign.
        var (first, last) = ((int)(from * Rate), (int)(to * Rate));
        var sum = 0.0;
        for (var i = first; i < last; i++) sum += Output.Left(i);
        return sum / (last - first);
    }

    public void Dispose() => Host.Dispose();
}
