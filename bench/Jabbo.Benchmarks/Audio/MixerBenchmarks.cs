using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jabbo.Engine;
using Jabbo.Engine.Audio;

namespace Jabbo.Benchmarks.Audio;

/// <summary>
/// The software mixer with 32 playing voices, as a busy fight sounds: mono effects at the files' 44.1 kHz with
/// drawn pitches, stereo beds, some positioned, through nested groups one of which filters. The one-second case
/// is the share of one core the mix takes; the block case shows what a block allocates.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    public const int Voices = 32;
    private GameHost _host = null!;
    private AudioEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = new GameHost(seed: 1);
        _engine = AudioEngine.Install(_host, new NullAudioOutput());
        new GameObject("ears").AddComponent<AudioListener>();
        var master = new AudioMixerGroup { name = "Master" };
        var sfx = new AudioMixerGroup { name = "Sfx", Parent = master, Volume = -3f };
        var crowd = new AudioMixerGroup { name = "Crowd", Parent = sfx, LowpassCutoff = 1200f };
        var music = new AudioMixerGroup { name = "Music", Parent = master, Volume = -6f };
        var mono = Noise(1, 3f);
        var stereo = Noise(2, 5f);
        for (var i = 0; i < Voices; i++)
        {
            var source = new GameObject("voice" + i).AddComponent<AudioSource>();
            var isBed = i % 4 == 0;
            source.Clip = isBed ? stereo : mono;
            source.Loop = true;
            source.Pitch = 0.9f + i % 5 * 0.05f;
            source.Volume = 0.5f;
            source.PanStereo = i % 3 - 1;
            source.SpatialBlend = i % 2;
            source.Transform.Position = new Vector3(i - 16, 2, 0);
            source.OutputAudioMixerGroup = isBed ? (i % 8 == 0 ? music : crowd) : sfx;
            source.Play();
        }
        _engine.Render(AudioEngine.DefaultSampleRate);
    }

    private static AudioClip Noise(int channels, float seconds)
    {
        var random = new Random(7);
        var data = new float[(int)(44100 * seconds) * channels];
        for (var i = 0; i < data.Length; i++) data[i] = (float)(random.NextDouble() * 2 - 1) * 0.5f;
        return AudioClip.Create("noise", channels, 44100, data);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One second of output: the mean is the share of one core the mix needs in real time.</summary>
    [Benchmark]
    public void MixOneSecondOf32Voices() => _engine.Render(AudioEngine.DefaultSampleRate);

    /// <summary>One full block, the unit the output is fed in.</summary>
    [Benchmark]
    public void MixOneBlockOf32Voices() => _engine.Render(1024);
}
