/*
 * Steps a real GameHost in quarter-second frames and checks how the TweenAnimation component
 * builds, plays, restarts and drops the tween it owns. Each test sets up a component through Add
 * or by hand, advances time with Frames, and reads the result from the transform, the colour or
 * the Tween property. The tests leave the duration at its default and count on one second, so four
 * frames play one animation. Several of them also go through Tween.Restart, which finds animations
 * by id.
 */
using System.Numerics;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Tweening;

namespace Jabbo.Engine.Tests.Tweening;

public sealed class TweenAnimationTests : IDisposable
{
    private const float Frame = 0.25f;
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the first
    /// GameObject is created.
    /// </summary>
    private readonly GameHost _host = new(seed: 1);
    private readonly GameObject _object;

    public TweenAnimationTests()
    {
        Log.ConsoleEnabled = false;
        _object = new GameObject("animated");
        // Starting at 1 instead of 0 tells a relative move from an absolute one, and a return to
        // the start from a reset to zero.
        _object.Transform.LocalPosition = new Vector3(1, 0, 0);
    }

    public void Dispose() => _host.Dispose();

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _host.Step(Frame);
    }

    /// <summary>
    /// The setup runs right after the component is added and before any frame, so an auto-played
    /// animation starts with these values. Linear easing makes half the time half the distance.
    /// </summary>
    private TweenAnimation Add(Action<TweenAnimation> setup)
    {
        var animation = _object.AddComponent<TweenAnimation>();
        animation.Ease = Ease.Linear;
        setup(animation);
        return animation;
    }

    private float X => _object.Transform.LocalPosition.X;

    [Fact]
    public void Auto_play_starts_at_start_and_relative_adds_to_the_start_value()
    {
        // The delay uses up two frames, then X goes from 1 to 1 + 10 = 11, passing 6 halfway.
        Add(a => { a.AnimationType = TweenAnimationType.LocalMove; a.EndValue = new Vector3(10, 0, 0); a.IsRelative = true; a.Delay = 0.5f; });
        Frames(2);
        Assert.Equal(1, X);
        Frames(2);
        Assert.Equal(6, X);
        Frames(2);
        Assert.Equal(11, X);
    }

    [Fact]
    public void Without_auto_play_it_waits_for_play_and_pause_holds_it()
    {
        // The move from 1 to 5 adds 1 per frame, so the frames spent waiting or paused would show
        // up directly in X.
        var a = Add(a => { a.EndValue = new Vector3(5, 0, 0); a.AutoPlay = false; });
        Frames(4);
        Assert.Equal(1, X);
        a.DOPlay();
        Frames(2);
        Assert.Equal(3, X);
        a.DOPause();
        Frames(4);
        Assert.Equal(3, X);
        a.DOPlay();
        Frames(2);
        Assert.Equal(5, X);
    }

    [Fact]
    public void Restart_after_an_auto_kill_replays_from_the_first_start()
    {
        var a = Add(a => a.EndValue = new Vector3(5, 0, 0));
        Frames(6);
        Assert.Null(a.Tween);
        Assert.Equal(5, X);

        // The finished tween is gone, so the component has to build a new one. It begins at the
        // remembered 1, not at the current 5, and X is set before the next frame.
        a.DORestart();
        Assert.Equal(1, X);
        Frames(2);
        Assert.Equal(3, X);
    }

    [Fact]
    public void Complete_rewind_and_kill()
    {
        // Without auto-kill the tween outlives its completion, which gives the rewind something to
        // act on.
        var a = Add(a => { a.EndValue = new Vector3(5, 0, 0); a.AutoKill = false; });
        Frames(1);
        a.DOComplete();
        Assert.Equal(5, X);
        a.DORewind();
        Assert.Equal(1, X);
        // A rewind also leaves the tween paused; it takes DOPlay to move it again.
        Frames(2);
        Assert.Equal(1, X);
        a.DOPlay();
        Frames(1);
        Assert.Equal(2, X);
        a.DOKill();
        Frames(4);
        Assert.Equal(2, X);
        Assert.Equal(0, Tween.Restart("none"));
    }

    [Fact]
    public void Restart_by_id_reaches_live_and_auto_killed_animations_but_not_owner_killed_ones()
    {
        var live = Add(a => { a.Id = "UppercutCam"; a.EndValue = new Vector3(5, 0, 0); a.AutoKill = false; });
        var other = new GameObject("cam2");
        var dead = other.AddComponent<TweenAnimation>();
        dead.Id = "UppercutCam";
        dead.AnimationType = TweenAnimationType.Scale;
        dead.EndValue = new Vector3(2);
        var killed = new GameObject("cam3").AddComponent<TweenAnimation>();
        killed.Id = "UppercutCam";
        // Eight frames are two seconds, so all three have finished. One stays alive, one was
        // auto-killed and can be rebuilt, and the third is then withdrawn by its owner.
        Frames(8);
        killed.DOKill();
        Assert.Null(dead.Tween);

        // The count covers the live and the auto-killed animation. Both are back at their start
        // values at once, without a frame in between.
        Assert.Equal(2, Tween.Restart("UppercutCam"));
        Assert.Equal(1, X);
        Assert.Equal(Vector3.One, other.Transform.LocalScale);
        Assert.NotNull(dead.Tween);
        Assert.Null(killed.Tween);
        Assert.NotNull(live.Tween);
    }

    [Fact]
    public void Colour_and_fade_animate_the_colour_target_on_the_same_object()
    {
        var renderer = _object.AddComponent<SpriteRenderer>();
        renderer.Color = new Color(1, 1, 1, 1);
        Add(a => { a.AnimationType = TweenAnimationType.Fade; a.EndAlpha = 0; });
        var tinted = new GameObject("tinted").AddComponent<SpriteRenderer>();
        var tint = tinted.GameObject.AddComponent<TweenAnimation>();
        tint.AnimationType = TweenAnimationType.Color;
        tint.Ease = Ease.Linear;
        tint.EndColor = new Color(0, 0, 1, 1);
        Frames(2);
        // The fade changes alpha alone. The tinted sprite never sets a colour, so its expected
        // value also relies on white as the default.
        Assert.Equal(new Color(1, 1, 1, 0.5f), renderer.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 1, 1), tinted.Color);
    }

    [Fact]
    public void A_colour_animation_without_a_colour_target_does_nothing_and_warns()
    {
        var warnings = new List<string>();
        _host.Logged += (level, message) => { if (level == LogLevel.Warning) warnings.Add(message); };
        var a = Add(a => a.AnimationType = TweenAnimationType.Fade);
        Frames(2);
        // With no tween built, these calls must pass without throwing.
        a.DORestart();
        a.DOComplete();
        Assert.Null(a.Tween);
        Assert.Contains(warnings, w => w.Contains("colour target"));
    }

    [Fact]
    public void A_punch_rebuilt_after_a_kill_rests_where_the_first_one_did()
    {
        var a = Add(a => { a.AnimationType = TweenAnimationType.PunchPosition; a.EndValue = new Vector3(0, 3, 0); });
        Frames(1);
        Assert.NotEqual(0, _object.Transform.LocalPosition.Y);
        // Kills the tween behind the component's back while Y is off its rest position. A rebuild
        // that took the current position as its base would come to rest in the wrong place.
        a.Tween!.Kill();
        a.DORestart();
        Frames(8);
        Assert.Equal(new Vector3(1, 0, 0), _object.Transform.LocalPosition);
    }

    [Fact]
    public void Destroying_the_object_kills_its_animation()
    {
        var a = Add(a => { a.Id = "gone"; a.EndValue = new Vector3(5, 0, 0); });
        Frames(1);
        // Held in a local so that its state can still be checked once the object is destroyed.
        var tween = a.Tween!;
        GameObject.Destroy(_object);
        Frames(1);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tween.Restart("gone"));
    }
}
