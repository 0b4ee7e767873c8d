using System.Collections;
using System.Globalization;
using Jabbo.Engine;
using Jabbo.Platform;

namespace Jabbo.NetTime;

/// <summary>
/// "Now" that a changed device clock cannot move: the server's UTC time is asked for, the difference to the
/// device's UTC clock kept, and answers are device time plus that difference, with a flag saying whether it is
/// backed by the network. Refreshed every 5 minutes, retried every 5 seconds after a failure, and distrusted from
/// a pause or resume until a fresh answer arrives.
/// </summary>
public sealed class ReliableTimeManager : Component
{
    private static readonly HostLocal<Action<bool>> s_onReliabilityChanged = new();
    private static readonly DateTime s_epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly TimeSpan s_requestTimeLimit = TimeSpan.FromSeconds(10);

    private readonly WaitForSecondsRealtime m_waitForSeconds = new(300f);
    private readonly WaitForSecondsRealtime m_retrySeconds = new(5f);
    private TimeSpan m_localOffset;
    private bool m_needsToRetry;
    private bool m_isReliable;
    private string? _lastFailure;

    public static ReliableTimeManager? Instance => HostSingleton<ReliableTimeManager>.Instance;

    /// <summary>Raised with the new reliability whenever it changes.</summary>
    public static event Action<bool>? OnReliabilityChanged
    {
        add => s_onReliabilityChanged.Update(h => h + value);
        remove => s_onReliabilityChanged.Update(h => h - value);
    }

    public bool IsReliable => m_isReliable;
    public bool IsUpdating { get; private set; }
    /// <summary>The network time minus the device's UTC time at the last successful update.</summary>
    public TimeSpan LocalOffset => m_localOffset;

    private static TimeProvider Clock => GameHost.Current.GetService<TimeProvider>() ?? TimeProvider.System;

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            GameObject.Destroy(this);
            return;
        }
        HostSingleton<ReliableTimeManager>.Register(this);
        GameObject.DontDestroyOnLoad(GameObject);
        StartRoutine(RefreshLoop());
        StartRoutine(RetryLoop());
        StartRoutine(UpdateNetworkTime());
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
    }

    public bool GetTime(out DateTime time)
    {
        time = Clock.GetUtcNow().UtcDateTime;
        if (m_isReliable) time += m_localOffset;
        return m_isReliable;
    }

    public bool GetTimestamp(out long timestamp)
    {
        timestamp = (long)Math.Floor((Clock.GetUtcNow().UtcDateTime - s_epoch).TotalSeconds);
        if (m_isReliable) timestamp += (long)m_localOffset.TotalSeconds;
        return m_isReliable;
    }

    public long GetTimeEpoch()
    {
        GetTimestamp(out var timestamp);
        return timestamp;
    }

    public static int ConvertDateTimeToEpochTimestamp(DateTime time) =>
        (int)Math.Floor((DateTime.SpecifyKind(time, DateTimeKind.Utc) - s_epoch).TotalSeconds);

    private IEnumerator RefreshLoop()
    {
        while (true)
        {
            yield return m_waitForSeconds;
            if (!IsUpdating) yield return UpdateNetworkTime();
        }
    }

    private IEnumerator RetryLoop()
    {
        while (true)
        {
            yield return m_retrySeconds;
            if (m_needsToRetry && !IsUpdating) yield return UpdateNetworkTime();
        }
    }

    /// <summary>One request to the server's time; the answer's transfer time is split evenly between the two ways.</summary>
    public IEnumerator UpdateNetworkTime()
    {
        var clock = Clock;
        var started = clock.GetTimestamp();
        IsUpdating = true;
        var request = GameHost.Current.GetService<HostedServices>() is { } services
            ? services.Connection.GetAsync("/time", timeLimit: s_requestTimeLimit)
            : Task.FromException<ServerReply>(new NetworkRequestFailedException("no server is configured"));
        while (!request.IsCompleted) yield return null;
        if (!request.IsCompletedSuccessfully || !request.Result.IsSuccess ||
            !long.TryParse(request.Result.Body.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var milliseconds))
        {
            var why = request.IsCompletedSuccessfully ? $"answer '{Shorten(request.Result.Body)}' (HTTP {request.Result.Status})" : request.Exception?.InnerException?.Message;
            // The retries run every 5 s while offline: one line per kind of failure, not one per try.
            if (why != _lastFailure) Log.Warning("network time: update failed: " + why);
            _lastFailure = why;
            ChangeReliability(false);
            IsUpdating = false;
            m_needsToRetry = true;
            yield break;
        }
        var elapsed = (long)clock.GetElapsedTime(started).TotalMilliseconds;
        var networkTime = s_epoch + TimeSpan.FromMilliseconds(milliseconds + elapsed / 2);
        m_localOffset = networkTime - clock.GetUtcNow().UtcDateTime;
        IsUpdating = false;
        m_needsToRetry = false;
        _lastFailure = null;
        ChangeReliability(true);
    }

    public void ChangeReliability(bool reliable)
    {
        var changed = reliable != m_isReliable;
        m_isReliable = reliable;
        if (changed) s_onReliabilityChanged.Value?.Invoke(reliable);
    }

    protected override void OnApplicationPause(bool paused)
    {
        ChangeReliability(false);
        if (!paused && !IsUpdating) StartRoutine(UpdateNetworkTime());
    }

    private static string Shorten(string body) => body.Length <= 40 ? body : body[..40] + "…";
}
