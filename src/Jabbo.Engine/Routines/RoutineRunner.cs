/*
 * Keeps the started routines in one list and steps each when its wait is over. Start runs a body
 * at once up to its first wait; Advance does the stepping, and SetWait records on the handle what
 * the yielded value waits for. RunFrame then resumes the handles that IsReady accepts, and
 * RunEndOfFrame those waiting for the end of the frame. Stopping only marks a handle done; both
 * passes end in Compact, which drops the marked handles.
 */
using System.Collections;

namespace Jabbo.Engine;

/// <summary>Runs timed routines: each frame after the per-frame hooks, and again at the end of the frame.</summary>
internal sealed class RoutineRunner
{
    private readonly List<RoutineHandle> _running = new();
    private readonly GameTime _time;
    private bool _dirty;

    public RoutineRunner(GameTime time) => _time = time;

    public int Count => _running.Count;

    public RoutineHandle Start(Component owner, IEnumerator body, RoutineHandle? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        RoutineHandle handle;
        // A handle still in the list can't be reused: adding it again would list it twice and step
        // it twice in a pass.
        if (reuse is { IsDone: true, Listed: false } && reuse.Owner == owner)
        {
            handle = reuse;
            handle.Stack.Clear();
            handle.Stack.Add(body);
            handle.WaitingOn = null;
        }
        else handle = new RoutineHandle(owner, body);
        if (owner.Destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started: '{owner.GameObject?.Name}' is inactive or destroyed");
            handle.IsDone = true;
            return handle;
        }
        handle.IsDone = false;
        handle.Listed = true;
        _running.Add(handle);
        Advance(handle);
        return handle;
    }

    /// <summary>
    /// Only marks the handle and leaves the list untouched, so it may be called while a pass or a
    /// foreach is walking the list.
    /// </summary>
    public void Stop(RoutineHandle handle)
    {
        if (handle.IsDone) return;
        handle.IsDone = true;
        _dirty = true;
    }

    public void StopAllOf(Component owner)
    {
        foreach (var r in _running)
            if (r.Owner == owner) Stop(r);
    }

    public void StopAllOnObject(GameObject gameObject)
    {
        foreach (var r in _running)
            if (r.Owner.GameObject == gameObject) Stop(r);
    }

    /// <summary>Resumes every routine whose wait is over, except end-of-frame waits.</summary>
    public void RunFrame()
    {
        // Fixed before the loop: a routine started by a step is appended past this count and,
        // having just run its first step, waits for a later pass. Nothing is removed before
        // Compact, so the indexes hold.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            // A routine waiting on another resumes in this same pass if that one finishes earlier
            // in the list, otherwise in the next.
            if (!r.IsDone && r.Kind != WaitKind.EndOfFrame && IsReady(r)) Advance(r);
        }
        Compact();
    }

    public void RunEndOfFrame()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsDone && r.Kind == WaitKind.EndOfFrame) Advance(r);
        }
        Compact();
    }

    private void Compact()
    {
        if (!_dirty) return;
        _running.RemoveAll(static r =>
        {
            if (r.IsDone) r.Listed = false;
            return r.IsDone;
        });
        _dirty = false;
    }

    /// <summary>
    /// A null yielded at frame 10 is ready from frame 11, so a routine started before this frame's
    /// pass isn't stepped again in it. Timed waits have no such guard: zero seconds is over at the
    /// next RunFrame, even within the same frame.
    /// </summary>
    private bool IsReady(RoutineHandle r) => r.Kind switch
    {
        WaitKind.NextFrame => _time.FrameCount > r.Frame,
        WaitKind.GameSeconds => _time.Time >= r.Until,
        WaitKind.RealSeconds => _time.UnscaledTime >= r.Until,
        WaitKind.Until => Check(r, expected: true),
        WaitKind.While => Check(r, expected: false),
        WaitKind.Task => ((Task)r.WaitingOn!).IsCompleted,
        WaitKind.Routine => ((RoutineHandle)r.WaitingOn!).IsDone,
        _ => true,
    };

    /// <summary>
    /// A condition that throws ends the routine, and the false returned keeps RunFrame from
    /// advancing it.
    /// </summary>
    private bool Check(RoutineHandle r, bool expected)
    {
        try { return ((Func<bool>)r.WaitingOn!)() == expected; }
        catch (Exception e)
        {
            Log.Exception(e, $"routine wait condition on '{r.Owner.GameObject.Name}'");
            Stop(r);
            return false;
        }
    }

    private void Advance(RoutineHandle r)
    {
        // Goes on until a step yields a real wait: a yielded enumerator is pushed and started at
        // once, and a finished one is popped so that its parent continues in the same call.
        while (!r.IsDone)
        {
            var top = r.Stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested body ends the whole routine; the enclosing bodies don't
                // get to catch it.
                Log.Exception(e, $"routine {top.GetType().Name} on '{r.Owner.GameObject?.Name}'");
                Stop(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0) { Stop(r); return; }
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                r.Stack.Add(nested);
                continue;
            }
            SetWait(r, top.Current);
            return;
        }
    }

    private void SetWait(RoutineHandle r, object? wait)
    {
        r.WaitingOn = null;
        switch (wait)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                r.Frame = _time.FrameCount;
                break;
            case WaitForSeconds s:
                r.Kind = WaitKind.GameSeconds;
                r.Until = _time.Time + s.Seconds;
                break;
            case WaitForSecondsRealtime s:
                r.Kind = WaitKind.RealSeconds;
                r.Until = _time.UnscaledTime + s.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                break;
            case WaitUntil u:
                r.Kind = WaitKind.Until;
                r.WaitingOn = u.Condition;
                break;
            case WaitWhile w:
                r.Kind = WaitKind.While;
                r.WaitingOn = w.Condition;
                break;
            // A failed or cancelled task also counts as completed, so the body resumes and has to
            // look at the task itself to learn of it.
            case Task t:
                r.Kind = WaitKind.Task;
                r.WaitingOn = t;
                break;
            case RoutineHandle other:
                r.Kind = WaitKind.Routine;
                r.WaitingOn = other;
                break;
            default:
                Log.Warning($"routine on '{r.Owner.GameObject.Name}' yielded {wait.GetType().Name}, treated as next frame");
                r.Kind = WaitKind.NextFrame;
                r.Frame = _time.FrameCount;
                break;
        }
    }
}
