namespace Jabbo.Engine.Tweening;

/// <summary>Advances every live top-level tween once per frame, on scaled or real time.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();
    private readonly List<TweenAnimation> _animations = new();
    private readonly GameTime _time;
    private bool _dirty;
    // The pass in progress: the index it is at and where it stops, kept right when tweens move or leave mid-pass.
    private int _cursor = -1;
    private int _end;

    internal TweenManager(GameTime time) => _time = time;

    public int Count => _tweens.Count;

    internal void Add(Tween tween) => _tweens.Add(tween);

    internal void Remove(Tween tween)
    {
        var index = _tweens.IndexOf(tween);
        if (index < 0) return;
        _tweens.RemoveAt(index);
        if (index <= _cursor) _cursor--;
        if (index < _end) _end--;
    }

    /// <summary>Puts a replayed tween where a new one would go: last, and not advanced again in a pass under way.</summary>
    internal void MoveToEnd(Tween tween)
    {
        Remove(tween);
        _tweens.Add(tween);
    }

    internal void Update()
    {
        _end = _tweens.Count;
        for (_cursor = 0; _cursor < _end; _cursor++)
        {
            var t = _tweens[_cursor];
            if (t.Target is Transform { GameObject.IsDestroyed: true } or Component { IsAlive: false }) t.Kill();
            if (!t.Tick(_time.DeltaTime, _time.UnscaledDeltaTime)) _dirty = true;
        }
        _cursor = -1;
        _end = 0;
        if (_dirty)
        {
            _tweens.RemoveAll(static t => !t.IsActive);
            _dirty = false;
        }
    }

    internal void Register(TweenAnimation animation)
    {
        if (!_animations.Contains(animation)) _animations.Add(animation);
    }

    internal void Unregister(TweenAnimation animation) => _animations.Remove(animation);

    /// <summary>Restarts the live tweens with the id and rebuilds authored animations with it whose tween is gone.</summary>
    internal int Restart(object id)
    {
        var n = ForId(id, static t => t.Restart());
        using var animations = Snapshot<TweenAnimation>.Of(_animations);
        foreach (var animation in animations.Items)
            if (animation.RestartIfDead(id)) n++;
        return n;
    }

    internal int ForId(object id, Action<Tween> action)
    {
        var n = 0;
        // Actions may make or kill tweens, so this walks a (pooled) copy; the uppercut restarts its camera move by id.
        using var tweens = Snapshot<Tween>.Of(_tweens);
        foreach (var t in tweens.Items)
        {
            if (!t.IsActive || !Equals(t.Id, id)) continue;
            action(t);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween whose target is the given object.</summary>
    public int KillTweensOf(object target)
    {
        var n = 0;
        using var tweens = Snapshot<Tween>.Of(_tweens);
        foreach (var t in tweens.Items)
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(); n++; }
        return n;
    }
}
