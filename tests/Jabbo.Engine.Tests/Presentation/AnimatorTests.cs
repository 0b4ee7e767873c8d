/*
 * Checks how an Animator moves between states and applies their clips. Veil builds a controller
 * that goes from idle to a fade-in, on to a fade-out and back to idle, together with the
 * CanvasGroup whose alpha the clips drive and a list that their event writes to. The tests set
 * triggers, bools or the time scale, step the host, and then read the current state.
 */
using Jabbo.Engine.Presentation.Animation;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Tests.Presentation;

public sealed class AnimatorTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);

    public AnimatorTests() => Log.ConsoleEnabled = false;
    public void Dispose() => _host.Dispose();

    private static (Animator Animator, CanvasGroup Group, List<string> Events) Veil()
    {
        var events = new List<string>();
        var controller = new AnimatorController();
        // Nothing selects this state explicitly, yet the animator is in it after the first step.
        controller.AddState("idle", new AnimationClip("idle", 1f, loop: true));
        // The event sits at 0.5 s, the very end of the clip, so it has to fire in the same step in
        // which exit time leaves the state.
        controller.AddState("black_veil_fadein", new AnimationClip("in", 0.5f)
            .Add(AnimationTracks.Alpha(new Keyframe<float>(0, 0), new Keyframe<float>(0.5f, 1)))
            .AddEvent(0.5f, () => events.Add("covered")));
        controller.AddState("black_veil_fadeout", new AnimationClip("out", 0.5f)
            .Add(AnimationTracks.Alpha(new Keyframe<float>(0, 1), new Keyframe<float>(0.5f, 0))));
        // This transition names no source state; the tests take it from idle.
        controller.AddTransition(null, "black_veil_fadein", AnimatorCondition.Trigger("fade"));
        controller.AddTransition("black_veil_fadein", "black_veil_fadeout", AnimatorCondition.ExitTime);
        controller.AddTransition("black_veil_fadeout", "idle", AnimatorCondition.Bool("done", true));

        var go = new GameObject("veil");
        var group = go.AddComponent<CanvasGroup>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, group, events);
    }

    [Fact]
    public void A_trigger_starts_a_state_whose_tracks_and_normalised_time_advance_then_exit_time_moves_on()
    {
        var (animator, group, events) = Veil();
        _host.Step(0.1f);
        Assert.True(animator.GetCurrentStateInfo().IsName("idle"));

        animator.SetTrigger("fade");
        _host.Step(0.1f);
        Assert.True(animator.GetCurrentStateInfo().IsName("black_veil_fadein"));
        // The step that took the trigger left the fade-in at its start, so 0.25 s of a 0.5 s clip
        // gives 0.5. Had the earlier 0.1 s counted, it would be 0.7.
        _host.Step(0.25f);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().NormalizedTime, 3);
        Assert.Equal(0.5f, group.Alpha, 3);

        // Brings the fade-in to 0.55 s, past its end, so the event and the move to the fade-out
        // both happen here.
        _host.Step(0.3f);
        Assert.Equal(new[] { "covered" }, events);
        Assert.True(animator.GetCurrentStateInfo().IsName("black_veil_fadeout"));
        // Runs past the 0.5 s fade-out. The clip does not loop, so alpha holds its last value and
        // the state stays until "done" is set.
        _host.RunFor(0.6f);
        Assert.True(animator.GetCurrentStateInfo().NormalizedTime >= 1f);
        Assert.Equal(0f, group.Alpha, 3);
        Assert.True(animator.GetCurrentStateInfo().IsName("black_veil_fadeout"));

        animator.SetBool("done", true);
        _host.Step(0.1f);
        Assert.True(animator.GetCurrentStateInfo().IsName("idle"));
    }

    [Fact]
    public void Play_restarts_a_state_from_its_start_and_a_trigger_is_used_up_by_one_transition()
    {
        var (animator, _, events) = Veil();
        animator.SetTrigger("fade");
        _host.Step(0.1f);
        _host.Step(0.3f);
        // The fade-in had reached 0.3 of 0.5 s, before its event. Going back to the start means
        // "covered" fires once, during the run below.
        animator.Play("black_veil_fadein");
        Assert.Equal(0f, animator.GetCurrentStateInfo().NormalizedTime);
        _host.RunFor(0.6f);
        _host.Step(0.1f);

        Assert.Equal(new[] { "covered" }, events);
        // The trigger was spent on entering the fade-in the first time, so the animator ends in
        // the fade-out instead of fading in again.
        Assert.True(animator.GetCurrentStateInfo().IsName("black_veil_fadeout"));
    }

    [Fact]
    public void Game_time_scale_stretches_an_animator_unless_it_runs_on_real_time()
    {
        var (animator, _, _) = Veil();
        animator.Play("black_veil_fadein");
        _host.Time.TimeScale = 0;
        _host.Step(0.25f);
        Assert.Equal(0f, animator.GetCurrentStateInfo().NormalizedTime);

        animator.UnscaledTime = true;
        // The time scale is still 0, so the whole 0.25 s comes from real time: half of the 0.5 s
        // clip.
        _host.Step(0.25f);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().NormalizedTime, 3);
    }
}
