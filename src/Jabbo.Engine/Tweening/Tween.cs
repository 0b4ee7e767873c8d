namespace Jabbo.Engine.Tweening;

/// <summary>
/// An animated change over a duration. A tween's state is computed from its elapsed time alone, so jumping to
/// any time (<see cref="Goto"/>) gives the exact value. Tweens start playing when created and are killed when
/// they complete, unless auto-kill is turned off to keep them for reuse.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private Action? _onKill;
    private Action? _onUpdate;

    public object? Id { get; internal set; }
    public bool AutoKill { get; internal set; } = true;
    public bool IsUnscaled { get; internal set; }
    public bool IsPlaying { get; private set; } = true;
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public float Delay { get; internal set; }
    /// <summary>Number of times to play; -1 repeats for ever.</summary>
    public int Loops { get; internal set; } = 1;
    public Ease Ease { get; internal set; } = Ease.OutQuad;
    public abstract float Duration { get; }
    /// <summary>Time into the current loop, delay excluded.</summary>
    public float Elapsed { get; private set; }
    public int CompletedLoops { get; private set; }
    internal bool IsNested { get; set; }
    internal bool Started;
    /// <summary>Changes on every jump (rewind, goto, complete, kill), so a pass interrupted by one stops.</summary>
    internal int Generation { get; private set; }
    private float _delayElapsed;
    private TweenManager? _manager;

    internal void Attach(TweenManager manager)
    {
        _manager = manager;
        manager.Add(this);
    }

    internal Action? CompleteCallback { set => _onComplete = value; }
    internal Action? KillCallback { set => _onKill = value; }
    internal Action? UpdateCallback { set => _onUpdate = value; }

    public void Play()
    {
        if (!IsActive || IsComplete) return;
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Rewinds to the start (applying the start values) and plays again.</summary>
    public void Restart()
    {
        if (!IsActive) return;
        Rewind();
        IsPlaying = true;
    }

    /// <summary>
    /// Plays again as if just made, for owners that build a tween once and reuse it (auto-kill off): start values
    /// are taken anew on first play, nothing is rewound, and it is advanced after the tweens made before it.
    /// </summary>
    public void Replay()
    {
        if (!IsActive) return;
        Generation++;
        IsComplete = false;
        CompletedLoops = 0;
        _delayElapsed = 0;
        Elapsed = 0;
        ForgetStart();
        IsPlaying = true;
        _manager?.MoveToEnd(this);
    }

    /// <summary>Forgets the start values, so the next play captures them again.</summary>
    internal virtual void ForgetStart() => Started = false;

    /// <summary>Goes back to the start and stays paused there.</summary>
    public void Rewind()
    {
        if (!IsActive) return;
        Generation++;
        IsComplete = false;
        CompletedLoops = 0;
        _delayElapsed = 0;
        Elapsed = 0;
        IsPlaying = false;
        if (Started) Apply(0, 0, forward: false);
    }

    /// <summary>Jumps to the end state, fires the completion callback, and is killed when auto-kill is on.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        Generation++;
        EnsureStarted();
        var from = Elapsed;
        Elapsed = Duration;
        Apply(from, Duration, forward: true);
        FinishLoop(forceEnd: true);
    }

    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        if (!IsActive) return;
        Generation++;
        IsActive = false;
        IsPlaying = false;
        try { _onKill?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "tween kill callback"); }
    }

    /// <summary>Moves to a time in the current loop; callbacks between the old and new time do not fire.</summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!IsActive) return;
        Generation++;
        EnsureStarted();
        Elapsed = Math.Clamp(time, 0, Duration);
        _delayElapsed = Delay;
        IsComplete = false;
        Apply(Elapsed, Elapsed, forward: false);
        IsPlaying = andPlay;
    }

    /// <summary>Advances by the frame's time. Returns false once the tween is dead and can be dropped.</summary>
    internal bool Tick(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive) return false;
        if (!IsPlaying || IsComplete) return true;
        var dt = IsUnscaled ? unscaledDelta : scaledDelta;
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay) return true;
            dt = _delayElapsed - Delay;
        }
        Advance(dt);
        return IsActive;
    }

    internal void Advance(float dt)
    {
        EnsureStarted();
        // A callback may restart, rewind or complete this tween; the rest of this pass is then void.
        var generation = Generation;
        while (IsActive && IsPlaying && !IsComplete)
        {
            var from = Elapsed;
            var to = Elapsed + dt;
            if (to < Duration)
            {
                Elapsed = to;
                Apply(from, to, forward: true);
                if (generation == Generation) InvokeUpdate();
                return;
            }
            dt = to - Duration;
            Elapsed = Duration;
            Apply(from, Duration, forward: true);
            if (generation != Generation) return;
            InvokeUpdate();
            if (generation != Generation) return;
            FinishLoop(forceEnd: false);
            if (IsComplete || Duration <= 0 || generation != Generation) return;
        }
    }

    private void FinishLoop(bool forceEnd)
    {
        CompletedLoops++;
        if (!forceEnd && (Loops < 0 || CompletedLoops < Loops))
        {
            Elapsed = 0;
            Apply(0, 0, forward: false);
            return;
        }
        IsComplete = true;
        IsPlaying = false;
        var generation = Generation;
        NotifyCompleted();
        if (AutoKill && !IsNested && generation == Generation) Kill();
    }

    internal void NotifyCompleted()
    {
        try { _onComplete?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "tween completion callback"); }
    }

    private void InvokeUpdate()
    {
        if (_onUpdate == null) return;
        try { _onUpdate(); }
        catch (Exception e) { Log.Exception(e, "tween update callback"); }
    }

    internal void EnsureStarted()
    {
        if (Started) return;
        Started = true;
        OnStart();
    }

    /// <summary>Captures start values on first play.</summary>
    protected virtual void OnStart() { }

    /// <summary>
    /// Applies the state at time <paramref name="to"/>. Moving forward, callbacks in (from, to] fire; a jump or
    /// rewind fires none.
    /// </summary>
    internal abstract void Apply(float from, float to, bool forward);

    /// <summary>The object the tween animates; a tween whose transform was destroyed is killed.</summary>
    public object? Target { get; internal set; }

    /// <summary>Length including delay and loops, as a part of a sequence.</summary>
    internal float TotalDuration => Delay + Duration * Math.Max(1, Loops);

    protected float EasedProgress(float time) =>
        Duration <= 0 ? 1f : EaseCurves.Evaluate(Ease, time / Duration);

    // Creation and control by id.

    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        var tween = new Tweener<T>(getter, setter, endValue, duration, lerp);
        tween.Attach(GameHost.Current.Tweens);
        return tween;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, Lerps.Float);

    public static Sequence Sequence()
    {
        var sequence = new Sequence();
        sequence.Attach(GameHost.Current.Tweens);
        return sequence;
    }

    public static int Restart(object id) => GameHost.Current.Tweens.Restart(id);
    public static int Kill(object id, bool complete = false) =>
        GameHost.Current.Tweens.ForId(id, complete ? static t => t.Kill(true) : static t => t.Kill());
    public static int Pause(object id) => GameHost.Current.Tweens.ForId(id, static t => t.Pause());
    public static int Play(object id) => GameHost.Current.Tweens.ForId(id, static t => t.Play());
    public static int Complete(object id) => GameHost.Current.Tweens.ForId(id, static t => t.Complete());

    internal void DetachFromManager()
    {
        _manager?.Remove(this);
        _manager = null;
    }
}

/// <summary>Fluent setters that keep the concrete tween type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.Ease = ease; return t; }
    public static T SetId<T>(this T t, object? id) where T : Tween { t.Id = id; return t; }
    /// <summary>False keeps a finished tween for reuse (Restart); it must then be killed by its owner.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.AutoKill = autoKill; return t; }
    /// <summary>True: the tween runs on real time and ignores the time scale.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.IsUnscaled = unscaled; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.Delay = Math.Max(0, seconds); return t; }
    /// <summary>Number of times to play; -1 repeats for ever.</summary>
    public static T SetLoops<T>(this T t, int loops) where T : Tween { t.Loops = loops == 0 ? 1 : loops; return t; }
    public static T OnComplete<T>(this T t, Action action) where T : Tween { t.CompleteCallback = action; return t; }
    public static T OnKill<T>(this T t, Action action) where T : Tween { t.KillCallback = action; return t; }
    public static T OnUpdate<T>(this T t, Action action) where T : Tween { t.UpdateCallback = action; return t; }
    /// <summary>Stops the tween where it is until played again.</summary>
    public static T Paused<T>(this T t) where T : Tween { t.Pause(); return t; }
}
