namespace Jabbo.Engine.Tweening;

/// <summary>
/// An ordered timeline of tweens, intervals and callbacks, played as one tween. Append, an interval and an
/// appended callback go to the current end of the sequence; Insert and InsertCallback go to a given time.
/// </summary>
public sealed class Sequence : Tween
{
    // Kept sorted by time (stable), so a pass in list order is a pass in time order.
    private readonly List<Entry> _entries = new();
    private float _duration;
    private float _lastTweenAt;
    private bool _atStart = true;

    private readonly record struct Entry(float At, Tween? Tween, Action? Callback);

    internal Sequence() => Ease = Ease.Linear;

    public override float Duration => _duration;

    public Sequence Append(Tween tween) => Insert(_duration, tween);

    /// <summary>Plays the tween alongside the one appended or inserted last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastTweenAt, tween);

    public Sequence Insert(float at, Tween tween)
    {
        tween.DetachFromManager();
        tween.IsNested = true;
        tween.Pause();
        at = Math.Max(0, at);
        Add(new Entry(at, tween, null));
        _lastTweenAt = at;
        _duration = Math.Max(_duration, at + tween.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        at = Math.Max(0, at);
        Add(new Entry(at, null, callback));
        _duration = Math.Max(_duration, at);
        return this;
    }

    private void Add(Entry entry)
    {
        var index = _entries.Count;
        while (index > 0 && _entries[index - 1].At > entry.At) index--;
        _entries.Insert(index, entry);
    }

    internal override void ForgetStart()
    {
        base.ForgetStart();
        _atStart = true;
        foreach (var e in _entries) e.Tween?.ForgetStart();
    }

    internal override void Apply(float from, float to, bool forward)
    {
        if (forward) PlayForward(from, to);
        else Jump(to);
    }

    private void PlayForward(float from, float to)
    {
        var lower = _atStart ? float.NegativeInfinity : from;
        _atStart = false;
        var generation = Generation;
        for (var i = 0; i < _entries.Count && IsActive && generation == Generation; i++)
        {
            var e = _entries[i];
            if (e.Callback != null)
            {
                if (e.At > lower && e.At <= to) Fire(e.Callback);
                continue;
            }
            var t = e.Tween!;
            if (to < e.At) break; // sorted: nothing later has begun either
            if (lower >= e.At + t.TotalDuration) continue; // finished earlier: leave the value to later entries
            PlayNested(t, lower - e.At, to - e.At);
        }
    }

    /// <summary>
    /// Puts every entry where it stands at <paramref name="to"/> without firing callbacks: entries not yet begun
    /// show their start (the earliest wins), then begun ones in time order (the latest wins).
    /// </summary>
    private void Jump(float to)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Tween is { Started: true } t && to < e.At) ApplyNested(t, 0, 0, forward: false);
        }
        foreach (var e in _entries)
        {
            if (e.Tween is not { } t || to < e.At) continue;
            var local = Local(t, to - e.At);
            ApplyNested(t, local.InLoop, local.InLoop, forward: false);
        }
        _atStart = to <= 0;
    }

    private static void PlayNested(Tween t, float localFrom, float localTo)
    {
        var from = Local(t, localFrom);
        var to = Local(t, localTo);
        if (from.Loop == to.Loop || from.Loop < 0) ApplyNested(t, from.Loop < 0 ? 0 : from.InLoop, to.InLoop, forward: true);
        else
        {
            // Crossed into another loop: finish the old one, go back to the start, play into the new one.
            ApplyNested(t, from.InLoop, t.Duration, forward: true);
            ApplyNested(t, 0, 0, forward: false);
            ApplyNested(t, 0, to.InLoop, forward: true);
        }
        if (localFrom < t.TotalDuration && localTo >= t.TotalDuration) t.NotifyCompleted();
    }

    private static void ApplyNested(Tween t, float from, float to, bool forward)
    {
        t.EnsureStarted();
        t.Apply(from, to, forward);
    }

    /// <summary>Which loop of a nested tween a time falls in (-1 before it began) and the time inside that loop.</summary>
    private static (int Loop, float InLoop) Local(Tween t, float localTime)
    {
        var afterDelay = localTime - t.Delay;
        if (float.IsNegativeInfinity(localTime) || afterDelay < 0) return (-1, 0);
        var length = t.Duration;
        var loops = Math.Max(1, t.Loops);
        if (length <= 0 || afterDelay >= length * loops) return (loops - 1, length);
        var loop = (int)(afterDelay / length);
        return (loop, afterDelay - loop * length);
    }

    private static void Fire(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "sequence callback"); }
    }
}
