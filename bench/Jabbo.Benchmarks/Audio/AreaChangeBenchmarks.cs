using BenchmarkDotNet.Attributes;
using Jabbo.Desktop;
using Jabbo.Engine;
using Jabbo.Progression;
using Jabbo.Scenes;

namespace Jabbo.Benchmarks.Audio;

/// <summary>
/// The frame in which the game scene moves to another area (new crowd bed, new music crossfading in, the
/// arena's pictures), headless: what a player's frame costs at the change, which must stay well inside 20 ms.
/// </summary>
[MemoryDiagnoser]
public class AreaChangeBenchmarks
{
    private const float Frame = 1f / 60f;
    private GameHost _host = null!;
    private AreaManager _areas = null!;
    private string _data = "";
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _data = Path.Combine(Path.GetTempPath(), "jabbo-bench-" + Guid.NewGuid().ToString("N"));
        _host = new GameHost(seed: 1, dataDirectory: _data);
        _host.Settings.SetInt("IdleReward", 1);
        GameScenes.Register(_host);
        _host.Scenes.LoadImmediately(GameScene.Name);
        _host.RunFor(2f, Frame);
        _areas = GameObject.FindObjectsOfType<AreaManager>().Single();
    }

    /// <summary>One area change and the frame it happens in.</summary>
    [Benchmark]
    public void ChangeAreaAndRunItsFrame()
    {
        var all = _areas.m_progressionConfig!.m_areas;
        _areas.ApplyArea(all[_next++ % all.Count]);
        _host.Step(Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Quit();
        _host.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }
}
