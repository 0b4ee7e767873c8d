using System.Diagnostics;
using System.Globalization;
using Jabbo.Engine;
using Jabbo.Engine.Audio;

namespace Jabbo.Desktop.Audio;

/// <summary>
/// A scene of clicks in silence, to time a machine's sound path (`--scene LatencyCheck`): every 13th frame it
/// starts a short tone and logs the moment on the system's monotonic clock, so a recording of the output can be
/// laid against the log and each tone's delay read off.
/// </summary>
public static class LatencyCheckScene
{
    public const string Name = "LatencyCheck";
    public const int BuildIndex = 94;
    /// <summary>The log line's start; the rest is the trigger's monotonic time in nanoseconds.</summary>
    public const string TriggerLine = "latency click at ";

    public static void Build(Scene scene)
    {
        new GameObject("AudioListener").AddComponent<AudioListener>();
        var source = new GameObject("Click").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Tone();
        source.GameObject.AddComponent<Clicker>().m_source = source;
    }

    private static AudioClip Tone()
    {
        const int rate = AudioEngine.DefaultSampleRate;
        var data = new float[rate / 25];
        for (var i = 0; i < data.Length; i++) data[i] = 0.5f * MathF.Sin(2 * MathF.PI * 1000f * i / rate);
        return AudioClip.Create("click", 1, rate, data);
    }

    private sealed class Clicker : Component
    {
        private const int Every = 13;
        public AudioSource? m_source;
        private int _frames;

        protected override void Update()
        {
            // The first three seconds let the device and the output's measure of it settle.
            if (++_frames < 180 || _frames % Every != 0 || m_source == null) return;
            m_source.Play();
            var nanoseconds = (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
            Log.Info(TriggerLine + nanoseconds.ToString(CultureInfo.InvariantCulture));
        }
    }
}
