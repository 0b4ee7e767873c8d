using System.Collections;
using Jabbo.Engine;

namespace Jabbo.Messaging;

/// <summary>Runs timed routines with at most <c>maxActive</c> at once; the rest wait in order.</summary>
public sealed class RoutineQueue
{
    private readonly uint maxActive;
    private readonly Func<IEnumerator, RoutineHandle> routineStarter;
    private readonly Queue<IEnumerator> queue = new();
    private uint numActive;

    public RoutineQueue(uint maxActive, Func<IEnumerator, RoutineHandle> routineStarter)
    {
        if (maxActive == 0) throw new ArgumentException("Must be at least one", nameof(maxActive));
        this.maxActive = maxActive;
        this.routineStarter = routineStarter;
    }

    public uint NumActive => numActive;

    public void Run(IEnumerator routine)
    {
        if (numActive >= maxActive) queue.Enqueue(routine);
        else routineStarter(Wrapped(routine));
    }

    /// <summary>Ends on the first check that finds nothing running, checking once per frame.</summary>
    public IEnumerator WaitAll()
    {
        while (numActive > 0) yield return null;
    }

    private IEnumerator Wrapped(IEnumerator routine)
    {
        numActive++;
        while (true)
        {
            object? current;
            // A routine that throws still frees its place, or WaitAll would wait forever.
            try
            {
                if (!routine.MoveNext()) break;
                current = routine.Current;
            }
            catch (Exception e)
            {
                Log.Exception(e, "[ZOZ+] queued routine");
                break;
            }
            yield return current;
        }
        numActive--;
        if (queue.Count > 0) Run(queue.Dequeue());
    }
}
