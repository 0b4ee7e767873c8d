/*
 * Renders the shipped cues and music through the real mixer settings and measures peaks, ducking,
 * clicks and faulty volumes in the samples. Fixture resets the play state of the shared assets and
 * adds a music player, so each render starts from the same point. The ducking tests rely on this:
 * they render the same scene twice and subtract one from the other, sample by sample. Tests that
 * change the shared mixer put its setting back afterwards.
 */
using System.Numerics;
using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Audio;

namespace Jabbo.Tests.Audio;

/// <summary>Offline renders of the game's own sounds at the moments that test the mix hardest.</summary>
public class ContentRenderTests
{
    /// <summary>
    /// Loaded once and shared by the tests of this class, so anything a test changes on a cue or
    /// mixer group is seen by the next one.
    /// </summary>
    private static readonly AssetDatabase Assets = GameAudio.Load();

    private static AudioFixture Fixture(out MusicPlayer player)
    {
        // Cues remember earlier plays, and a music cue's play count decides where it starts.
        // Without the reset, a render would depend on the tests that ran before it.
        foreach (var cue in Assets.All<SoundCue>()) cue.ResetState();
        foreach (var cue in Assets.All<MusicCue>()) cue.PlayCount = 0;
        var f = new AudioFixture();
        player = new GameObject("MusicPlayer").AddComponent<MusicPlayer>();
        f.Host.Step(1f / 60);
        return f;
    }

    private static void Play(string cue) => Assets.Get<SoundCue>(cue).Play(AudioManager.Instance, Vector3.Zero);

    /// <summary>
    /// The louder of the two channels, so a sound panned to one side isn't missed.
    /// </summary>
    private static float Peak(AudioFixture f, float from, float to) =>
        MathF.Max(f.Output.Peak(0, from, to), f.Output.Peak(1, from, to));

    [Fact]
    public void The_knockout_with_music_crowd_uppercut_bell_and_cheer_stays_below_full_scale_without_deep_limiting()
    {
        using var f = Fixture(out var player);
        player.Play(Assets.Get<MusicCue>("Music.Arena"), 0f, 0f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        Play("Crowd.Arena");
        f.Host.RunFor(1f);
        // The result is dropped on purpose: taking it here leaves the later reading to cover only
        // the knockout and not the music's start.
        f.Engine.TakeLimiterReduction();
        var before = f.Output.Seconds;

        // The finishing blow: uppercut and death grunt together, the bell and the crowd's cheer right after.
        Play("SFX.Uppercut");
        Play("SFX.Death");
        f.Host.RunFor(0.15f);
        Play("SFX.KnockoutBell");
        Play("SFX.BodyFly");
        Play("Cheer.Knockout.Arena");
        f.Host.RunFor(3f);

        var peak = Peak(f, before, f.Output.Seconds);
        Assert.True(peak <= 1f, $"a sample at {peak} is above full scale");
        // Guards the check above, which a silent render would also pass.
        Assert.True(peak > 0.3f, $"the knockout is hardly heard (peak {peak})");
        // Headroom does the work; the limiter only catches what is left, so the mix does not pump.
        var reduction = f.Engine.TakeLimiterReduction();
        // The reduction is in decibels and negative when the limiter works: -2 passes, -4 fails.
        Assert.True(reduction > -3f, $"the limiter turned the knockout down by {reduction:0.0} dB");
    }

    [Fact]
    public void The_knockout_bell_ducks_the_music()
    {
        var mixer = Assets.Get<AudioMixer>("GameMixer");
        var music = mixer.FindGroup("Mixer.Music")!;
        var impact = mixer.FindGroup("Mixer.Impact")!;
        Assert.Same(impact, music.DuckedBy);
        Assert.Same(impact, Assets.Get<SoundCue>("SFX.KnockoutBell").m_soundProperties!.m_audioMixerGroup);
        Assert.Same(impact, Assets.Get<SoundCue>("SFX.Uppercut").m_soundProperties!.m_audioMixerGroup);

        var (ducked, plain) = WithAndWithoutDucking(music, impact);
        // Samples alternate left and right, so i * 2 picks the left channel of frame i. This span
        // is music alone, as the bell starts at 2 s.
        var before = Rms(i => plain[i * 2], 1f, 2f);
        // The bell is the same in both renders and cancels out, leaving just the part of the music
        // that ducking took away. Starting at 2.2 s gives the duck time to settle.
        var change = Rms(i => plain[i * 2] - ducked[i * 2], 2.2f, 3f);
        // Music turned down to gain g loses 1 - g of its level. A duck of -6 dB, for example, is a
        // gain of about 0.5 and gives a ratio of about 0.5.
        Assert.Equal(1f - Decibels.ToGain(music.DuckVolume), change / before, 1);
        Assert.True(Rms(i => plain[i * 2] - ducked[i * 2], 1f, 2f) < 1e-6f, "the music ducked before the bell");
    }

    [Fact]
    public void With_sound_effects_switched_off_the_knockout_bell_leaves_the_music_alone()
    {
        var mixer = Assets.Get<AudioMixer>("GameMixer");
        // At -80 dB the effects have a gain of 0.0001, so the bell's group carries next to nothing
        // that could trigger the duck.
        Assert.True(mixer.SetFloat("SfxVolume", -80f));
        try
        {
            var (ducked, plain) = WithAndWithoutDucking(mixer.FindGroup("Mixer.Music")!, mixer.FindGroup("Mixer.Impact")!);
            var music = Rms(i => plain[i * 2], 1f, 2f);
            Assert.True(Rms(i => plain[i * 2] - ducked[i * 2], 2.2f, 3f) < music * 0.01f, "the music dipped under a bell nobody hears");
        }
        finally { mixer.ClearFloat("SfxVolume"); }
    }

    /// <summary>The bell over the music rendered twice, once with ducking switched off: the difference is the music's change.</summary>
    private static (float[] Ducked, float[] Plain) WithAndWithoutDucking(AudioMixerGroup music, AudioMixerGroup impact)
    {
        var ducked = KnockoutBellOverMusic();
        // Only the second render runs without the link. It is set again afterwards because the
        // group belongs to the shared assets.
        music.DuckedBy = null;
        var plain = KnockoutBellOverMusic();
        music.DuckedBy = impact;
        return (ducked, plain);
    }

    private static float Rms(Func<int, float> signal, float from, float to)
    {
        // Summed in double, because tens of thousands of small squares would lose precision in a
        // float.
        double sum = 0;
        var (a, b) = ((int)(from * AudioFixture.Rate), (int)(to * AudioFixture.Rate));
        for (var i = a; i < b; i++) sum += signal(i) * signal(i);
        return (float)Math.Sqrt(sum / (b - a));
    }

    /// <summary>
    /// Renders 3.5 s with the bell at 2 s; the measuring windows of the callers depend on these
    /// times.
    /// </summary>
    private static float[] KnockoutBellOverMusic()
    {
        using var f = Fixture(out var player);
        player.Play(Assets.Get<MusicCue>("Music.Arena"), 0f, 0f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        f.Host.RunFor(2f);
        Play("SFX.KnockoutBell");
        f.Host.RunFor(1.5f);
        return f.Output.Samples.ToArray();
    }

    [Fact]
    public void Stopping_the_music_and_the_crowd_fades_in_milliseconds_without_a_click()
    {
        using var f = Fixture(out var player);
        player.Play(Assets.Get<MusicCue>("Music.Street"), 0f, 0f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        var crowd = Assets.Get<SoundCue>("Crowd.Street").Play(AudioManager.Instance, Vector3.Zero)!;
        f.Host.RunFor(1f);
        var stopAt = f.Output.FrameCount;
        player.CurrentMusicSource!.Stop();
        crowd.StopSources();
        f.Host.RunFor(0.2f);

        // The largest jump between neighbouring samples in the last 0.1 s of normal play is the
        // yardstick; a click would show as a much larger one.
        var before = LargestStep(f.Output, stopAt - 4800, stopAt);
        // 960 frames are the 20 ms after the stop, long enough to hold the whole ramp down.
        var across = LargestStep(f.Output, stopAt, stopAt + 960);
        Assert.True(across <= before * 1.1f, $"a step of {across} at the stop; the music itself moves by {before}");
        // Silent once the ramp and the limiter's look-ahead have passed.
        Assert.Equal(0f, Peak(f, (stopAt + 480) / (float)AudioFixture.Rate, f.Output.Seconds));
    }

    [Fact]
    public void A_cue_given_a_volume_that_is_not_a_number_is_silent_while_the_music_plays_on()
    {
        using var f = Fixture(out var player);
        player.Play(Assets.Get<MusicCue>("Music.Gym"), 0f, 0f, true, MusicPlayer.PlayBehaviour.ReplacePlaylist);
        f.Host.RunFor(1f);
        // The music's level before the crowd joins, taken from the second half of the first second
        // to leave out its start.
        var music = f.Output.Rms(0, 0.5f, 1f);
        var crowd = Assets.Get<SoundCue>("Crowd.Gym").Play(AudioManager.Instance, Vector3.Zero)!;
        crowd.SetVolume(float.NaN);
        var start = f.Output.Seconds;
        f.Host.RunFor(1f);

        var after = f.Output.Rms(0, start + 0.05f, start + 1f);
        Assert.True(float.IsFinite(after));
        // Music varies from one second to the next, so its level may differ by 30 percent; silence
        // or a loud crowd would fall outside.
        Assert.InRange(after, music * 0.7f, music * 1.3f);
        // Exactly one message: the bad volume is reported once and not again for each frame.
        Assert.Single(f.Logs, l => l.Message.Contains("not a number") || l.Message.Contains("NaN"));
    }

    private static float LargestStep(CapturingAudioOutput output, int from, int to)
    {
        var largest = 0f;
        // Each frame is compared with the one before it, so the loop can't start below 1. The end
        // is cut to what was rendered, and an empty range gives 0.
        for (var i = Math.Max(1, from); i < Math.Min(to, output.FrameCount); i++)
            for (var c = 0; c < 2; c++)
            {
                var a = c == 0 ? output.Left(i - 1) : output.Right(i - 1);
                var b = c == 0 ? output.Left(i) : output.Right(i);
                largest = MathF.Max(largest, MathF.Abs(b - a));
            }
        return largest;
    }
}
