using BenchmarkDotNet.Attributes;
using Jabbo.Engine;
using Jabbo.Progression;
using Jabbo.Benchmarks.Game;

namespace Jabbo.Benchmarks.Audio;

/// <summary>
/// The frame in which the game scene moves to another area (new crowd bed, new music crossfading in, the
/// arena's pictures), headless: what a player's frame costs at the change, which must stay well inside 20 ms.
/// </summary>
[MemoryDiagnoser]
public class AreaChangeBenchmarks
{
    private HeadlessGame _game = null!;
    private AreaManager _areas = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(stored => stored.SetInt("IdleReward", 1));
        _game.Host.RunFor(2f, HeadlessGame.Frame);
        _areas = GameObject.FindObjectsOfType<AreaManager>().Single();
    }

    /// <summary>One area change and the frame it happens in.</summary>
    [Benchmark]
    public void ChangeAreaAndRunItsFrame()
    {
        var all = _areas.m_progressionConfig!.m_areas;
        _areas.ApplyArea(all[_next++ % all.Count]);
        _game.Host.Step(HeadlessGame.Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
