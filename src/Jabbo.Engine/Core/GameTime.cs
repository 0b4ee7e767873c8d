namespace Jabbo.Engine;

/// <summary>Game time (scaled by <see cref="TimeScale"/>) and real time of the current frame.</summary>
public sealed class GameTime
{
    /// <summary>Longest real step one frame may take; a stall beyond it is dropped rather than replayed.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must be zero or positive") : value;
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }

    private float _timeScale = 1f;

    internal void Advance(float realSeconds)
    {
        var step = Math.Clamp(realSeconds, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = step;
        DeltaTime = step * _timeScale;
        UnscaledTime += step;
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Shortcuts to the running host's clock, for game code.</summary>
public static class Time
{
    private static GameTime Clock => GameHost.Current.Time;

    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float TimeSinceStart => (float)Clock.Time;
    public static float RealtimeSinceStartup => (float)Clock.UnscaledTime;
    public static int FrameCount => Clock.FrameCount;
}
