using System.Collections;
using Jabbo.Common;
using Jabbo.Engine;

namespace Jabbo.Audio;

/// <summary>Runs a provider's timed routines on its component and stops them through their wrappers.</summary>
internal static class RoutineProvider
{
    public static ITimedRoutineWrapper Start(Component owner, IEnumerator routine) =>
        new TimedRoutineWrapper { Routine = owner.StartRoutine(routine) };

    public static void Stop(Component owner, ITimedRoutineWrapper? wrapper)
    {
        if (wrapper is not TimedRoutineWrapper { Routine: { } handle })
        {
            Log.Warning($"{owner.GetType().Name} on '{owner.Name}': cannot stop a routine without a handle");
            return;
        }
        owner.StopRoutine(handle);
    }
}
