using System.Diagnostics;
using Jabbo.Engine;
using Jabbo.Messaging;

namespace Jabbo.Tests.Messaging;

/// <summary>A headless host with a data folder, a host object for the inbox routines and the log lines written.</summary>
public class MessagingFixture : IDisposable
{
    public sealed class RoutineHost : Component;

    protected readonly GameHost Host;
    protected readonly RoutineHost Mono;
    protected readonly List<(LogLevel Level, string Message)> Lines = new();
    private readonly string _dataDirectory = Path.Combine(Path.GetTempPath(), "jabbo-inbox-" + Guid.NewGuid().ToString("N"));

    protected MessagingFixture()
    {
        Log.ConsoleEnabled = false;
        Host = new GameHost(dataDirectory: _dataDirectory);
        Host.Logged += (level, message) => Lines.Add((level, message));
        Mono = new GameObject("inbox").AddComponent<RoutineHost>();
        Host.Step(1f / 60);
    }

    protected string PostCacheDir => LiveopsMessaging.m_postCacheDir;

    protected bool Logged(LogLevel level, string start) => Lines.Any(l => l.Level == level && l.Message.StartsWith(start, StringComparison.Ordinal));

    protected int LoggedCount(string start) => Lines.Count(l => l.Message.StartsWith(start, StringComparison.Ordinal));

    /// <summary>Steps frames at the pace of the wall clock, so real-time waits and real requests line up.</summary>
    protected bool StepUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (clock.Elapsed.TotalSeconds < maxSeconds)
        {
            if (condition()) return true;
            Thread.Sleep(2);
            var now = clock.Elapsed.TotalSeconds;
            Host.Step((float)(now - last));
            last = now;
        }
        return condition();
    }

    protected void StepFor(double seconds) => StepUntil(() => false, seconds);

    /// <summary>Steps frames of 1/60 s at once, for waits on the game's clock alone: a stalled thread cannot shorten them.</summary>
    protected void Advance(double seconds)
    {
        for (var frames = (int)Math.Round(seconds * 60); frames > 0; frames--) Host.Step(1f / 60);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataDirectory, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
