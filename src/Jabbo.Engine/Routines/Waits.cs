namespace Jabbo.Engine;

// What a timed routine may yield:
//   null                        resume next frame
//   WaitForSeconds(s)           resume once s seconds of game time have passed (halts at time scale 0)
//   WaitForSecondsRealtime(s)   resume once s seconds of real time have passed
//   WaitForEndOfFrame           resume at the end of this frame, after drawing
//   WaitUntil(f) / WaitWhile(f) resume on the first frame f() is true / false
//   Task                        resume on the first frame after it completed
//   RoutineHandle               resume on the first frame after that routine ended
//   IEnumerator                 run it as a nested routine at once and resume when it ends
// Wait objects hold no progress of their own, so one instance can be yielded again and again.

/// <summary>Waits a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of seconds of real time, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the end of the current frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until a condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while a condition holds, checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
