using System.Collections;

namespace Jabbo.Engine;

/// <summary>The engine's handle of a running timed routine.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Add(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }

    internal readonly List<IEnumerator> Stack = new(2);
    /// <summary>In the runner's list; a finished handle leaves it at the runner's next clean-up.</summary>
    internal bool Listed;
    internal WaitKind Kind;
    internal double Until;
    internal int Frame;
    internal object? WaitingOn;
}

internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, EndOfFrame, Until, While, Task, Routine }
