/*
 * Checks the queue that limits how many routines run at once. The queue starts routines through
 * the delegate it is given, here the fixture's Mono, and starts a waiting one when a running one
 * ends, so the tests step the host to let places free up.
 */
using System.Collections;
using Jabbo.Messaging;

namespace Jabbo.Tests.Messaging;

public sealed class RoutineQueueTests : MessagingFixture
{
    [Fact]
    public void At_most_max_active_routines_run_and_the_rest_start_in_order_as_places_free()
    {
        var queue = new RoutineQueue(LiveopsMessaging.m_maxConcurrentRequests, r => Mono.StartRoutine(r));
        var started = new List<int>();
        var release = new bool[8];
        IEnumerator Job(int n)
        {
            // Recording the number before the first yield shows the order of starting; the job
            // then holds its place until its flag is set.
            started.Add(n);
            while (!release[n]) yield return null;
        }
        for (var i = 0; i < 8; i++) queue.Run(Job(i));
        var waitAll = Mono.StartRoutine(queue.WaitAll());
        // The first five start within Run itself, before any frame is stepped, and 5, 6 and 7
        // wait.
        Assert.Equal([0, 1, 2, 3, 4], started);
        release[3] = true;
        Host.Step(1f / 60);
        // Job 3 alone ended, so exactly one place came free and the longest waiting job, 5, took
        // it.
        Assert.Equal([0, 1, 2, 3, 4, 5], started);
        Assert.Equal(5u, queue.NumActive);
        Array.Fill(release, true);
        Host.RunFor(0.2f);
        Assert.Equal(8, started.Count);
        Assert.True(waitAll.IsDone);
    }

    [Fact]
    public void A_routine_that_throws_frees_its_place()
    {
        var queue = new RoutineQueue(1, r => Mono.StartRoutine(r));
        IEnumerator Failing()
        {
            yield return null;
            // The exception comes after a yield, so the routine already holds the only place and
            // After can run only if the failure gives it back.
            throw new InvalidOperationException("boom");
        }
        var ran = false;
        IEnumerator After()
        {
            ran = true;
            yield break;
        }
        queue.Run(Failing());
        queue.Run(After());
        Host.RunFor(0.1f);
        Assert.True(ran);
        Assert.Equal(0u, queue.NumActive);
    }

    [Fact]
    public void A_queue_needs_at_least_one_place()
    {
        var error = Assert.Throws<ArgumentException>(() => new RoutineQueue(0, r => Mono.StartRoutine(r)));
        Assert.Equal("maxActive", error.ParamName);
        Assert.StartsWith("Must be at least one", error.Message);
    }
}
