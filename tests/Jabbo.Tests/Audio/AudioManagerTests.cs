/*
 * Checks how the audio manager lends its pooled sources and how a played cue's context controls
 * the sources it was lent. Each test builds its own fixture, plays a cue made in code, moves time
 * on with Step or RunFor, and then inspects source state, the log or the rendered level. Clip
 * lengths are chosen against the time run, so a 5 s clip is still busy when a 0.05 s one has freed
 * its source. Fades are checked by volume at known moments, both with the game running and with
 * its time scale at zero.
 */
using System.Numerics;
using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Engine.Audio;
using static Jabbo.Tests.Audio.AudioFixture;

namespace Jabbo.Tests.Audio;

public class AudioManagerTests
{
    [Fact]
    public void The_pool_is_built_of_named_children_and_a_second_manager_removes_itself()
    {
        using var f = new AudioFixture(poolSize: 3);
        Assert.Equal(["AudioSource0", "AudioSource1", "AudioSource2"], f.Manager.Transform.Children.Select(c => c.GameObject.Name));
        var second = new GameObject("Another").AddComponent<AudioManager>();
        // The second manager is checked only after a step, which gives its removal a frame to take
        // effect.
        f.Host.Step(1f / 60);
        Assert.False(second.IsAlive);
        Assert.Same(f.Manager, AudioManager.Instance);
    }

    [Fact]
    public void An_exhausted_pool_lends_nothing_and_steals_nothing()
    {
        using var f = new AudioFixture(poolSize: 2);
        var cue = Cue("Long", Clip(Constant("long", 5f)));
        // With no minimum repeat time, three plays at the same instant all get as far as asking
        // the pool for a source.
        cue.m_soundProperties!.m_minRepeatTime = 0f;
        var first = cue.Play(f.Manager, Vector3.Zero)!;
        cue.Play(f.Manager, Vector3.Zero);
        var third = cue.Play(f.Manager, Vector3.Zero);
        Assert.True(f.Logged("Could not get an audio source from provider"));
        // A play without a source still returns a context, which simply isn't playing; callers
        // don't get null here.
        Assert.False(third!.IsPlaying());
        Assert.True(first.IsPlaying());
    }

    [Fact]
    public void Lending_rotates_and_a_reclaimed_source_no_longer_answers_to_its_old_context()
    {
        using var f = new AudioFixture(poolSize: 2);
        var shortCue = Cue("Short", Clip(Constant("s", 0.05f)));
        shortCue.m_soundProperties!.m_minRepeatTime = 0f;
        var old = shortCue.Play(f.Manager, Vector3.Zero)!;
        var oldSource = old.Sources[0];
        // 0.1 s outlasts the 0.05 s clip, so its source is free again.
        f.Host.RunFor(0.1f);
        var second = shortCue.Play(f.Manager, Vector3.Zero)!;
        Assert.Same(oldSource, second.Sources[0]); // the cursor stays on a free source
        var longCue = Cue("Long", Clip(Constant("l", 5f)));
        // The second short play still holds oldSource, so the long cue has to take the other one.
        var taken = longCue.Play(f.Manager, Vector3.Zero)!;
        Assert.NotSame(oldSource, taken.Sources[0]);
        // The short clip has ended again while the 5 s one goes on, which leaves oldSource as the
        // only source to lend.
        f.Host.RunFor(0.1f);
        var reclaimed = shortCue.Play(f.Manager, Vector3.Zero)!;
        Assert.Same(oldSource, reclaimed.Sources[0]);
        // Lending the source again takes it away from the earlier context. Otherwise the stop
        // below would cut off a sound that belongs to another play.
        Assert.Empty(second.Sources);
        second.StopPlayback();
        Assert.True(reclaimed.IsPlaying());
    }

    [Fact]
    public void Pausing_marks_only_playing_sources_resumes_only_those_and_never_lends_a_paused_one()
    {
        using var f = new AudioFixture(poolSize: 2);
        var paused = new List<bool>();
        f.Manager.OnAudioPaused += paused.Add;
        var cue = Cue("Long", Clip(Constant("l", 5f)));
        var playing = cue.Play(f.Manager, Vector3.Zero)!.Sources[0];
        // With a pool of two, the source that isn't playing is the only other one.
        var idle = f.Manager.GetAllAudioSources().Single(s => s != playing);
        f.Manager.PauseAudio(true);
        Assert.True(playing.IsPaused);
        Assert.False(idle.IsPaused);
        Assert.Same(idle, f.Manager.GetAudioSource());
        // Playing on the idle source directly leaves one source paused and one busy. The null
        // below then shows that a paused source counts as taken although it makes no sound.
        idle.Source.Clip = Constant("x", 5f);
        idle.Source.Play();
        Assert.Null(f.Manager.GetAudioSource());
        f.Manager.PauseAudio(false);
        Assert.True(playing.Source.IsPlaying);
        Assert.False(playing.IsPaused);
        // The event fires once for each PauseAudio call and carries the requested state.
        Assert.Equal([true, false], paused);
    }

    [Fact]
    public void Disabling_audio_mutes_the_pool()
    {
        using var f = new AudioFixture(poolSize: 2);
        Cue("Long", Clip(Constant("l", 5f))).Play(f.Manager, Vector3.Zero);
        f.Manager.SetAudioEnabled(false);
        f.Host.RunFor(0.2f);
        Assert.Equal(0f, f.RecentRms(0.1f).Left);
        Assert.All(f.Manager.GetAllAudioSources(), s => Assert.True(s.Source.Mute));
        f.Manager.SetAudioEnabled(true);
        f.Host.RunFor(0.2f);
        // The clip holds 0.5 and plays at full volume in the centre, so its own value comes back
        // once the mute is lifted.
        Assert.Equal(0.5f, f.RecentRms(0.1f).Left, 3);
    }

    [Fact]
    public void A_fade_out_takes_its_time_of_unpaused_game_time_and_halts_while_the_game_is_paused()
    {
        using var f = new AudioFixture();
        var cue = Cue("Bed", Clip(Constant("l", 10f), loop: true));
        cue.m_soundProperties!.m_fadeOutTime = 0.5f;
        var context = cue.Play(f.Manager, Vector3.Zero)!;
        f.Host.RunFor(0.2f);
        context.StopPlayback();
        f.Host.RunFor(0.25f);
        var halfway = context.Sources[0].Source.Volume;
        // Half of the 0.5 s fade has run, so the volume is near 0.5; the margin allows for whole
        // frames.
        Assert.InRange(halfway, 0.45f, 0.55f);

        f.Host.Time.TimeScale = 0f;
        f.Host.RunFor(1f);
        // The clip's 0.5 times the volume reached so far: a whole second of rendering at time
        // scale zero hasn't moved the fade.
        Assert.Equal(0.5f * halfway, f.RecentRms(0.9f).Left, 3);
        Assert.True(context.IsPlaying());

        f.Host.Time.TimeScale = 1f;
        // About 0.25 s of the fade was left, so 0.3 s of running game time finishes it and stops
        // the source.
        f.Host.RunFor(0.3f);
        Assert.False(context.IsPlaying());
        Assert.Equal(0f, f.RecentRms(0.05f).Left);
    }

    [Fact]
    public void A_fade_out_starts_from_the_context_volume_so_a_half_volume_play_is_silent_after_half_the_time()
    {
        using var f = new AudioFixture();
        var cue = Cue("Bed", Clip(Constant("l", 10f), loop: true));
        cue.m_soundProperties = Props(volume: 0.5f);
        cue.m_soundProperties.m_fadeOutTime = 0.5f;
        var context = cue.Play(f.Manager, Vector3.Zero)!;
        var source = context.Sources[0].Source;
        f.Host.Step(0.01f);
        context.StopPlayback();
        f.Host.Step(0.01f);
        // The fade level starts at the context's 0.5 and drops by 0.01 / 0.5 = 0.02 in this step.
        // It is then multiplied by the context volume again: 0.5 * 0.48 = 0.24.
        Assert.Equal(0.5f * (0.5f - 0.01f / 0.5f), source.Volume, 4);
        // Falling by 1 / 0.5 per second, a level of 0.5 reaches zero after 0.25 s. At 0.23 s the
        // source still plays, and at 0.27 s it has stopped.
        f.Host.RunFor(0.22f, 0.01f);
        Assert.True(source.IsPlaying);
        f.Host.RunFor(0.04f, 0.01f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_fade_in_rises_from_silence_to_the_context_volume()
    {
        using var f = new AudioFixture();
        var cue = Cue("Bed", Clip(Constant("l", 10f), loop: true));
        cue.m_soundProperties = Props(volume: 0.8f);
        cue.m_soundProperties.m_fadeInTime = 1f;
        var source = cue.Play(f.Manager, Vector3.Zero)!.Sources[0].Source;
        Assert.Equal(0f, source.Volume);
        f.Host.RunFor(0.5f);
        // Half of the 1 s fade gives half of 0.8; the coarse precision absorbs the frame steps.
        Assert.Equal(0.4f, source.Volume, 1);
        f.Host.RunFor(0.6f);
        Assert.Equal(0.8f, source.Volume, 4);
    }

    [Fact]
    public void Setting_a_parent_volume_scales_its_children_by_their_own()
    {
        using var f = new AudioFixture();
        var inner = Cue("Inner", Clip(Constant("i", 5f)));
        var outer = Cue("Outer", inner, Clip(Constant("o", 5f)));
        // PlayAll starts both elements, so the outer context has a source of its own for the clip
        // and a child context for the inner cue.
        outer.m_playbackType = SoundCue.PlaybackType.PlayAll;
        var parent = outer.Play(f.Manager, Vector3.Zero)!;
        var child = parent.Children[0];
        child.SetVolume(0.8f);
        parent.SetVolume(0.5f);
        Assert.Equal(0.5f, parent.Sources[0].Source.Volume, 4);
        // The child keeps its own 0.8 and is scaled by the parent: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, child.Sources[0].Source.Volume, 4);
    }

    [Fact]
    public void A_context_moves_and_re_pitches_its_own_sources()
    {
        using var f = new AudioFixture();
        var context = Cue("Tone", Clip(Constant("t", 5f))).Play(f.Manager, Vector3.Zero)!;
        context.UpdatePosition(new Vector3(1, 2, 3));
        context.SetPitch(1.5f);
        Assert.Equal(new Vector3(1, 2, 3), context.Sources[0].Source.Transform.Position);
        Assert.Equal(1.5f, context.Sources[0].Source.Pitch);
    }

    [Fact]
    public void A_single_audio_source_keeps_a_volume_set_on_it_whatever_the_cue_asks()
    {
        using var f = new AudioFixture();
        var single = new GameObject("Speaker").AddComponent<SingleAudioSource>();
        single.Volume = 0.2f;
        var cue = Cue("Tone", Clip(Constant("t", 5f)));
        cue.m_soundProperties = Props(volume: 1f);
        var first = cue.Play(single, Vector3.Zero)!;
        Assert.Same(single.Source, first.Sources[0]);
        // The cue asks for volume 1, but the 0.2 set on the provider stands. The level heard is
        // then 0.5 * 0.2 = 0.1.
        Assert.Equal(0.2f, single.Source.Source.Volume);
        f.Host.RunFor(0.2f);
        Assert.Equal(0.1f, f.RecentRms(0.1f).Left, 3);

        // The manager's pause reaches this source too, although it sits on its own object and not
        // among the pool's children.
        f.Manager.PauseAudio(true);
        Assert.False(single.Source.Source.IsPlaying);
    }

    [Fact]
    public void Stopping_a_routine_through_a_missing_handle_warns()
    {
        using var f = new AudioFixture();
        // A null handle is reported in the log and does not throw.
        f.Manager.StopRoutine(null);
        Assert.True(f.Logged("cannot stop a routine without a handle"));
    }
}
