using BenchmarkDotNet.Attributes;
using Jabbo.Engine;
using Jabbo.Engine.Audio;

namespace Jabbo.Benchmarks.Audio;

/// <summary>
/// One area's music playing from its Ogg file: decoding a second of it (the stream thread's share) and a second of
/// it decoded and mixed (its whole cost, game thread and stream thread together).
/// </summary>
[MemoryDiagnoser]
public class StreamingBenchmarks
{
    private GameHost _host = null!;
    private AudioEngine _engine = null!;
    private CapturingAudioOutput _output = null!;
    private IClipReader _reader = null!;
    private float[] _chunk = null!;

    private static string MusicFile()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Jabbo.slnx"))) root = root.Parent;
        return Path.Combine(root!.FullName, "src/Jabbo.Desktop/assets/audio/music_arena.ogg");
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = new GameHost(seed: 1);
        _output = new CapturingAudioOutput();
        _engine = AudioEngine.Install(_host, _output);
        var clip = AudioClip.FromFile(MusicFile());
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Play();
        _reader = clip.OpenReader();
        _chunk = new float[4096 * clip.Channels];
        _engine.Render(AudioEngine.DefaultSampleRate);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _reader.Dispose();
        _host.Dispose();
    }

    /// <summary>A second of music decoded, looping at the end.</summary>
    [Benchmark]
    public void DecodeOneSecondOfMusic()
    {
        for (var frames = 0; frames < 44100;)
        {
            var read = _reader.Read(_chunk, 0, 4096);
            if (read == 0) _reader.Seek(0);
            frames += read;
        }
    }

    /// <summary>A second of output from the streamed music voice, waiting for its decoder as a capture does.</summary>
    [Benchmark]
    public void StreamAndMixOneSecondOfMusic()
    {
        _engine.Render(AudioEngine.DefaultSampleRate);
        _output.Clear();
    }
}
