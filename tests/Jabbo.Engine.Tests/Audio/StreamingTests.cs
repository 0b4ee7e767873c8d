using Jabbo.Engine.Audio;

namespace Jabbo.Engine.Tests.Audio;

/// <summary>A streamed Ogg clip sounds exactly as the same clip decoded whole: through its loop, a seek, a pause and a stop.</summary>
public class StreamingTests
{
    private static string CrowdFile()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Jabbo.slnx"))) root = root.Parent;
        return Path.Combine(root!.FullName, "src/Jabbo.Desktop/assets/audio/crowd_street.ogg");
    }

    private static void WaitForStream(AudioSource source)
    {
        if (source.Stream is { } stream) Assert.True(SpinWait.SpinUntil(() => stream.IsReady, TimeSpan.FromSeconds(10)), "the stream never opened");
    }

    private static float[] Render(AudioClip clip, float pitch)
    {
        using var f = new MixerFixture();
        var source = f.Source(clip);
        source.Loop = true;
        source.Pitch = pitch;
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
        Assert.True(streamed.IsStreamed);
        var samples = new float[streamed.Samples * streamed.Channels];
        Assert.True(streamed.GetData(samples, 0));
        var whole = AudioClip.Create("whole", streamed.Channels, streamed.Frequency, samples);

        var expected = Render(whole, pitch);
        var heard = Render(streamed, pitch);

        Assert.Equal(expected.Length, heard.Length);
        var worst = 0f;
        for (var i = 0; i < expected.Length; i++) worst = MathF.Max(worst, MathF.Abs(expected[i] - heard[i]));
        Assert.True(worst < 1e-3f, $"the streamed clip differs by up to {worst}");
        Assert.True(expected.Max() > 0.01f);
    }

    [Fact]
    public void A_streamed_clip_that_does_not_loop_ends_at_its_end()
    {
        using var f = new MixerFixture();
        var source = f.Source(AudioClip.FromFile(CrowdFile()));
        source.Time = source.Clip!.Length - 0.3f;
        source.Play();
        WaitForStream(source);
        f.Render(0.25f);
        Assert.True(source.IsPlaying);
        f.Render(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, f.Output.Peak(0, 0.32f, 0.35f));
    }
}
