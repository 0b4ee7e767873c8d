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
        using var device = new SimulatedDevice(pullFrames);
        var click = device.Click();
        var random = new Random(3);
        var triggers = new List<double>();
        long dropoutsBefore = 0;
        for (var frame = 1; frame < fps * 6; frame++)
        {
            // A trigger every 13 frames, so it meets the device at every phase of its pulls.
            if (frame == fps) dropoutsBefore = device.Output.Dropouts; // the device started before the first frame
            device.Frame(frame / (double)fps + random.NextDouble() * frameJitter, () =>
            {
                if (frame % 13 != 5 || frame <= fps || frame >= fps * 5) return;
                click.Play();
                triggers.Add(device.Now);
            });
        }

        var latencies = device.Latencies(triggers);
        Assert.True(triggers.Count > 15);
        Assert.All(latencies, l => Assert.InRange(l, 0, 0.025));
        Assert.True(latencies.Max() - latencies.Min() < 0.005,
            $"onsets spread over {1000 * (latencies.Max() - latencies.Min()):0.0} ms ({1000 * latencies.Min():0.0} to {1000 * latencies.Max():0.0})");
        Assert.Equal(dropoutsBefore, device.Output.Dropouts);
    }

    [Fact]
    public void Music_plays_on_through_a_long_scene_load_and_later_sounds_keep_their_short_delay()
    {
        using var device = new SimulatedDevice(480);
        device.Host.Scenes.Register("Next", 5, _ => { });
        var bed = new GameObject("bed").AddComponent<AudioSource>();
        GameObject.DontDestroyOnLoad(bed.GameObject);
        bed.Clip = AudioClip.Create("bed", 1, SimulatedDevice.Rate, Enumerable.Repeat(0.3f, SimulatedDevice.Rate).ToArray());
        bed.Loop = true;
        bed.Play();
        var click = device.Click();
        GameObject.DontDestroyOnLoad(click.GameObject);
        var triggers = new List<double>();
        var time = 0.0;
        for (var frame = 1; frame < 60; frame++) device.Frame(time += 1 / 60.0);
        var dropoutsBefore = device.Output.Dropouts;
        var heardFrom = device.Played.Count;

        device.Frame(time += 1 / 60.0, () => device.Host.Scenes.LoadScene("Next"));
        // The frame that builds the scene, as long as the game scene's on a busy machine.
        device.Frame(time += 1 / 60.0);
        time += 0.45;
        for (var frame = 1; frame < 180; frame++)
            device.Frame(time += 1 / 60.0, () =>
            {
                if (frame % 13 != 5 || frame < 90) return;
                click.Play();
                triggers.Add(device.Now);
            });

        Assert.Equal(dropoutsBefore, device.Output.Dropouts);
        Assert.True(device.Played.Skip(heardFrom).Take(SimulatedDevice.Rate).All(s => s >= 0.29f), "the bed broke off");
        var latencies = device.Latencies(triggers, level: 0.5f);
        Assert.True(triggers.Count > 5);
        Assert.All(latencies, l => Assert.InRange(l, 0, 0.025));
    }

    /// <summary>A game host whose sound device pulls on a simulated clock between the game's frames.</summary>
    private sealed class SimulatedDevice : IDisposable
    {
        public const int Rate = 48000;
        private readonly int _pullFrames;
        private readonly float[] _pull;
        private double _nextPull = 0.0003;
        private double _lastFrame;

        public SimulatedDevice(int pullFrames)
        {
            Log.ConsoleEnabled = false;
            _pullFrames = pullFrames;
            _pull = new float[pullFrames * 2];
            Host = new GameHost(seed: 1);
            Output = new BufferedAudioOutput(Rate, () => Now);
            AudioEngine.Install(Host, Output);
        }

        public GameHost Host { get; }
        public BufferedAudioOutput Output { get; }
        public double Now { get; private set; }
        public List<float> Played { get; } = new();
        public List<double> PlayedAt { get; } = new();

        public AudioSource Click()
        {
            var click = new GameObject("click").AddComponent<AudioSource>();
            click.PlayOnAwake = false;
            click.Clip = AudioClip.Create("click", 1, Rate, Enumerable.Repeat(0.5f, Rate / 50).ToArray());
            return click;
        }

        /// <summary>The device pulls until <paramref name="time"/>; then the game runs a frame, after <paramref name="during"/>.</summary>
        public void Frame(double time, Action? during = null)
        {
            while (_nextPull < time)
            {
                Now = _nextPull;
                Output.Pull(_pull);
                for (var i = 0; i < _pullFrames; i++)
                {
                    Played.Add(_pull[i * 2]);
                    PlayedAt.Add(Now + i / (double)Rate);
                }
                _nextPull += _pullFrames / (double)Rate;
            }
            Now = time;
            during?.Invoke();
            Host.Step((float)(time - _lastFrame));
            _lastFrame = time;
        }

        /// <summary>Seconds from each trigger to the first sample above <paramref name="level"/> the device played after it.</summary>
        public List<double> Latencies(List<double> triggers, float level = 0.05f)
        {
            var latencies = new List<double>();
            var searchFrom = 0;
            foreach (var trigger in triggers)
            {
                var onset = Enumerable.Range(searchFrom, Played.Count - searchFrom).First(i => PlayedAt[i] >= trigger && Played[i] > level);
                latencies.Add(PlayedAt[onset] - trigger);
                searchFrom = onset + Rate / 50;
            }
            return latencies;
        }

        public void Dispose() => Host.Dispose();
    }
}
