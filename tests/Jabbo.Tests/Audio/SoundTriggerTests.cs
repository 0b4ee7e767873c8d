/*
 * Checks when sound triggers start, delay, drop and stop their sounds. A trigger is added to an
 * object with its event and options already set, then the test steps the host, calls Play or Stop,
 * or changes the object's state. Results come from three places that can disagree: the sources now
 * sounding, the trigger's PlayCount, and its PlaybackContext. Later tests cover positions, a
 * dedicated source, banks that play by name and emitters placed along a path.
 */
using System.Numerics;
using Jabbo.Audio;
using Jabbo.Common;
using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Jabbo.Engine.UI;
using static Jabbo.Tests.Audio.AudioFixture;

namespace Jabbo.Tests.Audio;

public class SoundTriggerTests
{
    private static SoundCue Tone(string name = "Tone", float seconds = 0.5f)
    {
        var cue = Cue(name, Clip(Constant(name, seconds)));
        // Lets two plays follow each other at once, as the double click and the repeated manual
        // Play need.
        cue.m_soundProperties!.m_minRepeatTime = 0f;
        return cue;
    }

    /// <summary>
    /// Looks at the whole manager, not one trigger, so a test must let earlier sounds end before it
    /// expects zero.
    /// </summary>
    private static int Playing(AudioFixture f) => f.Manager.GetAllAudioSources().Count(s => s.Source.IsPlaying);

    [Fact]
    public void A_delayed_play_on_enable_is_dropped_when_the_trigger_is_disabled_before_it()
    {
        using var f = new AudioFixture();
        var trigger = new GameObject("t").AddComponent(new SoundCueTrigger { m_sound = Tone(), m_playEvent = SoundTrigger.Event.Enable, m_startDelay = 1f });
        f.Host.RunFor(0.5f);
        // Disabled halfway through the 1 s delay; the run that follows passes the moment the play
        // was due.
        trigger.GameObject.SetActive(false);
        f.Host.RunFor(1f);
        Assert.Equal(0, Playing(f));
        // A delayed play that is dropped leaves the count at zero, so asking for a play is not
        // enough to count it.
        Assert.Equal(0, ((SoundTrigger)trigger).PlayCount);
    }

    [Fact]
    public void A_delayed_play_on_enable_sounds_after_its_delay()
    {
        using var f = new AudioFixture();
        new GameObject("t").AddComponent(new SoundCueTrigger { m_sound = Tone(), m_playEvent = SoundTrigger.Event.Enable, m_startDelay = 0.5f });
        // The checks at 0.4 s and 0.6 s lie on either side of the 0.5 s delay, and the 0.5 s tone
        // is still sounding at the second.
        f.Host.RunFor(0.4f);
        Assert.Equal(0, Playing(f));
        f.Host.RunFor(0.2f);
        Assert.Equal(1, Playing(f));
    }

    [Fact]
    public void Ignore_first_silences_only_the_first_request_and_destroy_on_play_follows_it_anyway()
    {
        using var f = new AudioFixture();
        var trigger = (SoundCueTrigger)new GameObject("t").AddComponent(new SoundCueTrigger
        {
            m_sound = Tone(), m_playEvent = SoundTrigger.Event.Start, m_ignoreFirst = true, m_destroyObjectOnPlay = true,
        });
        f.Host.Step(1f / 60);
        // The ignored request is counted although it makes no sound, and it still destroys the
        // object. PlayCount is therefore not a count of sounds heard.
        Assert.Equal(1, trigger.PlayCount);
        Assert.Equal(0, Playing(f));
        Assert.True(trigger.GameObject.IsDestroyed);

        var again = (SoundCueTrigger)new GameObject("u").AddComponent(new SoundCueTrigger { m_sound = Tone("Other"), m_ignoreFirst = true });
        again.Play();
        again.Play();
        // Two requests, one sound: the flag is used up by the first call.
        Assert.Equal(1, Playing(f));
    }

    [Fact]
    public void A_button_trigger_plays_on_every_click_and_without_a_button_nothing_is_registered()
    {
        using var f = new AudioFixture();
        var withButton = new GameObject("b");
        var button = withButton.AddComponent<Button>();
        withButton.AddComponent(new SoundCueTrigger { m_sound = Tone("Click", 0.05f), m_playEvent = SoundTrigger.Event.ButtonClick });
        var alone = (SoundCueTrigger)new GameObject("a").AddComponent(new SoundCueTrigger { m_sound = Tone(), m_playEvent = SoundTrigger.Event.ButtonClick });
        f.Host.Step(1f / 60);
        button.OnPointerClick(new PointerEventData());
        button.OnPointerClick(new PointerEventData());
        // No time passes between the clicks, so both 0.05 s sounds are still playing when counted.
        Assert.Equal(2, Playing(f));
        Assert.Equal(0, alone.PlayCount);
    }

    [Fact]
    public void A_stop_right_after_a_play_without_delay_stops_the_new_sound()
    {
        using var f = new AudioFixture();
        var trigger = (SoundCueTrigger)new GameObject("t").AddComponent(new SoundCueTrigger { m_sound = Tone() });
        trigger.Play();
        Assert.True(trigger.PlaybackContext!.IsPlaying());
        // Stop follows Play within the same frame, so it has to reach a sound that no step has
        // advanced yet.
        trigger.Stop();
        Assert.Equal(0, Playing(f));
    }

    [Fact]
    public void Destroy_and_disable_events_play_their_sound()
    {
        using var f = new AudioFixture();
        var onDestroy = new GameObject("d");
        onDestroy.AddComponent(new SoundCueTrigger { m_sound = Tone("Bye"), m_playEvent = SoundTrigger.Event.Destroy });
        var onDisable = new GameObject("e");
        onDisable.AddComponent(new SoundCueTrigger { m_sound = Tone("Off"), m_playEvent = SoundTrigger.Event.Disable });
        f.Host.Step(1f / 60);
        GameObject.Destroy(onDestroy);
        onDisable.SetActive(false);
        f.Host.Step(1f / 60);
        // Both sounds outlast their emitters, since they play on the manager's sources and not on
        // the destroyed or disabled objects.
        Assert.Equal(2, Playing(f));
    }

    [Fact]
    public void An_interval_trigger_plays_at_random_intervals_in_its_range_and_stops_while_paused()
    {
        using var f = new AudioFixture();
        var trigger = (SoundCueTrigger)new GameObject("t").AddComponent(new SoundCueTrigger
        {
            m_sound = Tone("Tick", 0.05f), m_playEvent = SoundTrigger.Event.Update, m_updatePlayInterval = new RangedFloat(0.5f, 1f),
        });
        f.Host.RunFor(10f);
        // Ten seconds at the longest gap of 1 s give 10 plays, and at the shortest gap of 0.5 s
        // give 20.
        Assert.InRange(trigger.PlayCount, 10, 20);
        var count = trigger.PlayCount;
        // At time scale 0 the host still steps, but game time stands still. Unpaused, these 5 s
        // would bring at least about five more plays.
        f.Host.Time.TimeScale = 0f;
        f.Host.RunFor(5f);
        Assert.Equal(count, trigger.PlayCount);
    }

    [Fact]
    public void A_3D_sound_follows_its_emitter()
    {
        using var f = new AudioFixture();
        var cue = Tone("Moving", 5f);
        cue.m_soundProperties!.m_spatialBlend = 1f;
        var trigger = (SoundCueTrigger)new GameObject("t").AddComponent(new SoundCueTrigger { m_sound = cue });
        trigger.Play();
        // Moved only after the play began, so a source placed just once at its start would fail
        // the check.
        trigger.Transform.Position = new Vector3(4, 0, 0);
        f.Host.Step(1f / 60);
        Assert.Equal(new Vector3(4, 0, 0), trigger.PlaybackContext!.Sources[0].Source.Transform.Position);
    }

    [Fact]
    public void A_trigger_with_a_single_audio_source_plays_through_it()
    {
        using var f = new AudioFixture();
        var speaker = new GameObject("speaker");
        var single = speaker.AddComponent<SingleAudioSource>();
        var trigger = (SoundCueTrigger)speaker.AddComponent(new SoundCueTrigger { m_sound = Tone() });
        trigger.Play();
        // The context holds the very source owned by the component on the same object, not one
        // from the shared pool.
        Assert.Same(single.Source, trigger.PlaybackContext!.Sources[0]);
    }

    [Fact]
    public void A_bank_plays_a_sound_by_name_and_an_unknown_name_cancels_a_pending_play()
    {
        using var f = new AudioFixture();
        var bank = (SoundCueTriggerBank)new GameObject("bank").AddComponent(new SoundCueTriggerBank
        {
            m_sounds = [Tone("Cheer", 0.1f), Tone("Boo", 0.1f)], m_startDelay = 0.2f,
        });
        bank.Play("Boo");
        f.Host.RunFor(0.3f);
        Assert.Equal("Boo", bank.PlaybackContext!.Sources[0].Source.Clip!.Name);
        // Lets Boo finish, so that the zero below speaks only about Cheer.
        f.Host.RunFor(0.2f);

        bank.Play("Cheer");
        // Cheer is still waiting out its 0.2 s delay. A name that is not in the bank replaces it
        // and plays nothing.
        bank.Play("Nothing");
        f.Host.RunFor(0.3f);
        Assert.Equal(0, Playing(f));
        // Three requests give a count of two, yet only Boo sounded, so a request that makes no
        // sound can be counted here too.
        Assert.Equal(2, bank.PlayCount);
    }

    /// <summary>
    /// The path runs along the x axis with points at 0, 10 and 30. A listener at (4, 5) is
    /// projected straight down to x = 4, one at x = -3 is held at the path's start, and (14, 1)
    /// gives the middle point at x = 10.
    /// </summary>
    [Theory]
    [InlineData(4f, 5f, 4f)]
    [InlineData(-3f, 0f, 0f)]
    [InlineData(14f, 1f, 10f)]
    public void An_emitter_path_places_its_trigger_at_the_point_nearest_the_listener(float x, float y, float expectedX)
    {
        using var f = new AudioFixture();
        new GameObject("ears").AddComponent<AudioListener>().Transform.Position = new Vector3(x, y, 0);
        var path = new GameObject("river");
        var child = new GameObject("emitter");
        child.Transform.SetParent(path.Transform);
        child.AddComponent(new SoundCueTrigger());
        path.AddComponent(new SoundEmitterPath { Waypoints = [new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(30, 0, 0)] });
        f.Host.Step(1f / 60);
        Assert.Equal(new Vector3(expectedX, 0, 0), child.Transform.Position);
    }
}
