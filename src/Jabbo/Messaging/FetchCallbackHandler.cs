using System.Collections;
using Jabbo.Engine;

namespace Jabbo.Messaging;

/// <summary>One caller waiting for a fetch: gets the posts, or its time-out once and then nothing.</summary>
public sealed class FetchCallbackHandler
{
    private readonly Action<IReadOnlyList<RichInboxPost>>? m_onResultsCallback;
    private readonly float m_timeoutDuration;
    private readonly Action? m_onTimeoutCallback;
    private readonly Component? m_mono;
    private readonly RoutineHandle? m_timeoutCoro;
    private bool m_timedOutAlready;

    /// <summary>Arms the time limit on <paramref name="mono"/>; a negative duration or no host arms none.</summary>
    public FetchCallbackHandler(Action<IReadOnlyList<RichInboxPost>>? onResultCallback, float timeoutDuration, Action? onTimeoutCallback, Component? mono)
    {
        m_onResultsCallback = onResultCallback;
        m_timeoutDuration = timeoutDuration;
        m_onTimeoutCallback = onTimeoutCallback;
        m_mono = mono;
        if (timeoutDuration >= 0 && mono != null) m_timeoutCoro = mono.StartRoutine(TimeLimit());
    }

    public void OnResults(IReadOnlyList<RichInboxPost> results)
    {
        if (m_timeoutCoro is { IsDone: false }) m_mono!.StopRoutine(m_timeoutCoro);
        Log.Info("[ZOZ+] Fetching succeeded; invoking `OnResults()`...");
        if (m_timedOutAlready) return;
        Invoke(() => m_onResultsCallback?.Invoke(results), "OnResults");
    }

    private IEnumerator TimeLimit()
    {
        yield return new WaitForSecondsRealtime(m_timeoutDuration);
        Log.Info("[ZOZ+] Timeout occured while fetching; invoking `OnTimeout()`...");
        m_timedOutAlready = true;
        Invoke(() => m_onTimeoutCallback?.Invoke(), "OnTimeout");
    }

    // A caller's callback that throws must not keep the fetch from reaching the other callers.
    private static void Invoke(Action callback, string what)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, $"[ZOZ+] {what} callback"); }
    }
}
