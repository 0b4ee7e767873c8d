using BenchmarkDotNet.Attributes;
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
    private HeadlessGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(stored =>
        {
            stored.SetInt("P_Health", 5000);
            stored.SetInt("P_HealthRegen", 50);
        });
        // A first run opens paused; resume as the pause button would, or every frame measured is a paused one.
        SettingsMenu.Instance?.TogglePause(false);
        // Past the first blows, so pools, caches and labels are warm.
        _game.Host.RunFor(20f, HeadlessGame.Frame);
    }

    [Benchmark]
    public void FightFrame() => _game.Host.Step(HeadlessGame.Frame);

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
