/*
 * Checks when a routine starts, resumes and ends. Each test starts the Steps iterator on an Owner
 * component, moves the GameHost forward by hand, and reads the order of events from a log of its
 * own. Routines run up to their first yield inside StartRoutine and go further only when the host
 * steps. The host is a field initialiser, so it exists before the constructor makes the first
 * GameObject.
 */
using System.Collections;
using Jabbo.Engine;

namespace Jabbo.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    private readonly Owner _owner;

    private sealed class Owner : Component { }

    public RoutineTests()
    {
        Log.ConsoleEnabled = false;
        _owner = new GameObject("owner").AddComponent<Owner>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Logs on each side of a single yield, so a label with a begin but no end was still waiting or
    /// was stopped.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait, string label)
    {
        log.Add(label + ":begin");
        yield return wait;
        log.Add(label + ":end");
    }

    [Fact]
    public void Runs_at_once_up_to_its_first_wait()
    {
        var log = new List<string>();
        _owner.StartRoutine(Steps(log, null, "r"));
        Assert.Equal(new[] { "r:begin" }, log);
        _host.Step(1 / 60f);
        Assert.Equal(new[] { "r:begin", "r:end" }, log);
    }

    [Fact]
    public void A_finished_handle_carries_a_new_run_but_one_not_yet_cleared_away_or_of_another_owner_is_not_reused()
    {
        var log = new List<string>();
        var first = _owner.StartRoutine(Steps(log, null, "a"));
        _host.Step(1 / 60f);
        // The step above ran "a" to its end, so its handle is free to carry "b", which logs its
        // begin inside this call.
        var again = _owner.StartRoutine(Steps(log, null, "b"), first);
        Assert.Same(first, again);
        Assert.False(again.IsDone);
        _host.Step(1 / 60f);
        Assert.Equal(new[] { "a:begin", "a:end", "b:begin", "b:end" }, log);
        Assert.True(again.IsDone);

        // Stopped this frame, so still in the runner's list: running it twice a frame would follow.
        var running = _owner.StartRoutine(Steps(log, null, "c"));
        _owner.StopRoutine(running);
        var fresh = _owner.StartRoutine(Steps(log, null, "d"), running);
        Assert.NotSame(running, fresh);
        var other = new GameObject("other").AddComponent<Owner>();
        // This handle is finished, but it belongs to _owner, so the other component gets a new
        // one.
        Assert.NotSame(again, other.StartRoutine(Steps(log, null, "e"), again));
        _host.Step(1 / 60f);
        // Begins are logged by the start calls, before the step. "c" has no end because it was
        // stopped, while "d" and "e" both end in the single step.
        Assert.Equal(new[] { "a:begin", "a:end", "b:begin", "b:end", "c:begin", "d:begin", "e:begin", "d:end", "e:end" }, log);
    }

    [Fact]
    public void Game_seconds_halt_at_time_scale_zero_and_real_seconds_do_not()
    {
        var log = new List<string>();
        _owner.StartRoutine(Steps(log, new WaitForSeconds(0.5f), "game"));
        _owner.StartRoutine(Steps(log, new WaitForSecondsRealtime(0.5f), "real"));
        _host.Time.TimeScale = 0;
        _host.RunFor(1f);
        Assert.Contains("real:end", log);
        Assert.DoesNotContain("game:end", log);
        // At half speed 0.9 s gives 0.45 game seconds, just short of the 0.5 s wait. The next 0.2
        // s adds 0.1 and brings it to 0.55.
        _host.Time.TimeScale = 0.5f;
        _host.RunFor(0.9f);
        Assert.DoesNotContain("game:end", log);
        _host.RunFor(0.2f);
        Assert.Contains("game:end", log);
    }

    [Fact]
    public void Waits_on_condition_task_and_other_routine()
    {
        var log = new List<string>();
        var flag = false;
        var tcs = new TaskCompletionSource();
        var inner = _owner.StartRoutine(Steps(log, new WaitForSeconds(0.1f), "inner"));
        // Yielding another routine's handle waits for that routine to finish. The 0.2 s run covers
        // the 0.1 s inner wait and the resumption after it.
        _owner.StartRoutine(Steps(log, inner, "afterInner"));
        _owner.StartRoutine(Steps(log, new WaitUntil(() => flag), "until"));
        _owner.StartRoutine(Steps(log, tcs.Task, "task"));
        _host.RunFor(0.2f);
        Assert.Contains("afterInner:end", log);
        Assert.DoesNotContain("until:end", log);
        Assert.DoesNotContain("task:end", log);
        flag = true;
        tcs.SetResult();
        _host.Step(1 / 60f);
        Assert.Contains("until:end", log);
        Assert.Contains("task:end", log);
    }

    [Fact]
    public void Stopped_by_handle_by_owner_and_with_owner()
    {
        var log = new List<string>();
        var h = _owner.StartRoutine(Steps(log, null, "a"));
        _owner.StopRoutine(h);
        _owner.StartRoutine(Steps(log, null, "b"));
        _owner.StopAllRoutines();
        var other = new GameObject("other").AddComponent<Owner>();
        other.StartRoutine(Steps(log, new WaitForSeconds(0.05f), "c"));
        GameObject.Destroy(other.GameObject);
        // Runs past the 0.05 s wait of "c", so a missing "c:end" comes from destroying its owner
        // and not from too little time.
        _host.RunFor(0.1f);
        Assert.Equal(new[] { "a:begin", "b:begin", "c:begin" }, log);
        // A stopped routine counts as done, although it never reached its last line.
        Assert.True(h.IsDone);
    }

    [Fact]
    public void Await_resumes_on_the_main_loop()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        var gate = new TaskCompletionSource();
        async Task Work()
        {
            await gate.Task.ConfigureAwait(true);
            resumedOn = Environment.CurrentManagedThreadId;
        }
        // Work runs on this thread up to its await, which captures the context current here. After
        // the Join the result is known to be set, so a null resumedOn means the continuation is
        // held back until the host steps.
        var pending = Work();
        var worker = new Thread(() => gate.SetResult());
        worker.Start();
        worker.Join();
        Assert.Null(resumedOn);
        _host.Step(1 / 60f);
        Assert.Equal(mainThread, resumedOn);
        Assert.True(pending.IsCompletedSuccessfully);
    }
}
