/*
 * Each test sets up voices and groups on a MixerFixture, renders a stretch of time and measures
 * the captured output by tone level, sample-to-sample step, peak, RMS or mean. Changes made
 * between two Render calls take effect at a known time, so the measuring windows are chosen around
 * them and mostly skip the short ramps. ToneDecibels isolates one frequency for the resampling
 * test, and BellOverDuckedBed builds the scene shared by the two ducking tests.
 */
using System.Numerics;
using Jabbo.Engine.Audio;

namespace Jabbo.Engine.Tests.Audio;

/// <summary>What keeps the mix clean: band-limited resampling, ramps instead of cuts, the limiter and the guards.</summary>
public class MixQualityTests
{
    /// <summary>Level in decibels of one frequency in the left channel between two times (Goertzel).</summary>
    private static double ToneDecibels(CapturingAudioOutput output, double hertz, float from, float to)
    {
        // The result is not scaled by the window's length, so only levels taken over equally long
        // windows can be compared.
        var first = (int)(from * output.SampleRate);
        var last = (int)(to * output.SampleRate);
        var n = last - first;
        // s1 and s2 hold the filter's last two outputs, and the coefficient tunes it to the wanted
        // frequency.
        double s1 = 0, s2 = 0, coefficient = 2 * Math.Cos(2 * Math.PI * hertz / output.SampleRate);
        for (var i = first; i < last; i++)
        {
            // A Hann window keeps the strong tone from leaking into the weak one's bin.
            var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * (i - first) / (n - 1));
            var s = output.Left(i) * w + coefficient * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        var power = s1 * s1 + s2 * s2 - coefficient * s1 * s2;
        // The floor keeps the logarithm finite for pure silence, which reads as -300 dB.
        return 10 * Math.Log10(Math.Max(power, 1e-30));
    }

    [Theory]
    [InlineData(44100, 12000.0)]
    [InlineData(32000, 9000.0)]
    [InlineData(44100, 18000.0)]
    public void A_resampled_tone_leaves_its_image_at_least_60_dB_down(int clipRate, double tone)
    {
        using var f = new MixerFixture();
        var source = f.Source(MixerFixture.Sine(1f, (float)tone, frequency: clipRate));
        source.Play();
        f.Render(0.6f);
        // Resampling can leave a mirror of the tone at the clip's rate minus the tone, and
        // whatever lies above half the output rate folds back. A 12000 Hz tone in a 44100 Hz clip
        // mirrors at 32100 Hz, which an output of 48000 Hz would fold to 15900 Hz.
        var image = Math.Abs(clipRate - tone) % MixerFixture.Rate;
        if (image > MixerFixture.Rate / 2.0) image = MixerFixture.Rate - image;

        // The window leaves out the voice's start and the end of the render, so only the steady
        // tone is measured.
        var level = ToneDecibels(f.Output, tone, 0.1f, 0.5f);
        var imageLevel = ToneDecibels(f.Output, image, 0.1f, 0.5f);
        Assert.True(level - imageLevel >= 60, $"image at {image} Hz only {level - imageLevel:0.0} dB down");
    }

    public enum Change { Start, Stop, Pause, Resume, Mute, Unmute, Seek, Restart, Disable }

    [Theory]
    [InlineData(Change.Start)]
    [InlineData(Change.Stop)]
    [InlineData(Change.Pause)]
    [InlineData(Change.Resume)]
    [InlineData(Change.Mute)]
    [InlineData(Change.Unmute)]
    [InlineData(Change.Seek)]
    [InlineData(Change.Restart)]
    [InlineData(Change.Disable)]
    public void Starting_stopping_and_moving_a_voice_ramp_without_a_step(Change change)
    {
        using var f = new MixerFixture();
        // Full level in the first half, the opposite in the second: the worst a cut can meet.
        var data = new float[MixerFixture.Rate];
        // The clip lasts one second and flips sign at 0.5 s. Rendering stops at 0.3 s, so the flip
        // is not reached by playing on; only the seek to 0.75 s lands in the negative half.
        for (var i = 0; i < data.Length; i++) data[i] = i < data.Length / 2 ? 0.8f : -0.8f;
        var source = f.Source(AudioClip.Create("halves", 1, MixerFixture.Rate, data));
        source.Loop = true;
        // Start, Resume and Unmute must begin from silence, so the voice is left unstarted, paused
        // or muted before the first render.
        if (change != Change.Start) source.Play();
        if (change is Change.Resume) source.Pause();
        if (change is Change.Unmute) source.Mute = true;
        f.Render(0.2f);

        switch (change)
        {
            case Change.Start or Change.Restart: source.Play(); break;
            case Change.Stop: source.Stop(); break;
            case Change.Pause: source.Pause(); break;
            case Change.Resume: source.UnPause(); break;
            case Change.Mute: source.Mute = true; break;
            case Change.Unmute: source.Mute = false; break;
            case Change.Seek: source.Time = 0.75f; break;
            case Change.Disable: source.GameObject.SetActive(false); break;
        }
        f.Render(0.1f);

        // Taken from the mixer's own ramp length, so the limit below follows if that length
        // changes.
        var ramp = GainRamp.RampFrames(MixerFixture.Rate);
        var largest = 0f;
        // The scan covers the whole capture, so the voice's first fade-in is held to the same
        // limit as the change.
        for (var i = 1; i < f.Output.FrameCount; i++) largest = MathF.Max(largest, MathF.Abs(f.Output.Left(i) - f.Output.Left(i - 1)));
        // A seek fades one half out while the other fades in, so twice the level moves across one ramp.
        var allowed = (change == Change.Seek ? 1.6f : 0.8f) / ramp * 1.01f;
        // For a ramp of 100 frames the limit would be 0.00808 a frame, or 0.01616 for a seek; the
        // extra 1% absorbs rounding.
        Assert.True(largest <= allowed, $"a step of {largest} where the ramp allows {allowed}");
        // By this window the ramp is over: changes that end in sound must be audible, and the
        // others must have reached exactly zero.
        Assert.True(f.Output.Peak(0, 0.25f, 0.3f) > 0f == change is Change.Start or Change.Resume or Change.Unmute or Change.Seek or Change.Restart);
    }

    public enum Bad { Volume, InfiniteVolume, Pitch, Pan, Position }

    [Theory]
    [InlineData(Bad.Volume)]
    [InlineData(Bad.InfiniteVolume)]
    [InlineData(Bad.Pitch)]
    [InlineData(Bad.Pan)]
    [InlineData(Bad.Position)]
    public void A_value_that_is_not_a_number_silences_only_its_own_voice(Bad bad)
    {
        using var f = new MixerFixture();
        // Log is static and may carry messages from elsewhere, so a unique name picks out those
        // about this voice.
        var name = "broken-" + Guid.NewGuid().ToString("N");
        var log = new List<string>();
        void Sink(LogLevel level, string message)
        {
            if (message.Contains(name)) lock (log) log.Add(message);
        }
        Log.AddSink(Sink);
        var good = f.Source(MixerFixture.Constant(1f, value: 0.25f), name: "good");
        var broken = f.Source(MixerFixture.Constant(1f, value: 0.5f), name: name);
        switch (bad)
        {
            case Bad.Volume: broken.Volume = float.NaN; break;
            case Bad.InfiniteVolume: broken.Volume = float.PositiveInfinity; break;
            case Bad.Pitch: broken.Pitch = float.NaN; break;
            case Bad.Pan: broken.PanStereo = float.NaN; break;
            case Bad.Position:
                broken.SpatialBlend = 1f;
                broken.Transform.Position = new Vector3(float.NaN, 0, 0);
                break;
        }
        broken.Volume = float.NaN; // a second bad value is not logged again
        // Pan and position get a usable volume back, so the silence in those cases has to come
        // from the bad pan or position.
        if (bad == Bad.Pan || bad == Bad.Position) broken.Volume = 1f;
        good.Play();
        broken.Play();
        f.Render(0.3f);

        // A constant's RMS is its own level. The broken voice would raise this to 0.75 if it were
        // heard, and a NaN reaching the mix would spoil both channels.
        Assert.Equal(0.25f, f.LeftRms(0.05f, 0.3f), 4);
        Assert.Equal(0.25f, f.RightRms(0.05f, 0.3f), 4);
        // Log outlives the test, so the sink must be taken off or it would go on collecting.
        Log.RemoveSink(Sink);
        Assert.Single(log); // however many bad values it is given
    }

    [Fact]
    public void A_group_level_that_is_not_a_number_silences_that_group_only()
    {
        using var f = new MixerFixture();
        var broken = new AudioMixerGroup { name = "broken" };
        var fine = new AudioMixerGroup { name = "fine" };
        var mixer = new AudioMixer { name = "mix", Groups = [broken, fine] };
        // SetFloat finds the group through this entry's name, so it has to be added before the
        // level is set.
        mixer.ExposedParameters.Add(new ExposedMixerParameter { Name = "Level", Group = broken });
        f.Source(MixerFixture.Constant(1f, value: 0.5f), broken).Play();
        f.Source(MixerFixture.Constant(1f, value: 0.25f), fine).Play();
        mixer.SetFloat("Level", float.NaN);
        f.Render(0.3f);
        Assert.Equal(0.25f, f.LeftRms(0.05f, 0.3f), 4);
    }

    [Theory]
    [InlineData(4, 0.5f)]  // four full-scale-ish voices summed to 2.0
    [InlineData(2, 0.8f)]
    public void Voices_that_sum_above_full_scale_are_limited_below_the_ceiling(int voices, float level)
    {
        using var f = new MixerFixture();
        for (var i = 0; i < voices; i++)
        {
            // The voices sit at 220, 330, 440 and 550 Hz, so the sum swells and falls and the
            // limiter has to follow moving peaks.
            var s = f.Source(MixerFixture.Sine(1f, 220f + 110f * i, level));
            s.Play();
        }
        f.Render(0.8f);
        var peak = MathF.Max(f.Output.Peak(0, 0f, 0.8f), f.Output.Peak(1, 0f, 0.8f));
        // The lower bound catches a limiter that crushes or mutes the mix; the small margin on top
        // is for rounding.
        Assert.InRange(peak, 0.5f, PeakLimiter.Ceiling + 1e-4f);
        Assert.True(f.Engine.TakeLimiterReduction() < -1f);
        // Taking the value also clears it, so a second call with nothing rendered in between gives
        // zero.
        Assert.Equal(0f, f.Engine.TakeLimiterReduction());
    }

    [Theory]
    [InlineData(10, 10, 0.1f, 0.3f, 0.3f)]   // equal priority: the louder is heard
    [InlineData(10, 200, 0.1f, 0.3f, 0.1f)]  // a lower priority number wins over loudness
    public void With_too_many_voices_priority_then_loudness_decides_who_is_heard(int firstPriority, int secondPriority,
        float firstLevel, float secondLevel, float heard)
    {
        using var f = new MixerFixture();
        // With a single real voice the two compete for it; mixing both would give 0.4, which
        // neither row expects.
        f.Engine.MaxRealVoices = 1;
        var first = f.Source(MixerFixture.Constant(1f, value: 1f));
        first.Priority = firstPriority;
        first.Volume = firstLevel;
        var second = f.Source(MixerFixture.Constant(1f, value: 1f));
        second.Priority = secondPriority;
        second.Volume = secondLevel;
        first.Play();
        second.Play();
        f.Render(0.3f);
        Assert.Equal(heard, f.LeftRms(0.05f, 0.3f), 3);
        // The voice that loses is only unheard: it still counts as playing.
        Assert.True(first.IsPlaying && second.IsPlaying);
    }

    [Fact]
    public void A_group_ducks_while_its_sidechain_group_sounds_and_comes_back_after()
    {
        var stinger = new AudioMixerGroup { name = "stinger" };
        using var f = BellOverDuckedBed(stinger, new AudioMixerGroup { name = "music" }, bellLevel: 0.3f);

        // Measured before the bell starts at 0.5 s, so the bed must be at its full level.
        Assert.Equal(0.2f, f.LeftRms(0.2f, 0.5f), 3);
        // Bell and ducked bed: the bed's constant shows as the mean.
        Assert.Equal(0.2 * Decibels.ToGain(-12f), f.LeftMean(0.7f, 0.95f), 2);
        // The bell ended at 1.0 s, which leaves the 0.1 s release ample time; the window closes
        // before the bed's clip runs out at 2 s.
        Assert.Equal(0.2f, f.LeftRms(1.6f, 1.9f), 3);
    }

    /// <summary>
    /// A sidechain counts at the level left after its parents: only the row with an open parent
    /// ducks, though the bell's own group is never muted or lowered.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, true)]
    [InlineData(true, 0f, false)]
    [InlineData(false, -80f, false)]
    public void A_sidechain_under_a_muted_or_silent_parent_does_not_duck(bool parentMuted, float parentVolume, bool ducks)
    {
        // The music hangs directly under master, beside the effects group, so muting or lowering
        // the effects cannot change the bed itself.
        var master = new AudioMixerGroup { name = "master" };
        var effects = new AudioMixerGroup { name = "effects", Parent = master, Mute = parentMuted, Volume = parentVolume };
        using var f = BellOverDuckedBed(new AudioMixerGroup { name = "impact", Parent = effects }, new AudioMixerGroup { name = "music", Parent = master },
            bellLevel: 0.9f);

        // The bell's sine averages out; what stays is the bed's constant, ducked or not.
        Assert.Equal(ducks ? 0.2 * Decibels.ToGain(-12f) : 0.2, f.LeftMean(0.7f, 0.95f), 2);
    }

    /// <summary>A bed of 0.2 in <paramref name="music"/>, ducked 12 dB by <paramref name="sidechain"/>, and half a second of bell in it from 0.5 s; 2 s rendered.</summary>
    private static MixerFixture BellOverDuckedBed(AudioMixerGroup sidechain, AudioMixerGroup music, float bellLevel)
    {
        // The caller owns the returned fixture and must dispose of it.
        var f = new MixerFixture();
        // Ducking is set up before anything is rendered. At -12 dB the gain is about 0.25, which
        // takes the bed from 0.2 to about 0.05.
        music.DuckedBy = sidechain;
        (music.DuckVolume, music.DuckAttack, music.DuckRelease) = (-12f, 0.01f, 0.1f);
        var bed = f.Source(MixerFixture.Constant(2f, value: 0.2f), music);
        var bell = f.Source(MixerFixture.Sine(0.5f, 1000f, bellLevel), sidechain);
        bed.Play();
        f.Render(0.5f);
        // Started after half a second of bed alone, so the bell sounds from 0.5 to 1.0 s. A window
        // of 0.25 s holds 250 whole periods of its 1000 Hz, which is why it vanishes from a mean.
        bell.Play();
        f.Render(1.5f);
        return f;
    }
}
