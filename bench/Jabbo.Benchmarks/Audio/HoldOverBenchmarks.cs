using BenchmarkDotNet.Attributes;
using Jabbo.Engine;
using Jabbo.Engine.Audio;

namespace Jabbo.Benchmarks.Audio;

/// <summary>
/// What a scene change adds to its frame while music plays: the device ring filled ahead (0.75 s) from the streamed
/// music and a crowd bed, waiting for the music's decoder. The device's side is emptied between runs.
/// </summary>
[MemoryDiagnoser]
public class HoldOverBenchmarks
{
    private GameHost _host = null!;
    private AudioEngine _engine = null!;
    private BufferedAudioOutput _output = null!;
    private float[] _device = null!;

    private static string Asset(string path)
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Jabbo.slnx"))) root = root.Parent;
        return Path.Combine(root!.FullName, "src/Jabbo.Desktop/assets", path);
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = new GameHost(seed: 1);
        _output = new BufferedAudioOutput();
        _engine = AudioEngine.Install(_host, _output);
        _device = new float[AudioEngine.DefaultSampleRate * 2];
        foreach (var file in new[] { "audio/music_street.ogg", "audio/crowd_street.ogg" })
        {
            var source = new GameObject(file).AddComponent<AudioSource>();
            source.Clip = AudioClip.FromFile(Asset(file));
            source.Loop = true;
            source.Play();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup]
    public void EmptyTheDevice() => _output.Pull(_device);

    [Benchmark]
    public void HoldOverForASceneLoad() => _engine.HoldOver();
}
