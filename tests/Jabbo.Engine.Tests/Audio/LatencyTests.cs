using Jabbo.Engine.Audio;

namespace Jabbo.Engine.Tests.Audio;

/// <summary>
/// A device that pulls on its own clock, a game that runs 60 uneven frames a second and triggers sounds: the
/// sounds' onsets are found in what the device played and timed against their triggers.
/// </summary>
public class LatencyTests
{
    [Theory]
    [InlineData(256, 60, 0.0015)]
    [InlineData(480, 60, 0.0015)] // 10 ms, as the desktop's sound library asks by default
    [InlineData(441, 60, 0.0015)] // a pull size that does not divide the frame
    public void A_triggered_sound_is_heard_within_25_ms_with_under_5_ms_of_jitter(int pullFrames, int fps, double frameJitter)
    {
        const int rate = 48000;
        Log.ConsoleEnabled = false;
        double now = 0;
        using var host = new GameHost(seed: 1);
        var output = new BufferedAudioOutput(rate, () => now);
        AudioEngine.Install(host, output);
        var click = new GameObject("click").AddComponent<AudioSource>();
        click.PlayOnAwake = false;
        var data = new float[rate / 50];
        Array.Fill(data, 0.5f);
        click.Clip = AudioClip.Create("click", 1, rate, data);

        var random = new Random(3);
        var played = new List<float>();
        var playedAt = new List<double>();
        var triggers = new List<double>();
        var pull = new float[pullFrames * 2];
        var nextPull = 0.0003;
        var lastFrame = 0.0;
        long dropoutsBefore = 0;
        for (var frame = 1; frame < fps * 6; frame++)
        {
            var frameTime = frame / (double)fps + random.NextDouble() * frameJitter;
            while (nextPull < frameTime)
            {
                now = nextPull;
                output.Pull(pull);
                for (var i = 0; i < pullFrames; i++)
                {
                    played.Add(pull[i * 2]);
                    playedAt.Add(now + i / (double)rate);
                }
                nextPull += pullFrames / (double)rate;
            }
            now = frameTime;
            // A trigger every 13 frames, so it meets the device at every phase of its pulls.
            if (frame == fps) dropoutsBefore = output.Dropouts; // the device started before the first frame
            if (frame % 13 == 5 && frame > fps && frame < fps * 5)
            {
                click.Play();
                triggers.Add(now);
            }
            host.Step((float)(frameTime - lastFrame));
            lastFrame = frameTime;
        }

        var latencies = new List<double>();
        var searchFrom = 0;
        foreach (var trigger in triggers)
        {
            var onset = Enumerable.Range(searchFrom, played.Count - searchFrom)
                .First(i => playedAt[i] >= trigger && played[i] > 0.05f);
            latencies.Add(playedAt[onset] - trigger);
            searchFrom = onset + rate / 50;
        }
        Assert.True(triggers.Count > 15);
        Assert.All(latencies, l => Assert.InRange(l, 0, 0.025));
        Assert.True(latencies.Max() - latencies.Min() < 0.005,
            $"onsets spread over {1000 * (latencies.Max() - latencies.Min()):0.0} ms ({1000 * latencies.Min():0.0} to {1000 * latencies.Max():0.0})");
        Assert.Equal(dropoutsBefore, output.Dropouts);
    }
}
