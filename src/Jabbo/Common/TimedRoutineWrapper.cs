using Jabbo.Engine;

namespace Jabbo.Common;

/// <summary>Marks a handle of a running timed routine that its owner can stop.</summary>
public interface ITimedRoutineWrapper { }

/// <summary>Holds the engine's handle of a running timed routine.</summary>
public class TimedRoutineWrapper : ITimedRoutineWrapper
{
    public TimedRoutineWrapper() { }

    public TimedRoutineWrapper(RoutineHandle routine) => Routine = routine;

    public RoutineHandle? Routine { get; set; }
}
