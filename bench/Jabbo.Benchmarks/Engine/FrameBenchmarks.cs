/*
 * Times one host step over a scene of 1000 updating components, 200 routines and 200 endlessly
 * looping tweens. Setup builds the load, steps it for two simulated seconds and checks the three
 * counts before anything is measured. Each measured frame continues from the state the last one
 * left.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jabbo.Engine;
using Jabbo.Engine.Tweening;

namespace Jabbo.Benchmarks.Engine;

/// <summary>One steady-state frame of a busy scene: per-frame hooks, running routines and looping tweens.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private GameHost _host = null!;

    private sealed class Ticker : Component
    {
        public int Frames;

        protected internal override void Update() => Frames++;
    }

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    private static IEnumerator EveryTenthOfASecond()
    {
        // One instance serves each wait, so the routine's own loop allocates nothing per pass.
        var wait = new WaitForSeconds(0.1f);
        while (true) yield return wait;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = new GameHost(seed: 1);
        for (var i = 0; i < 1000; i++)
        {
            var ticker = new GameObject("ticker" + i).AddComponent<Ticker>();
            if (i < 200) ticker.StartRoutine(i % 2 == 0 ? EveryFrame() : EveryTenthOfASecond());
            // Durations run from 0.5 s (i % 7 = 0) to 1.1 s (i % 7 = 6), which spreads the loop
            // restarts over different frames.
            if (i >= 200 && i < 400)
                ticker.Transform.DOLocalMove(new Vector3(i, 1, 0), 0.5f + i % 7 * 0.1f).SetLoops(-1).SetAutoKill(false).SetEase(Ease.InOutSine);
        }
        for (var i = 0; i < 120; i++) _host.Step(1f / 60f);
        if (_host.UpdatingComponentCount != 1000 || _host.RunningRoutineCount != 200 || _host.Tweens.Count != 200)
            throw new InvalidOperationException("the scene is not what the benchmark claims to measure");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step(1f / 60f);
}
