/*
 * Checks how mixer groups, snapshots and exposed parameters set the level of the sources routed
 * through them. Each test builds a fresh Mix, a small tree with Music and Sfx under Master. Tests
 * about sound play constant or sine clips through a MixerFixture and measure the capture, while
 * tests about values alone ask the mixer with GetFloat and need no host.
 */
using Jabbo.Engine.Audio;

namespace Jabbo.Engine.Tests.Audio;

public class MixerGroupTests
{
    private sealed class Mix
    {
        public readonly AudioMixerGroup Master = new() { name = "Master" };
        public readonly AudioMixerGroup Music, Sfx;
        public readonly AudioMixer Mixer;
        public readonly AudioMixerSnapshot Normal, Ducked;

        public Mix()
        {
            Music = new AudioMixerGroup { name = "Music", Parent = Master };
            Sfx = new AudioMixerGroup { name = "Sfx", Parent = Master, Volume = -6f };
            Mixer = new AudioMixer { name = "Mixer", Groups = [Master, Music, Sfx] };
            Mixer.ExposedParameters.Add(new ExposedMixerParameter { Name = "MusicVolume", Group = Music });
            Mixer.ExposedParameters.Add(new ExposedMixerParameter { Name = "SfxVolume", Group = Sfx });
            Normal = new AudioMixerSnapshot { name = "Normal", Mixer = Mixer };
            // Ducked lists only Music, and Normal lists no groups, so moving to Normal brings
            // Music back to its own 0 dB.
            Ducked = new AudioMixerSnapshot { name = "Ducked", Mixer = Mixer, Groups = [new SnapshotGroupValues { Group = Music, Volume = -20f }] };
        }
    }

    [Fact]
    public void Group_volumes_multiply_down_the_tree_and_minus_80_dB_is_silence()
    {
        using var f = new MixerFixture();
        var mix = new Mix();
        f.Source(MixerFixture.Constant(2f), mix.Sfx).Play();
        f.Render(0.3f);
        // The clip is a constant 0.5, so its RMS equals its level; Sfx alone lowers it, as Master
        // is left at its default.
        Assert.Equal(0.5f * Decibels.ToGain(-6f), f.LeftRms(0.05f, 0.3f), 3);

        Assert.True(mix.Mixer.SetFloat("SfxVolume", Decibels.Silence));
        f.Render(0.3f);
        // The level changed at 0.3 s; the window opens 50 ms later, past any ramp, so the peak can
        // be required to be exactly zero.
        Assert.Equal(0f, f.Output.Peak(0, 0.35f, 0.6f));
        Assert.True(mix.Mixer.GetFloat("SfxVolume", out var level));
        Assert.Equal(-80f, level);
    }

    [Fact]
    public void A_muted_group_is_silent_and_other_groups_play_on()
    {
        using var f = new MixerFixture();
        var mix = new Mix();
        f.Source(MixerFixture.Constant(1f, 0.25f), mix.Music).Play();
        f.Source(MixerFixture.Constant(1f, 0.5f), mix.Sfx).Play();
        mix.Sfx.Mute = true;
        f.Render(0.3f);
        // Only the 0.25 of Music may remain; anything leaking from Sfx would raise the RMS.
        Assert.Equal(0.25f, f.LeftRms(0.05f, 0.3f), 3);
    }

    [Fact]
    public void A_snapshot_transition_reaches_its_level_in_its_time_on_real_time()
    {
        using var f = new MixerFixture();
        var mix = new Mix();
        f.Source(MixerFixture.Constant(5f), mix.Music).Play();
        // One frame at normal speed gets the source going before game time is stopped.
        f.Host.Step(1f / 60);
        f.Host.Time.TimeScale = 0f; // snapshots move in real time, a paused game does not hold them
        mix.Ducked.TransitionTo(1f);
        f.Host.RunFor(0.5f);
        Assert.True(mix.Mixer.GetFloat("MusicVolume", out var halfway));
        // Half of a one-second move from 0 to -20 dB is -10 dB, so the blend is linear in
        // decibels. Zero decimals allow for the frame that ends nearest the half second.
        Assert.Equal(-10f, halfway, 0);
        f.Host.RunFor(0.6f);
        // Windows count back from the end of the capture, because RunFor advances in whole frames
        // and the total is not an exact sum of the times asked for.
        var end = f.Output.Seconds;
        Assert.Equal(0.5f * Decibels.ToGain(-20f), f.LeftRms(end - 0.05f, end), 3);

        mix.Normal.TransitionTo(0f);
        f.Host.RunFor(0.1f);
        end = f.Output.Seconds;
        Assert.Equal(0.5f, f.LeftRms(end - 0.05f, end), 3);
    }

    [Fact]
    public void An_exposed_parameter_set_by_script_outlasts_snapshot_transitions_until_cleared()
    {
        var mix = new Mix();
        Assert.True(mix.Mixer.SetFloat("MusicVolume", -30f));
        // A transition of zero seconds takes effect at once, so the value can be read without a
        // frame or a render.
        mix.Ducked.TransitionTo(0f);
        Assert.True(mix.Mixer.GetFloat("MusicVolume", out var set));
        Assert.Equal(-30f, set);
        mix.Mixer.ClearFloat("MusicVolume");
        mix.Mixer.GetFloat("MusicVolume", out var snapshot);
        // The snapshot's -20 dB was in force underneath the script's value and shows as soon as
        // that value is cleared.
        Assert.Equal(-20f, snapshot);
        Assert.False(mix.Mixer.SetFloat("NoSuchParameter", 0f));
    }

    [Fact]
    public void Weighted_snapshots_blend_their_values()
    {
        var mix = new Mix();
        mix.Mixer.TransitionToSnapshots([mix.Normal, mix.Ducked], [3f, 1f], 0f);
        mix.Mixer.GetFloat("MusicVolume", out var blended);
        // Weights are relative to their sum: (3 × 0 + 1 × -20) / 4 = -5 dB.
        Assert.Equal(-5f, blended, 3);
    }

    [Fact]
    public void A_low_pass_group_softens_high_tones_and_lets_low_ones_through()
    {
        using var f = new MixerFixture();
        var mix = new Mix();
        mix.Music.LowpassCutoff = 500f;
        f.Source(MixerFixture.Sine(1f, 100f), mix.Music).Play();
        f.Source(MixerFixture.Sine(1f, 8000f), mix.Sfx).Play();
        mix.Sfx.LowpassCutoff = 500f;
        // Raises Sfx from its -6 dB to 0 dB, so that the filter alone accounts for the loss
        // measured below.
        mix.Sfx.Volume = 0f;
        f.Render(0.5f);
        // Both tones sound here, but the filtered 8 kHz one is too weak to shift the sum much:
        // 0.35 and 0.04 together give an RMS of about 0.352.
        var low = f.LeftRms(0.1f, 0.5f);
        // Clearing restarts the capture's time at zero, which is why the next window begins at
        // 0.05 s again. Muting Music then leaves the high tone alone.
        f.Output.Clear();
        mix.Music.Mute = true;
        f.Render(0.3f);
        var high = f.LeftRms(0.05f, 0.3f);
        Assert.InRange(low, 0.3f, 0.36f);       // 100 Hz keeps most of its 0.354 RMS
        // The lower bound proves that the tone is still there and was not simply silenced.
        Assert.InRange(high, 0.005f, 0.04f);    // 8 kHz falls by more than 20 dB
    }
}
