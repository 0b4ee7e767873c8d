using BenchmarkDotNet.Attributes;
using Jabbo.Desktop;
using Jabbo.Scenes;
using Jabbo.Engine;
using Jabbo.Progression;

namespace Jabbo.Benchmarks.Game;

/// <summary>
/// One headless frame of the full game scene during a fight: the enemy winds up and lands a blow every few
/// seconds, the player regenerates, the crowd's bodies spin and the managers tick. The player's health is raised
/// so the fight never stops for a knockout however long the benchmark runs.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private const float Frame = 1f / 60f;
    private GameHost _host = null!;
    private string _data = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _data = Path.Combine(Path.GetTempPath(), "jabbo-bench-" + Guid.NewGuid().ToString("N"));
        _host = new GameHost(seed: 1, dataDirectory: _data);
        _host.Settings.SetInt("P_Health", 5000);
        _host.Settings.SetInt("P_HealthRegen", 50);
        GameScenes.Register(_host);
        _host.Scenes.LoadImmediately(GameScene.Name);
        // A first run opens paused; resume as the pause button would, or every frame measured is a paused one.
        _host.Step(Frame);
        SettingsMenu.Instance?.TogglePause(false);
        // Past the first blows, so pools, caches and labels are warm.
        _host.RunFor(20f, Frame);
    }

    [Benchmark]
    public void FightFrame() => _host.Step(Frame);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Quit();
        _host.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }
}
