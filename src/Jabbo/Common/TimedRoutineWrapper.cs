using Jabbo.Engine;

namespace Jabbo.Common;

/// <summary>Holds the engine's handle of a running timed routine, so its owner can stop it.</summary>
public class TimedRoutineWrapper : ITimedRoutineWrapper
{
    public RoutineHandle? Routine { get; set; }
}
