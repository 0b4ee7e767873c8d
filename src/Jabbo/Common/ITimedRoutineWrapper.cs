namespace Jabbo.Common;

/// <summary>Marks a handle of a running timed routine, returned by whatever started it.</summary>
public interface ITimedRoutineWrapper;
