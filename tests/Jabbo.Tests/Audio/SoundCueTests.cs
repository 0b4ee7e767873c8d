/*
 * Checks how a sound cue decides whether to play, which element to pick and how its properties
 * reach the audio sources. Tests build cues from constant-level clips, play them through the
 * fixture's manager and move time on by stepping the host, so clip lengths and step sizes are
 * chosen together. Selection tests go through Pick, which turns one play into an element index;
 * the others inspect the returned context, the log or the mixed output level.
 */
using System.Numerics;
using Jabbo.Audio;
using Jabbo.Common;
using Jabbo.Engine.Audio;
using static Jabbo.Tests.Audio.AudioFixture;

namespace Jabbo.Tests.Audio;

public class SoundCueTests
{
    private static (SoundCue Cue, AudioClip[] Clips) ThreeElements(string name, float seconds = 0.05f)
    {
        var clips = new[] { Constant("a", seconds), Constant("b", seconds), Constant("c", seconds) };
        var cue = Cue(name, clips.Select(c => (ISound)Clip(c)).ToArray());
        // Picks come 0.06 s apart, which the default repeat limit would refuse; Play would then
        // return null and Pick would fail on it.
        cue.m_soundProperties!.m_minRepeatTime = 0f;
        return (cue, clips);
    }

    /// <summary>Plays the cue, lets its short clip finish so the pool never runs dry, and says which element played.</summary>
    private static int Pick(AudioFixture f, SoundCue cue, AudioClip[] clips)
    {
        var context = cue.Play(f.Manager, Vector3.Zero);
        // The step must exceed the 0.05 s clip length, otherwise earlier picks would still hold
        // their sources. A longer clip in ThreeElements needs a longer step here.
        f.Host.Step(0.06f);
        // Works after the clip has ended because the source keeps its clip. A clip outside the
        // array gives -1, which the history test checks for.
        return Array.IndexOf(clips, context!.Sources[0].Source.Clip);
    }

    [Fact]
    public void A_second_play_within_the_minimum_repeat_time_does_not_start()
    {
        using var f = new AudioFixture();
        var cue = Cue("Punch", Clip(Constant("tone", 0.5f)));
        f.Host.Step(1f / 60);
        Assert.NotNull(cue.Play(f.Manager, Vector3.Zero));
        f.Host.Step(0.05f);
        Assert.Null(cue.Play(f.Manager, Vector3.Zero));
        // The accepted play is now 0.05 + 0.06 = 0.11 s old, so the default minimum has to lie
        // above 0.05 s and not above 0.11 s for all three checks to hold.
        f.Host.Step(0.06f);
        Assert.NotNull(cue.Play(f.Manager, Vector3.Zero));
    }

    [Theory]
    [InlineData(ISound.SoundProperties.ThrottleType.KillOldest, true)]
    [InlineData(ISound.SoundProperties.ThrottleType.DoNotPlay, false)]
    public void A_throttled_cue_at_its_limit_stops_the_oldest_or_does_not_play(ISound.SoundProperties.ThrottleType type, bool third)
    {
        using var f = new AudioFixture();
        // Five seconds with no step in between means no instance ends by itself, so a stopped one
        // was stopped by the throttle.
        var cue = Cue("Cheer", Clip(Constant("long", 5f)));
        cue.m_soundProperties!.m_minRepeatTime = 0f;
        cue.m_soundProperties.m_throttle = 2;
        cue.m_soundProperties.m_throttleType = type;
        var first = cue.Play(f.Manager, Vector3.Zero)!;
        var second = cue.Play(f.Manager, Vector3.Zero)!;
        var next = cue.Play(f.Manager, Vector3.Zero);
        // With a limit of 2, the third play either starts and silences the first (KillOldest) or
        // returns null and leaves the first running (DoNotPlay). The second survives in both
        // cases.
        Assert.Equal(third, next != null);
        Assert.Equal(!third, first.IsPlaying());
        Assert.True(second.IsPlaying());
    }

    [Fact]
    public void Finished_instances_do_not_count_against_the_throttle()
    {
        using var f = new AudioFixture();
        var cue = Cue("Cheer", Clip(Constant("short", 0.1f)));
        cue.m_soundProperties!.m_minRepeatTime = 0f;
        cue.m_soundProperties.m_throttle = 1;
        Assert.NotNull(cue.Play(f.Manager, Vector3.Zero));
        // The throttle type is left at its default, so this null also shows that the default
        // refuses a new play instead of stopping the old one.
        Assert.Null(cue.Play(f.Manager, Vector3.Zero));
        f.Host.RunFor(0.2f);
        Assert.NotNull(cue.Play(f.Manager, Vector3.Zero));
    }

    [Fact]
    public void With_a_history_of_two_out_of_three_no_element_repeats_within_three_picks()
    {
        using var f = new AudioFixture();
        var (cue, clips) = ThreeElements("Punch");
        cue.m_randomHistoryLength = 2;
        // ToList runs the picks once and keeps them; a lazy sequence would play the cue again on
        // each enumeration.
        var picks = Enumerable.Range(0, 30).Select(_ => Pick(f, cue, clips)).ToList();
        Assert.DoesNotContain(-1, picks);
        // Slides a window of three over the picks: i = 2 checks picks 0 to 2, i = 3 checks 1 to 3.
        // With two of three elements remembered, one candidate is left each time, so the order
        // settles into a fixed rotation.
        for (var i = 2; i < picks.Count; i++) Assert.Equal(3, picks.Skip(i - 2).Take(3).Distinct().Count());
    }

    [Fact]
    public void With_a_history_as_long_as_the_list_it_is_cleared_and_a_pick_may_repeat_across_the_boundary()
    {
        using var f = new AudioFixture();
        var (cue, clips) = ThreeElements("Punch");
        cue.m_randomHistoryLength = 3;
        var picks = Enumerable.Range(0, 60).Select(_ => Pick(f, cue, clips)).ToList();
        // Every run of three from the start is a permutation; repeats happen only between runs.
        for (var lap = 0; lap + 3 <= picks.Count; lap += 3) Assert.Equal(3, picks.Skip(lap).Take(3).Distinct().Count());
        // Compares the first pick of a run with the last of the run before: lap 1 compares picks 3
        // and 2. Sixty picks give 19 such boundaries; at a one-in-three chance each, finding no
        // repeat has odds of about 0.05%.
        Assert.Contains(Enumerable.Range(1, picks.Count / 3 - 1), lap => picks[lap * 3] == picks[lap * 3 - 1]);
    }

    [Fact]
    public void Weights_decide_how_often_each_element_is_picked_and_weight_zero_never_is()
    {
        using var f = new AudioFixture();
        var (cue, clips) = ThreeElements("Punch");
        cue.m_elements[0].m_weighting = 0;
        cue.m_elements[1].m_weighting = 1;
        cue.m_elements[2].m_weighting = 3;
        var picks = Enumerable.Range(0, 800).Select(_ => Pick(f, cue, clips)).ToList();
        Assert.DoesNotContain(0, picks);
        // Weights 0, 1 and 3 give the last element an expected share of 3/4. The tolerance accepts
        // 560 to 640 of 800 picks, which leaves room for chance.
        Assert.InRange(picks.Count(p => p == 2) / 800f, 0.7f, 0.8f);
    }

    [Fact]
    public void Zero_total_weight_warns_and_picks_among_all_elements()
    {
        using var f = new AudioFixture();
        var (cue, clips) = ThreeElements("Punch");
        cue.m_elements.ForEach(e => e.m_weighting = 0);
        var picks = Enumerable.Range(0, 60).Select(_ => Pick(f, cue, clips)).Distinct().Count();
        // Sixty picks are plenty for all three elements to turn up, so a count below 3 would mean
        // some are left out when the weights sum to zero.
        Assert.Equal(3, picks);
        Assert.True(f.Logged("Total weight of all SoundCue elements is 0"));
    }

    [Theory]
    [InlineData(SoundCue.PlaybackType.Sequential, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(SoundCue.PlaybackType.SequentialRepeatLast, new[] { 0, 1, 2, 2, 2 })]
    public void Sequential_cues_step_through_their_elements(SoundCue.PlaybackType type, int[] expected)
    {
        using var f = new AudioFixture();
        var (cue, clips) = ThreeElements("Steps");
        cue.m_playbackType = type;
        // Only the length of the expected array matters here, as its values are discarded. The
        // query is lazy, so the cue plays while Assert.Equal walks the sequence.
        var picks = expected.Select(_ => Pick(f, cue, clips));
        Assert.Equal(expected, picks);
    }

    [Fact]
    public void A_pause_longer_than_the_reset_delay_restarts_the_sequence()
    {
        using var f = new AudioFixture();
        var (cue, clips) = ThreeElements("Steps");
        cue.m_playbackType = SoundCue.PlaybackType.Sequential;
        cue.m_sequenceResetDelay = 2f;
        f.Host.Step(1f / 60);
        Assert.Equal(0, Pick(f, cue, clips));
        // Together with the 0.06 s step inside Pick the gap is about 1.06 s, below the 2 s reset
        // delay, so the sequence goes on. The later 3 s run exceeds the delay and the sequence
        // starts over at 0.
        f.Host.RunFor(1f);
        Assert.Equal(1, Pick(f, cue, clips));
        f.Host.RunFor(3f);
        Assert.Equal(0, Pick(f, cue, clips));
    }

    [Fact]
    public void An_element_with_chance_zero_never_plays_but_the_cue_still_records_its_play()
    {
        using var f = new AudioFixture();
        var cue = Cue("Maybe", Clip(Constant("tone", 0.5f)));
        cue.m_elements[0].m_chanceToPlay = 0f;
        // Moves the clock off zero, so that the recorded play time can be told from an unset one.
        f.Host.RunFor(0.5f);
        var context = cue.Play(f.Manager, Vector3.Zero);
        // Failing the chance roll is not a refused play: the caller gets a context, but one
        // without sources. Callers must not assume that Sources has an entry.
        Assert.NotNull(context);
        Assert.Empty(context.Sources);
        Assert.False(context.IsPlaying());
        Assert.Equal(0.5f, cue.LastPlayTime, 2);
    }

    [Fact]
    public void A_cue_without_elements_warns_and_returns_nothing()
    {
        using var f = new AudioFixture();
        Assert.Null(new SoundCue { name = "Empty" }.Play(f.Manager, Vector3.Zero));
        Assert.True(f.Logged("No elements to play"));
        // A different failure from the empty cue: here the sound is valid but there is no provider
        // to lend a source.
        Assert.Null(Clip(Constant("x", 1f)).Play(null, Vector3.Zero));
        Assert.True(f.Logged("Audio source provider is null."));
    }

    [Fact]
    public void A_continuous_play_all_cue_retriggers_each_clip_after_its_length_and_delay_until_stopped()
    {
        using var f = new AudioFixture();
        var a = Constant("a", 0.2f);
        var b = Constant("b", 0.3f);
        var cue = Cue("Bed", Clip(a), Clip(b));
        cue.m_playbackType = SoundCue.PlaybackType.PlayAll;
        cue.m_playbackMode = SoundCue.PlaybackMode.Continuous;
        // Each clip repeats after its length plus the delay: 0.2 + 0.1 = 0.3 s for a, 0.3 + 0.1 =
        // 0.4 s for b. The first start waits for the delay too.
        cue.m_elements.ForEach(e => e.m_delay = new RangedFloat(0.1f, 0.1f));
        f.Host.Step(1f / 60);
        var context = cue.Play(f.Manager, Vector3.Zero)!;
        Assert.Equal(2, context.RetriggerRoutineCount);
        // Counts sources that hold the clip, sounding or finished. This equals the number of
        // starts only while no source is reused, so the pool has to cover all seven starts.
        int Plays(AudioClip clip) => f.Manager.GetAllAudioSources().Count(s => s.Source.Clip == clip);

        f.Host.RunFor(1.05f); // a starts at 0.1, 0.4, 0.7, 1.0; b at 0.1, 0.5, 0.9
        Assert.Equal(4, Plays(a));
        Assert.Equal(3, Plays(b));
        Assert.True(context.IsPlaying());

        context.StopPlayback();
        Assert.Equal(0, context.RetriggerRoutineCount);
        // A further second would bring several more starts if a retrigger routine had survived the
        // stop.
        f.Host.RunFor(1f);
        Assert.Equal(4, Plays(a));
        Assert.False(context.IsPlaying());
    }

    [Fact]
    public void Inherited_properties_scale_the_child_ranges_and_take_the_parent_group_even_none()
    {
        var child = new ISound.SoundProperties { m_audioMixerGroup = new AudioMixerGroup { name = "Child" }, m_pitch = new RangedFloat(0.5f, 2f) };
        var parent = new ISound.SoundProperties { m_volume = new RangedFloat(0.5f, 1f), m_pitch = new RangedFloat(2f, 2f) };
        child.InheritProperties(parent);
        // The child's volume was left unset, so the result equals the parent's range. Pitch is
        // multiplied end by end: 0.5 × 2 = 1 and 2 × 2 = 4. The mixer group is replaced instead,
        // so a parent without one clears the child's.
        Assert.Equal((0.5f, 1f), (child.m_volume.m_min, child.m_volume.m_max));
        Assert.Equal((1f, 4f), (child.m_pitch.m_min, child.m_pitch.m_max));
        Assert.Null(child.m_audioMixerGroup);

        var copy = new ISound.SoundProperties(new ISound.SoundProperties { m_minRepeatTime = 3f, m_throttle = 4, m_fadeOutTime = 1f, m_priority = 7 });
        // The copy constructor carries the priority over, but not the repeat time, throttle or
        // fade-out, which hold 0.1, 0 and 0 in the copy despite the 3, 4 and 1 given.
        Assert.Equal((0.1f, 0, 0f, 7), (copy.m_minRepeatTime, copy.m_throttle, copy.m_fadeOutTime, copy.m_priority));
    }

    [Fact]
    public void A_clip_element_that_ignores_parent_properties_leaves_its_source_as_its_last_use_set_it()
    {
        // A pool of one forces both cues onto the same source, which is what makes leftover
        // settings visible.
        using var f = new AudioFixture(poolSize: 1);
        var loud = new AudioMixerGroup { name = "Loud" };
        var first = Cue("First", Clip(Constant("x", 0.05f)));
        first.m_soundProperties = Props(volume: 0.3f, group: loud);
        first.Play(f.Manager, Vector3.Zero);
        // Lets the 0.05 s clip finish, so the only source is free for the second cue.
        f.Host.RunFor(0.1f);

        var second = Cue("Second", Clip(Constant("y", 0.05f)));
        second.m_soundProperties = Props(volume: 0.9f);
        second.m_elements[0].m_ignoreParentProperties = true;
        var source = second.Play(f.Manager, Vector3.Zero)!.Sources[0].Source;
        // The second cue's 0.9 is not applied, and the source still has the volume and group from
        // the first cue.
        Assert.Equal(0.3f, source.Volume);
        Assert.Same(loud, source.OutputAudioMixerGroup);
    }

    [Fact]
    public void Nested_cues_play_in_child_contexts_with_their_parent_volume_applied()
    {
        using var f = new AudioFixture();
        var inner = Cue("Inner", Clip(Constant("tone", 1f)));
        inner.m_soundProperties = Props(volume: 0.5f);
        var outer = Cue("Outer", inner);
        outer.m_soundProperties = Props(volume: 0.8f);
        var context = outer.Play(f.Manager, Vector3.Zero)!;
        Assert.Single(context.Children);
        f.Host.RunFor(0.3f);
        // A constant tone has an RMS equal to its level. The inner and outer volumes contribute
        // 0.5 × 0.8, and the remaining 0.5 is set outside this test, giving 0.2. The 0.3 s run
        // fills the 0.1 s window with tone.
        Assert.Equal(0.5f * 0.5f * 0.8f, f.RecentRms(0.1f).Left, 3);
        context.StopPlayback();
        Assert.False(context.IsPlaying());
    }
}
