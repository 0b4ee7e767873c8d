namespace Jabbo.Engine.Tweening;

/// <summary>An ordered timeline of tweens, intervals and callbacks, played as one tween.</summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _duration;
    private float _appendAt;
    private bool _atStart = true;

    private readonly record struct Entry(float At, Tween? Tween, Action? Callback);

    internal Sequence() => Ease = Ease.Linear;

    public override float Duration => _duration;

    public Sequence Append(Tween tween)
    {
        var at = _appendAt;
        Insert(at, tween);
        _appendAt = at + tween.TotalDuration;
        return this;
    }

    /// <summary>Plays the tween alongside the one appended last.</summary>
    public Sequence Join(Tween tween)
    {
        var lastStart = _entries.LastOrDefault(e => e.Tween != null).At;
        Insert(lastStart, tween);
        return this;
    }

    public Sequence Insert(float at, Tween tween)
    {
        tween.DetachFromManager();
        tween.IsNested = true;
        tween.Pause();
        _entries.Add(new Entry(at, tween, null));
        _duration = Math.Max(_duration, at + tween.TotalDuration);
        _appendAt = Math.Max(_appendAt, 0);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _appendAt += Math.Max(0, seconds);
        _duration = Math.Max(_duration, _appendAt);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_appendAt, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        _entries.Add(new Entry(at, null, callback));
        _duration = Math.Max(_duration, at);
        return this;
    }

    internal override void Apply(float from, float to, bool forward)
    {
        if (!forward)
        {
            // Walk back so earlier entries win where several touch the same value.
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                if (e.Tween is { } t && (t.Started || to >= e.At)) Seek(t, to - e.At, forward: false);
            }
            _atStart = to <= 0;
            return;
        }

        var lower = _atStart ? float.NegativeInfinity : from;
        _atStart = false;
        for (var i = 0; i < _entries.Count && IsActive; i++)
        {
            var e = _entries[i];
            if (e.Callback != null)
            {
                if (e.At > lower && e.At <= to) Fire(e.Callback);
                continue;
            }
            var t = e.Tween!;
            if (to < e.At) continue;
            if (lower >= e.At + t.TotalDuration) continue; // finished earlier: leave the value to later entries
            Seek(t, to - e.At, forward: true);
        }
    }

    private static void Seek(Tween t, float localTime, bool forward)
    {
        t.EnsureStarted();
        var afterDelay = Math.Max(0, localTime - t.Delay);
        var loopLength = t.Duration;
        var loops = Math.Max(1, t.Loops);
        float inLoop;
        if (loopLength <= 0) inLoop = 0;
        else if (afterDelay >= loopLength * loops) inLoop = loopLength;
        else inLoop = afterDelay % loopLength;
        t.Apply(inLoop, inLoop, forward);
    }

    private void Fire(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "sequence callback"); }
    }
}
