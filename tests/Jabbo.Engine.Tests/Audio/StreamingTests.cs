/*
 * Compares streamed playback with playback of the same clip held fully in memory. Whole decodes a
 * streamed clip into an ordinary one, both go through the same script of plays, seeks and pauses,
 * and LargestDifference compares the two captures sample by sample. A stream opens in the
 * background while rendering does not wait for real time, so WaitForStream must follow each Play
 * or seek before more is rendered.
 */
using Jabbo.Engine.Audio;

namespace Jabbo.Engine.Tests.Audio;

/// <summary>A streamed Ogg clip sounds exactly as the same clip decoded whole: through its loop, a seek, a pause and a stop.</summary>
public class StreamingTests
{
    private static string CrowdFile(string area = "street")
    {
        // Climbs from the test binaries to the folder holding the solution file, so the binaries
        // must lie somewhere below it.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Jabbo.slnx"))) root = root.Parent;
        return Path.Combine(root!.FullName, $"src/Jabbo.Desktop/assets/audio/crowd_{area}.ogg");
    }

    private static AudioClip Whole(AudioClip streamed)
    {
        // Samples counts per channel, so the interleaved buffer needs that number times the
        // channels.
        var samples = new float[streamed.Samples * streamed.Channels];
        Assert.True(streamed.GetData(samples, 0));
        return AudioClip.Create(streamed.Name, streamed.Channels, streamed.Frequency, samples);
    }

    private static float LargestDifference(float[] expected, float[] heard)
    {
        // Lengths are compared first: the loop indexes both arrays together, and a missing tail
        // would otherwise go unnoticed.
        Assert.Equal(expected.Length, heard.Length);
        var worst = 0f;
        for (var i = 0; i < expected.Length; i++) worst = MathF.Max(worst, MathF.Abs(expected[i] - heard[i]));
        return worst;
    }

    private static void WaitForStream(AudioSource source)
    {
        // A clip held in memory has no stream and passes straight through, which lets both kinds
        // share one script.
        if (source.Stream is { } stream) Assert.True(SpinWait.SpinUntil(() => stream.IsReady, TimeSpan.FromSeconds(10)), "the stream never opened");
    }

    private static float[] Render(AudioClip clip, float pitch)
    {
        using var f = new MixerFixture();
        var source = f.Source(clip);
        source.Loop = true;
        source.Pitch = pitch;
        // At pitch 1 the seam comes 0.4 s into the one-second render; at 1.3 it comes after about
        // 0.31 s.
        source.Time = clip.Length - 0.4f; // across the loop's seam
        source.Play();
        WaitForStream(source);
        f.Render(1f);
        source.Time = 5f;
        WaitForStream(source);
        f.Render(0.3f);
        source.Pause();
        f.Render(0.1f);
        source.UnPause();
        f.Render(0.2f);
        // 0.3 s before the pause and 0.2 s after it, scaled by pitch: 5.5 s at 1 and 5.65 s at
        // 1.3. The paused 0.1 s adds nothing.
        Assert.Equal(5f + 0.5f * pitch * 44100f / 44100f, source.Time, 1);
        source.Stop();
        f.Render(0.1f);
        return f.Output.Samples.ToArray();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.3f)]
    public void A_streamed_clip_sounds_as_the_same_clip_decoded_whole(float pitch)
    {
        var streamed = AudioClip.FromFile(CrowdFile());
        // Without this check a clip loaded whole would be compared with itself and prove nothing
        // about streaming.
        Assert.True(streamed.IsStreamed);

        var expected = Render(Whole(streamed), pitch);
        var worst = LargestDifference(expected, Render(streamed, pitch));
        Assert.True(worst < 1e-3f, $"the streamed clip differs by up to {worst}");
        // Two silent captures would also match, so the expected one must contain sound.
        Assert.True(expected.Max() > 0.01f);
    }

    [Fact]
    public void A_source_moved_from_one_streamed_clip_to_another_plays_the_new_one_from_its_start_point()
    {
        float[] Render(AudioClip first, AudioClip second)
        {
            using var f = new MixerFixture();
            var source = f.Source(first);
            source.Play();
            WaitForStream(source);
            f.Render(0.3f);
            source.Clip = second;
            // Set after the clip is changed, so it is the new clip's start point: 132300 samples,
            // or three seconds at 44100 Hz.
            source.TimeSamples = 3 * 44100;
            source.Play();
            // The second clip opens a stream of its own, so the wait for the first does not cover
            // it.
            WaitForStream(source);
            f.Render(0.3f);
            return f.Output.Samples.ToArray();
        }
        var street = AudioClip.FromFile(CrowdFile());
        var gym = AudioClip.FromFile(CrowdFile("gym"));
        var worst = LargestDifference(Render(Whole(street), Whole(gym)), Render(street, gym));
        Assert.True(worst < 1e-3f, $"the second clip differs by up to {worst}");
    }

    [Fact]
    public void A_streamed_clip_that_does_not_loop_ends_at_its_end()
    {
        using var f = new MixerFixture();
        var source = f.Source(AudioClip.FromFile(CrowdFile()));
        source.Time = source.Clip!.Length - 0.3f;
        source.Play();
        // The seek leaves 0.3 s to play: still playing after 0.25 s, over by 0.35 s.
        WaitForStream(source);
        f.Render(0.25f);
        Assert.True(source.IsPlaying);
        f.Render(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, f.Output.Peak(0, 0.32f, 0.35f));
    }
}
