using Jabbo.Engine;

namespace Jabbo.Tests.Common;

/// <summary>
/// Steps a game's frames until a condition holds, for up to that many seconds of real time: servers and worker
/// threads answer in real time while the frames advance the game's own clock.
/// </summary>
internal static class RealTimeSteps
{
    public static bool Until(GameHost host, Func<bool> condition, double realSeconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) return false;
            host.Step(1f / 60);
            Thread.Sleep(1);
        }
        return true;
    }
}
