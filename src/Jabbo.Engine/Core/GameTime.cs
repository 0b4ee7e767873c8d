namespace Jabbo.Engine;

/// <summary>
/// Game time (scaled by <see cref="TimeScale"/>) and real time of the current frame. The clock owns the time
/// scale: whoever wants time slowed or stopped asks with a key of its own and lets go with the same key, and the
/// slowest request in force holds, so a pause and a slow motion never undo each other.
/// </summary>
public sealed class GameTime
{
    /// <summary>Longest real step one frame may take; a stall beyond it is dropped rather than replayed.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The scale in force; setting it is the host's own request.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => RequestScale(this, value);
    }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }

    private float _timeScale = 1f;
    private readonly List<(object Owner, float Scale)> _requests = new();

    /// <summary>Asks for <paramref name="scale"/> under <paramref name="owner"/>'s key, in place of its earlier request.</summary>
    public void RequestScale(object owner, float scale)
    {
        if (scale < 0 || float.IsNaN(scale)) throw new ArgumentOutOfRangeException(nameof(scale), "time scale must be zero or positive");
        var at = _requests.FindIndex(r => ReferenceEquals(r.Owner, owner));
        if (at >= 0) _requests[at] = (owner, scale);
        else _requests.Add((owner, scale));
        Apply();
    }

    /// <summary>Withdraws <paramref name="owner"/>'s request, if it has one.</summary>
    public void ReleaseScale(object owner)
    {
        if (_requests.RemoveAll(r => ReferenceEquals(r.Owner, owner)) > 0) Apply();
    }

    private void Apply()
    {
        var scale = _requests.Count == 0 ? 1f : float.MaxValue;
        foreach (var request in _requests) scale = MathF.Min(scale, request.Scale);
        _timeScale = scale;
    }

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

    public static float TimeScale => Clock.TimeScale;
    public static void RequestScale(object owner, float scale) => Clock.RequestScale(owner, scale);
    public static void ReleaseScale(object owner) => Clock.ReleaseScale(owner);
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float TimeSinceStart => (float)Clock.Time;
    public static float RealtimeSinceStartup => (float)Clock.UnscaledTime;
    public static int FrameCount => Clock.FrameCount;
}
