namespace Jabbo.Engine.Presentation.Animation;

/// <summary>What an animator plays now: the state's name and how far through its clip it is.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays an animator controller on its object: advances the current state's clip each frame (game time, or real
/// time when <see cref="UnscaledTime"/>), applies its tracks, fires its events and follows transitions.
/// Normalised time counts plays of the clip: 1 is the end of the first.
/// </summary>
public sealed class Animator : Component
{
    private HashSet<string> _triggers = new(StringComparer.Ordinal);
    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private CreationStamp _stamp;

    public Animator() => _stamp = CreationStamp.For(this);
    private AnimatorState? _state;
    private float _time;

    public AnimatorController? Controller { get; set; }
    public float Speed { get; set; } = 1f;
    public bool UnscaledTime { get; set; }

    public AnimatorStateInfo GetCurrentStateInfo() => _state == null
        ? new AnimatorStateInfo("", 0, 0, false)
        : new AnimatorStateInfo(_state.Name, _time / _state.Clip.Length, _state.Clip.Length, _state.Clip.Loop);

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    /// <summary>Jumps to a state at a normalised time and applies it at once.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = Controller?.FindState(stateName);
        if (state == null)
        {
            Log.Warning($"animator on '{Name}' has no state '{stateName}'");
            return;
        }
        Enter(state, normalizedTime * state.Clip.Length);
    }

    protected internal override void Awake()
    {
        // A copy of a template keeps its bools but gets parameter sets of its own.
        if (!_stamp.Renew(this)) return;
        _triggers = new HashSet<string>(_triggers, StringComparer.Ordinal);
        _bools = new Dictionary<string, bool>(_bools, StringComparer.Ordinal);
    }

    protected internal override void Update()
    {
        if (_state == null)
        {
            // The default state begins on the first update, when the controller has surely been set.
            if (Controller?.DefaultState is { } initial) Enter(initial, 0);
            return;
        }
        var time = GameHost.Current.Time;
        var delta = (UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime) * Speed * _state.Speed;
        var before = _time;
        _time += delta;
        _state.Clip.FireEvents(before, _time);
        _state.Clip.Sample(GameObject, _time);
        FollowTransition();
    }

    private void FollowTransition()
    {
        if (Controller == null || _state == null) return;
        foreach (var t in Controller.Transitions)
        {
            if (t.From != null && t.From != _state.Name) continue;
            if (t.From == null && t.To == _state.Name && t.Condition is not TriggerCondition) continue;
            if (!Holds(t.Condition)) continue;
            if (t.Condition is TriggerCondition trigger) _triggers.Remove(trigger.Name);
            Enter(Controller.FindState(t.To)!, 0);
            return;
        }
    }

    private bool Holds(AnimatorCondition condition) => condition switch
    {
        TriggerCondition t => _triggers.Contains(t.Name),
        BoolCondition b => GetBool(b.Name) == b.Value,
        ExitTimeCondition => _state != null && _time >= _state.Clip.Length,
        _ => false,
    };

    private void Enter(AnimatorState state, float time)
    {
        _state = state;
        _time = time;
        if (time == 0) state.Clip.FireEvents(-1e-6f, 0);
        state.Clip.Sample(GameObject, time);
    }
}
