namespace Jabbo.Engine.Presentation.Animation;

/// <summary>
/// Named states, each playing a clip, and the transitions between them: on a trigger, on a bool parameter, or
/// when a state's clip has played through (exit time). A transition from no state applies from any state.
/// The first state added is the default. Shared between animators; each animator keeps its own parameters.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorState? DefaultState { get; private set; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, speed);
        _states[name] = state;
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name) => _states.GetValueOrDefault(name);

    /// <summary>From <paramref name="from"/> (any state when null) to <paramref name="to"/> when the condition holds.</summary>
    public AnimatorController AddTransition(string? from, string to, AnimatorCondition condition)
    {
        if (!_states.ContainsKey(to)) throw new ArgumentException($"no state named '{to}'");
        if (from != null && !_states.ContainsKey(from)) throw new ArgumentException($"no state named '{from}'");
        _transitions.Add(new AnimatorTransition(from, to, condition));
        return this;
    }
}

/// <summary>A state of an animator controller.</summary>
public sealed record AnimatorState(string Name, AnimationClip Clip, float Speed);

/// <summary>A possible change of state.</summary>
public sealed record AnimatorTransition(string? From, string To, AnimatorCondition Condition);

/// <summary>What a transition waits for.</summary>
public abstract record AnimatorCondition
{
    public static AnimatorCondition Trigger(string name) => new TriggerCondition(name);
    public static AnimatorCondition Bool(string name, bool value) => new BoolCondition(name, value);
    /// <summary>The state's clip has played to its end (normalised time 1).</summary>
    public static AnimatorCondition ExitTime { get; } = new ExitTimeCondition();
}

/// <summary>Holds once the trigger is set; taking the transition uses the trigger up.</summary>
public sealed record TriggerCondition(string Name) : AnimatorCondition;

/// <summary>Holds while the bool parameter has the value.</summary>
public sealed record BoolCondition(string Name, bool Value) : AnimatorCondition;

/// <summary>Holds once the current state's normalised time reaches 1.</summary>
public sealed record ExitTimeCondition : AnimatorCondition;
