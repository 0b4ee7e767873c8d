/*
 * Runs tweens and sequences on a real GameHost, one quarter-second step at a time, and checks
 * values, callbacks and lifetime at exact moments. Most tests build on MoveX, a linear move of one
 * shared transform, so that X at any frame can be worked out by hand. Frames drives the host,
 * which advances the tweens registered with it, and the host's tween count shows which are still
 * held. The last tests look at the ease curves by themselves, without stepping time.
 */
using System.Numerics;
using Jabbo.Engine.Tweening;

namespace Jabbo.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    // A quarter second is exact in binary, so times add up without drift.
    private const float Frame = 0.25f;
    private readonly GameHost _host = new(seed: 1);
    private readonly Transform _t;

    public TweenTests()
    {
        Log.ConsoleEnabled = false;
        _t = new GameObject("mover").Transform;
    }

    public void Dispose() => _host.Dispose();

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _host.Step(Frame);
    }

    private float X => _t.LocalPosition.X;

    /// <summary>
    /// The target is absolute and the start is taken when the move begins, so the same call covers
    /// a different distance depending on where the transform is by then.
    /// </summary>
    private Tweener<Vector3> MoveX(float x, float duration) => _t.DOLocalMove(new Vector3(x, 0, 0), duration).SetEase(Ease.Linear);

    [Fact]
    public void A_replayed_sequence_starts_from_where_things_are_now_and_fires_its_callbacks_again()
    {
        var calls = 0;
        var sequence = Tween.Sequence().Append(MoveX(10, 1)).Append(MoveX(0, 1)).AppendCallback(() => calls++).SetAutoKill(false);
        Frames(8);
        Assert.Equal((0, 1), (X, calls));

        // Moved away from both old end points, so the first move must now cover -10 to 10. Replay
        // reads its starts anew, whereas Restart goes back to the recorded ones.
        _t.LocalPosition = new Vector3(-10, 0, 0);
        sequence.Replay();
        Assert.Equal(-10, X); // nothing rewound to the old start
        Frames(2);
        Assert.Equal(0, X); // halfway from -10 to 10
        Frames(6);
        Assert.Equal((0, 2), (X, calls));
    }

    [Fact]
    public void A_tween_replayed_during_the_pass_is_not_advanced_again_in_it_and_the_others_all_are()
    {
        var other = new GameObject("other").Transform;
        var first = MoveX(10, 1).SetAutoKill(false);
        var second = other.DOLocalMove(new Vector3(4, 0, 0), 1).SetEase(Ease.Linear);
        // The replay happens inside the host's pass over its tweens, between this tween and the
        // one created after it. It must neither make the pass skip the second tween nor advance
        // the first one twice.
        first.OnComplete(() =>
        {
            _t.LocalPosition = Vector3.Zero;
            first.Replay();
        });
        Frames(4);
        Assert.Equal(4, other.LocalPosition.X);
        Assert.Equal(0, X); // replayed, but not moved again in the pass that replayed it
        Frames(1);
        Assert.Equal(2.5f, X);
    }

    [Fact]
    public void Appended_moves_run_one_after_another_each_from_where_the_last_ended()
    {
        // The second move starts at 10, where the first one ends, not at the 0 that X had when the
        // sequence was built. It takes two seconds, so X is 5 one second into it.
        Tween.Sequence().Append(MoveX(10, 1)).Append(MoveX(0, 2));

        Frames(2);
        Assert.Equal(5, X);
        Frames(2);
        Assert.Equal(10, X);
        Frames(4);
        Assert.Equal(5, X);
        Frames(4);
        Assert.Equal(0, X);
    }

    [Fact]
    public void Intervals_and_callbacks_happen_at_their_times_once()
    {
        var log = new List<string>();
        var seq = Tween.Sequence()
            .AppendCallback(() => log.Add($"start@{X}"))
            .Append(MoveX(10, 1))
            .AppendInterval(1)
            .AppendCallback(() => log.Add($"after interval@{X}"))
            .Append(MoveX(20, 1))
            .InsertCallback(0.5f, () => log.Add($"inserted@{X}"))
            .OnComplete(() => log.Add("complete"));
        // One second each for the move, the interval and the second move. Callbacks take no time,
        // and the inserted one lies within the existing length.
        Assert.Equal(3, seq.Duration);

        Frames(1);
        // The callback at time 0 sees X before the move has advanced, even though the same frame
        // then carries X to 2.5.
        Assert.Equal(["start@0"], log);
        Frames(1);
        Assert.Equal(["start@0", "inserted@5"], log);
        // Eight frames make two seconds, exactly the end of the interval. Its callback runs before
        // the next move changes X.
        Frames(6);
        Assert.Equal(10, X);
        Assert.Equal(["start@0", "inserted@5", "after interval@10"], log);
        // Goes six frames past the end, so a callback that fired twice would show in the log.
        Frames(10);
        Assert.Equal(["start@0", "inserted@5", "after interval@10", "complete"], log);
        Assert.Equal(20, X);
    }

    [Fact]
    public void A_big_step_fires_every_callback_it_passes_in_order()
    {
        var log = new List<int>();
        // Added in the wrong order on purpose: firing follows time, not insertion. The second step
        // goes from 0.05 to 0.35 and passes both.
        Tween.Sequence().InsertCallback(0.3f, () => log.Add(2)).InsertCallback(0.1f, () => log.Add(1)).AppendInterval(2);
        _host.Step(0.05f);
        Assert.Empty(log);
        _host.Step(0.3f);
        Assert.Equal([1, 2], log);
    }

    [Fact]
    public void Append_after_an_insert_or_join_goes_to_the_end_of_the_sequence()
    {
        var log = new List<float>();
        var seq = Tween.Sequence()
            .Append(MoveX(10, 1))
            .Join(_t.DOScale(2, 3))
            .AppendCallback(() => log.Add((float)_host.Time.Time));
        // The joined scale starts together with the move at 0 and lasts until 3, well past the
        // move's end at 1. The callback must go after the longer of the two.
        Assert.Equal(3, seq.Duration);
        Frames(12);
        Assert.Equal([3f], log);
    }

    [Fact]
    public void A_nested_sequence_fires_its_callbacks_and_inner_completions()
    {
        var log = new List<string>();
        var inner = Tween.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("inner callback"))
            .AppendInterval(0.5f);
        Tween.Sequence()
            .AppendInterval(1)
            .Append(inner)
            .Append(MoveX(5, 1).OnComplete(() => log.Add("move complete")))
            .AppendInterval(1);
        // The inner callback is due at 1 + 0.5 = 1.5 seconds, which is frame 6, and the move ends
        // at 3 seconds, frame 12. Stopping at frame 5 proves that nothing comes early.
        Frames(5);
        Assert.Empty(log);
        Frames(1);
        Assert.Equal(["inner callback"], log);
        Frames(6);
        Assert.Equal(["inner callback", "move complete"], log);
        Frames(8);
        Assert.Equal(["inner callback", "move complete"], log);
    }

    [Fact]
    public void Restart_replays_from_the_start_values_and_fires_callbacks_again()
    {
        var fired = 0;
        var seq = Tween.Sequence().AppendCallback(() => fired++).Append(MoveX(10, 1)).SetAutoKill(false);
        Frames(8);
        Assert.True(seq.IsComplete);
        // Complete and active are separate states: without auto-kill a finished sequence stays
        // registered and can be restarted.
        Assert.True(seq.IsActive);

        seq.Restart();
        Assert.Equal(0, X);
        Frames(2);
        Assert.Equal(5, X);
        Assert.Equal(2, fired);
        // The move inside the sequence is driven by it and does not count as a tween of its own.
        Assert.Equal(1, _host.Tweens.Count);
    }

    [Fact]
    public void An_auto_killed_sequence_is_gone_after_completing_and_ignores_restart()
    {
        var killed = false;
        var seq = Tween.Sequence().Append(MoveX(10, 1)).OnKill(() => killed = true);
        Frames(4);
        Assert.False(seq.IsActive);
        Assert.True(killed);
        Assert.Equal(0, _host.Tweens.Count);
        // A killed sequence cannot be revived, so this call changes nothing and X stays at 10.
        seq.Restart();
        Frames(2);
        Assert.Equal(10, X);
    }

    [Fact]
    public void A_restart_from_the_last_callback_plays_the_sequence_again()
    {
        var rounds = 0;
        // Declared before it is assigned so that the callback can capture the variable it
        // restarts.
        Sequence? seq = null;
        seq = Tween.Sequence().Append(MoveX(10, 1)).AppendCallback(() => { if (++rounds < 3) seq!.Restart(); });
        // The callback sits at the very end, so the restart comes while the sequence is finishing.
        // It must win over the auto-kill, and X is back at 0 in the same frame.
        Frames(4);
        Assert.True(seq.IsActive);
        Assert.Equal(0, X);
        Frames(2);
        Assert.Equal(5, X);
        // Rounds two and three end four and eight frames after the first restart. The third does
        // not restart, so the sequence is then killed as usual.
        Frames(8);
        Assert.Equal(3, rounds);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_pause_during_a_move_holds_it_and_play_continues_from_the_same_point()
    {
        var seq = Tween.Sequence().Append(MoveX(10, 1)).AppendInterval(1);
        Frames(1);
        seq.Pause();
        Frames(8);
        Assert.Equal(2.5f, X);
        Assert.False(seq.IsPlaying);
        seq.Play();
        Frames(1);
        Assert.Equal(5, X);
    }

    [Fact]
    public void Kill_stops_the_move_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        var stopped = MoveX(10, 1);
        Frames(1);
        stopped.Kill();
        Frames(4);
        Assert.Equal(2.5f, X);
        Assert.Equal(0, _host.Tweens.Count);

        var completed = 0;
        // Starts from 2.5, where the killed move left X. Killing with complete sets the end value
        // and calls OnComplete once, although three quarters of the time are still to go.
        var finished = MoveX(20, 1).OnComplete(() => completed++);
        Frames(1);
        finished.Kill(complete: true);
        Frames(4);
        Assert.Equal((20f, 1), (X, completed));
    }

    [Fact]
    public void A_tween_killed_from_its_update_on_its_last_frame_does_not_complete()
    {
        var completed = false;
        Tweener<Vector3>? move = null;
        // The update callback runs after the value is written and before completion is handled. A
        // kill at that point must keep the tween from counting as complete.
        move = MoveX(10, 1).OnUpdate(() => { if (X == 10) move!.Kill(); }).OnComplete(() => completed = true);
        Frames(4);
        Assert.False(move.IsActive);
        Assert.False(move.IsComplete);
        Assert.False(completed);
    }

    [Fact]
    public void Scaled_tweens_halt_at_time_scale_zero_and_unscaled_ones_run()
    {
        var other = new GameObject("other").Transform;
        MoveX(10, 1);
        // SetUpdate(true) takes this tween off the scaled clock, so the time scale does not touch
        // it.
        other.DOLocalMove(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear).SetUpdate(true);
        _host.Time.TimeScale = 0;
        Frames(2);
        Assert.Equal((0f, 5f), (X, other.LocalPosition.X));
        _host.Time.TimeScale = 0.5f;
        // Two frames at half scale add 0.25 seconds of scaled time, hence 2.5, while the unscaled
        // tween plays its second half in full.
        Frames(2);
        Assert.Equal((2.5f, 10f), (X, other.LocalPosition.X));
    }

    [Fact]
    public void Restart_by_id_reaches_every_live_tween_with_that_id()
    {
        var a = MoveX(10, 1).SetId("Cam").SetAutoKill(false);
        var other = new GameObject("other").Transform;
        other.DOScale(3, 1).SetId("Other").SetEase(Ease.Linear);
        Frames(4);

        // The return value is the number of tweens restarted. The one with the other id has
        // already finished and must keep its scale of 3.
        Assert.Equal(1, Tween.Restart("Cam"));
        Assert.Equal(0, Tween.Restart("Nobody"));
        Frames(2);
        Assert.Equal(5, X);
        Assert.Equal(3, other.LocalScale.X);
        Assert.True(a.IsPlaying);
    }

    [Fact]
    public void Delay_holds_the_start_and_loops_repeat_before_completing()
    {
        var completed = 0;
        // The delay counts once, before the first loop: 0.5 + 3 × 1 = 3.5 seconds, or 14 frames.
        // OnComplete waits for the last loop.
        var tween = MoveX(10, 1).SetDelay(0.5f).SetLoops(3).OnComplete(() => completed++);
        Frames(2);
        Assert.Equal(0, X);
        Frames(2);
        Assert.Equal(5, X);
        Frames(8);
        Assert.Equal(2, tween.CompletedLoops);
        Frames(2);
        Assert.Equal((10f, 1), (X, completed));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void An_endless_loop_never_completes()
    {
        var seq = Tween.Sequence().Append(MoveX(10, 1)).SetLoops(-1).SetAutoKill(false);
        // 41 frames are 10.25 seconds: ten whole loops and a quarter of the eleventh.
        Frames(41);
        Assert.Equal(2.5f, X);
        Assert.Equal(10, seq.CompletedLoops);
        Assert.True(seq.IsPlaying);
    }

    [Fact]
    public void Rewind_and_goto_move_to_exact_times_without_firing_callbacks()
    {
        var fired = 0;
        var seq = Tween.Sequence().Append(MoveX(10, 1)).AppendCallback(() => fired++).Append(MoveX(30, 1)).SetAutoKill(false);
        // Halfway through the second move, from 10 to 30. The jump passes the callback at one
        // second without firing it.
        seq.Goto(1.5f);
        Assert.Equal(20, X);
        Assert.Equal(0, fired);
        seq.Rewind();
        Assert.Equal(0, X);
        // A rewound sequence stays paused, so these frames must not move it.
        Frames(4);
        Assert.Equal(0, X);
        seq.Play();
        Frames(4);
        Assert.Equal((10f, 1), (X, fired));
    }

    [Fact]
    public void A_jump_shows_each_property_as_the_latest_begun_entry_left_it()
    {
        var seq = Tween.Sequence()
            .Append(MoveX(10, 1))
            .Append(_t.DOScale(3, 1).SetEase(Ease.Linear))
            .Append(MoveX(-10, 1))
            .SetAutoKill(false);
        // The third move is halfway from 10 to -10, and the scale keeps its end value of 3.
        seq.Goto(2.5f);
        Assert.Equal((0f, 3f), (X, _t.LocalScale.X));
        // Jumping back to before the third move began returns X to 10, where the first move left
        // it, while the scale is halfway from 1 to 3.
        seq.Goto(1.5f);
        Assert.Equal((10f, 2f), (X, _t.LocalScale.X));
        seq.Rewind();
        Assert.Equal((0f, 1f), (X, _t.LocalScale.X));
    }

    [Fact]
    public void A_looping_tween_inside_a_sequence_plays_each_loop()
    {
        var completions = 0;
        Tween.Sequence().Append(MoveX(10, 1).SetLoops(2).OnComplete(() => completions++)).AppendInterval(1);
        Frames(2);
        Assert.Equal(5, X);
        // At 1.5 seconds X is 5 for the second time, halfway through loop two. The first loop's
        // end must not have counted as a completion.
        Frames(4);
        Assert.Equal((5f, 0), (X, completions));
        Frames(2);
        Assert.Equal((10f, 1), (X, completions));
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_is_killed()
    {
        var tween = MoveX(10, 1);
        Frames(1);
        GameObject.Destroy(_t.GameObject);
        Frames(2);
        Assert.False(tween.IsActive);
        Assert.Equal(0, _host.Tweens.Count);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_sequence_goes_on()
    {
        var errors = new List<string>();
        _host.Logged += (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        var after = false;
        // Both callbacks lie at time 0 and fall in the same frame, so the exception must not stop
        // the rest of that step.
        Tween.Sequence().AppendCallback(() => throw new InvalidOperationException("boom")).AppendCallback(() => after = true);
        Frames(1);
        Assert.True(after);
        Assert.Contains(errors, e => e.Contains("boom"));
    }

    /// <summary>
    /// Read from the enum, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 5);
        // Inputs outside 0 to 1 are held at the nearest end.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, -1f), 5);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 2f), 5);
    }

    [Fact]
    public void Eases_have_their_shape()
    {
        // At 0.5 the quadratic curves give 0.5² = 0.25 and 1 - 0.5² = 0.75.
        Assert.Equal(0.25f, EaseCurves.Evaluate(Ease.InQuad, 0.5f), 5);
        Assert.Equal(0.75f, EaseCurves.Evaluate(Ease.OutQuad, 0.5f), 5);
        Assert.Equal(0.5f, EaseCurves.Evaluate(Ease.InOutSine, 0.5f), 5);
        Assert.True(EaseCurves.Evaluate(Ease.OutBack, 0.6f) > 1f, "back overshoots");
        Assert.True(EaseCurves.Evaluate(Ease.InBack, 0.2f) < 0f, "back pulls back first");
        // An unset ease falls back to OutQuad.
        Assert.Equal(EaseCurves.Evaluate(Ease.OutQuad, 0.3f), EaseCurves.Evaluate(Ease.Unset, 0.3f));
    }
}
