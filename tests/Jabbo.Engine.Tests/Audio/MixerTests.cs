/*
 * Checks what single sources sound like and how they keep time: pan, distance, pitch, resampling,
 * delay, looping, pausing, seeking, muting, voice limits and changes of output. Most tests set up
 * a source on a MixerFixture, render a set number of seconds and compare the level in a window of
 * the capture with a value worked out by hand. Windows usually open a little after a start or a
 * change, to leave out the short ramp the mixer applies there.
 */
using System.Numerics;
using Jabbo.Engine.Audio;

namespace Jabbo.Engine.Tests.Audio;

public class MixerTests
{
    // Equal power: left² + right² stays 2 × 0.5² × volume² wherever the pan puts it.
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0.5f, 1f, 0.2706f, 0.6533f)]
    [InlineData(-1f, 0.5f, 0.3536f, 0f)]
    public void A_flat_source_is_heard_at_its_volume_and_stereo_pan(float pan, float volume, float left, float right)
    {
        using var f = new MixerFixture();
        var source = f.Source(MixerFixture.Constant(1f));
        // The pan maps to an angle of (pan + 1) × 45°, with left as its cosine and right as its
        // sine, both times √2. For 0.5 that is 67.5°: 0.5 × 1.414 × 0.383 = 0.2706 left and 0.5 ×
        // 1.414 × 0.924 = 0.6533 right.
        source.PanStereo = pan;
        source.Volume = volume;
        source.Play();
        f.Render(0.5f);
        Assert.Equal(left, f.LeftRms(0.1f, 0.5f), 3);
        Assert.Equal(right, f.RightRms(0.1f, 0.5f), 3);
    }

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 50f, 0.1f)] // held at the maximum distance of 10
    [InlineData(AudioRolloffMode.Linear, 5.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 12f, 0f)]
    public void A_positioned_source_rolls_off_with_distance_from_the_listener(AudioRolloffMode mode, float distance, float gain)
    {
        using var f = new MixerFixture();
        var listener = new GameObject("ears").AddComponent<AudioListener>();
        // The listener stands away from the origin, so a rolloff measured from the origin instead
        // of from the listener would give wrong levels.
        listener.Transform.Position = new Vector3(3, 0, 0);
        var source = f.Source(MixerFixture.Constant(1f));
        source.SpatialBlend = 1f;
        // Logarithmic gain is minimum over distance, 1 / 4 = 0.25. Linear gain falls from 1 at the
        // minimum to 0 at the maximum: 1 - (5.5 - 1) / (10 - 1) = 0.5.
        source.RolloffMode = mode;
        source.MinDistance = 1f;
        source.MaxDistance = 10f;
        source.Spread = 180f; // no directional panning, so both channels show the rolloff alone
        source.Transform.Position = new Vector3(3, distance, 0);
        source.Play();
        f.Render(0.3f);
        Assert.Equal(0.5f * gain, f.LeftRms(0.1f, 0.3f), 3);
        Assert.Equal(0.5f * gain, f.RightRms(0.1f, 0.3f), 3);
    }

    [Fact]
    public void A_positioned_source_to_the_right_of_the_listener_is_heard_on_the_right()
    {
        using var f = new MixerFixture();
        new GameObject("ears").AddComponent<AudioListener>();
        var source = f.Source(MixerFixture.Constant(1f));
        source.SpatialBlend = 1f;
        source.Transform.Position = new Vector3(0.5f, 0, 0); // inside the minimum distance: full level, fully right
        source.Play();
        f.Render(0.3f);
        Assert.Equal(0f, f.LeftRms(0.1f, 0.3f), 3);
        // A source panned fully to one side carries all its power in that channel, hence √2 times
        // the centred level, about 0.707.
        Assert.Equal(0.5f * MathF.Sqrt(2f), f.RightRms(0.1f, 0.3f), 3);
    }

    [Theory]
    [InlineData(24000, 1f, 2f)] // a clip at half the output rate lasts its own length, not half of it
    [InlineData(48000, 2f, 0.5f)]
    [InlineData(48000, 0.5f, 2f)]
    public void Clip_rate_and_pitch_set_how_long_a_one_second_clip_plays(int clipRate, float pitch, float seconds)
    {
        using var f = new MixerFixture();
        // The 24000 Hz clip is made two seconds long, so every case holds 48000 samples. If the
        // clip's rate were ignored, that case would end after one second instead of two.
        var clipSeconds = clipRate == 24000 ? 2f : 1f;
        var source = f.Source(MixerFixture.Constant(clipSeconds, frequency: clipRate));
        source.Pitch = pitch;
        source.Play();
        // Stops 50 ms short of the expected end, then goes 50 ms past it, so the end is pinned
        // down from both sides.
        f.Render(seconds - 0.05f);
        Assert.True(source.IsPlaying);
        f.Render(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, f.LeftRms(seconds - 0.1f, seconds - 0.05f), 3);
        Assert.Equal(0f, f.LeftRms(seconds + 0.01f, seconds + 0.05f), 3);
    }

    [Fact]
    public void Resampling_keeps_a_tone_at_its_pitch()
    {
        using var f = new MixerFixture();
        var source = f.Source(MixerFixture.Sine(1f, 441f, frequency: 44100));
        source.Play();
        f.Render(0.5f);
        // 441 Hz crosses zero upwards 441 times a second.
        var crossings = 0;
        // Starts at 1 to have a previous frame. The rise at time zero is not counted, which leaves
        // 220 crossings in half a second. Played without resampling, the tone would be 480 Hz and
        // give about 240.
        for (var i = 1; i < f.Output.FrameCount; i++)
            if (f.Output.Left(i - 1) < 0 && f.Output.Left(i) >= 0) crossings++;
        Assert.InRange(crossings, 219, 221);
    }

    [Fact]
    public void A_delayed_start_counts_as_playing_and_begins_on_time()
    {
        using var f = new MixerFixture();
        var source = f.Source(MixerFixture.Constant(0.2f));
        source.PlayDelayed(0.25f);
        Assert.True(source.IsPlaying);
        f.Render(0.2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, f.Output.Peak(0, 0f, 0.2f));
        // Brings the total to 0.5 s. The clip runs from 0.25 to 0.45 s, so it has ended by then.
        f.Render(0.3f);
        Assert.Equal(0f, f.Output.Peak(0, 0f, 0.249f));
        Assert.Equal(0.5f, f.LeftRms(0.256f, 0.449f), 3); // after the start's ramp
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_wraps_and_a_one_shot_ends_and_rewinds()
    {
        using var f = new MixerFixture();
        var looped = f.Source(MixerFixture.Constant(0.1f));
        looped.Loop = true;
        var once = f.Source(MixerFixture.Constant(0.1f, value: 0.25f));
        looped.Play();
        once.Play();
        // 0.35 s is three full passes of the 0.1 s loop and half of a fourth, so the looped source
        // stands at 0.05 s.
        f.Render(0.35f);
        Assert.True(looped.IsPlaying);
        Assert.False(once.IsPlaying);
        // A clip that runs out puts its source back to the first sample, ready to play again.
        Assert.Equal(0, once.TimeSamples);
        Assert.Equal(0.05f, looped.Time, 2);
        // The window opens after the one-shot has ended at 0.1 s, so only the loop's 0.5 is left;
        // a gap at any of its wraps would lower the RMS.
        Assert.Equal(0.5f, f.LeftRms(0.15f, 0.35f), 3);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_continues_from_it()
    {
        using var f = new MixerFixture();
        var source = f.Source(MixerFixture.Constant(1f));
        source.Play();
        f.Render(0.3f);
        source.Pause();
        Assert.False(source.IsPlaying);
        f.Render(0.3f);
        Assert.Equal(0.3f, source.Time, 2);
        // Leaves 10 ms after the pause for the sound to ramp down, then demands exact silence.
        Assert.Equal(0f, f.Output.Peak(0, 0.31f, 0.6f));
        source.UnPause();
        f.Render(0.2f);
        // 0.3 s before the pause plus 0.2 s after it; the paused 0.3 s does not count.
        Assert.Equal(0.5f, source.Time, 2);
    }

    [Fact]
    public void Seeking_in_seconds_and_in_samples_sets_where_play_starts()
    {
        using var f = new MixerFixture();
        var data = new float[MixerFixture.Rate];
        // The two halves have different levels, so the level heard tells which part of the clip is
        // playing.
        for (var i = 0; i < data.Length; i++) data[i] = i < data.Length / 2 ? 0.1f : 0.4f;
        var source = f.Source(AudioClip.Create("steps", 1, MixerFixture.Rate, data));
        source.Time = 0.75f;
        // 0.75 s × 48000 = 36000, inside the louder second half.
        Assert.Equal(36000, source.TimeSamples);
        source.Play();
        f.Render(0.1f);
        Assert.Equal(0.4f, f.LeftRms(0.01f, 0.1f), 3);
        // A seek during play takes effect without another Play. From sample 1000, the next 4800
        // samples stay well inside the quiet first half, which ends at 24000.
        source.TimeSamples = 1000;
        f.Render(0.1f);
        Assert.Equal(0.1f, f.LeftRms(0.11f, 0.2f), 3);
    }

    [Fact]
    public void A_muted_source_is_silent_but_keeps_time()
    {
        using var f = new MixerFixture();
        var source = f.Source(MixerFixture.Constant(1f));
        source.Mute = true;
        source.Play();
        f.Render(0.4f);
        // Muted before Play, the source has nothing to ramp down from, so the window can start at
        // zero.
        Assert.Equal(0f, f.Output.Peak(0, 0f, 0.4f));
        Assert.Equal(0.4f, source.Time, 2);
    }

    [Fact]
    public void With_too_many_voices_the_least_important_go_silent()
    {
        using var f = new MixerFixture();
        f.Engine.MaxRealVoices = 1;
        var important = f.Source(MixerFixture.Constant(1f, value: 0.25f));
        important.Priority = 10;
        var minor = f.Source(MixerFixture.Constant(1f, value: 0.5f));
        minor.Priority = 200;
        // The minor source starts first and is the louder one, so neither order nor loudness
        // explains the result: the lower Priority number wins the single voice.
        minor.Play();
        important.Play();
        f.Render(0.3f);
        Assert.Equal(0.25f, f.LeftRms(0.05f, 0.3f), 3);
        // Losing its voice only silences a source; it still counts as playing.
        Assert.True(minor.IsPlaying);
    }

    [Fact]
    public void A_disabled_source_stops()
    {
        using var f = new MixerFixture();
        var source = f.Source(MixerFixture.Constant(1f));
        source.Play();
        source.GameObject.SetActive(false);
        // Checked before any frame or render, so deactivating the object must stop the source at
        // once.
        Assert.False(source.IsPlaying);
        f.Render(0.1f);
        Assert.Equal(0f, f.Output.Peak(0, 0f, 0.1f));
    }

    [Fact]
    public void Sources_advance_in_step_with_the_frames_of_the_host()
    {
        using var f = new MixerFixture();
        var source = f.Source(MixerFixture.Constant(1f));
        source.Play();
        // Here the host's own frames drive the engine rather than Render, which shows that the two
        // clocks stay together.
        f.Host.RunFor(0.5f);
        Assert.Equal(0.5f, f.Output.Seconds, 2);
        Assert.Equal(0.5f, source.Time, 2);
    }

    [Fact]
    public void Swapping_the_output_tells_the_listeners_the_device_changed()
    {
        using var f = new MixerFixture();
        var changes = new List<bool>();
        f.Engine.OutputConfigurationChanged += changes.Add;
        // This handler throws on every call, and Install must still return normally.
        f.Engine.OutputConfigurationChanged += _ => throw new InvalidOperationException("a broken handler");
        var replacement = new CapturingAudioOutput(44100);
        // Installing again on the same host keeps the engine and swaps its Output, so references
        // and handlers held by others stay valid.
        AudioEngine.Install(f.Host, replacement);
        Assert.Equal([true], changes);
        Assert.Same(replacement, f.Engine.Output);
        Assert.Same(f.Engine, AudioEngine.Of(f.Host));
    }

    [Fact]
    public void Opening_the_first_device_after_the_silent_stand_in_is_no_change_of_device()
    {
        using var host = new GameHost(seed: 1);
        // Works without MixerFixture, whose constructor already installs an output; the handler
        // has to be attached before the first Install to show that it raises nothing.
        var engine = AudioEngine.Of(host);
        var changes = 0;
        engine.OutputConfigurationChanged += _ => changes++;
        AudioEngine.Install(host, new CapturingAudioOutput());
        Assert.Equal(0, changes);
        AudioEngine.Install(host, new CapturingAudioOutput());
        Assert.Equal(1, changes);
    }
}
