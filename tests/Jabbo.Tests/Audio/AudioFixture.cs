/*
 * Runs the game's audio in memory, so a test can play sounds, advance time and measure the samples
 * that came out. The constructor builds the host first, installs the audio engine on it with the
 * capturing output, and then adds the manager that lends the sources. Tests build clips and cues
 * with the static helpers, step the Host, and read Output or RecentRms. Disposing the fixture
 * disposes its host.
 */
using Jabbo.Audio;
using Jabbo.Common;
using Jabbo.Engine;
using Jabbo.Engine.Audio;

namespace Jabbo.Tests.Audio;

/// <summary>A headless host with a capturing output, an audio manager and helpers to build sounds in code.</summary>
internal sealed class AudioFixture : IDisposable
{
    /// <summary>
    /// Clips default to the output's own rate, so a sample position is seconds times Rate: 3 * Rate
    /// is 3 s.
    /// </summary>
    public const int Rate = 48000;

    public AudioFixture(int poolSize = 32, int seed = 1)
    {
        Log.ConsoleEnabled = false;
        Host = new GameHost(seed: seed);
        Host.Logged += (level, message) => Logs.Add((level, message));
        Output = new CapturingAudioOutput(Rate);
        Engine = AudioEngine.Install(Host, Output);
        var managerObject = new GameObject("AudioManager");
        // The pool size is set before the component is attached, so the manager already has it
        // when it joins the object.
        Manager = new AudioManager { m_numAudioSources = poolSize };
        managerObject.AddComponent(Manager);
    }

    public GameHost Host { get; }
    public CapturingAudioOutput Output { get; }
    public AudioEngine Engine { get; }
    public AudioManager Manager { get; }
    public List<(LogLevel Level, string Message)> Logs { get; } = new();

    public bool Logged(string text) => Logs.Exists(l => l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>A mono clip holding one constant value, so the level heard is easy to predict.</summary>
    public static AudioClip Constant(string name, float seconds, float value = 0.5f, int frequency = Rate)
    {
        var data = new float[(int)(seconds * frequency)];
        Array.Fill(data, value);
        return AudioClip.Create(name, 1, frequency, data);
    }

    public static SoundClip Clip(AudioClip clip, bool loop = false) => new() { name = clip.Name, m_audioClip = clip, m_loop = loop };

    public static SoundCue Cue(string name, params ISound[] sounds)
    {
        var cue = new SoundCue { name = name };
        foreach (var s in sounds) cue.m_elements.Add(new SoundCue.SoundCueElement { m_sound = s });
        return cue;
    }

    public static ISound.SoundProperties Props(float volume = 1f, AudioMixerGroup? group = null, float pan = 0f) => new()
    {
        m_volume = new RangedFloat(volume, volume),
        m_audioMixerGroup = group,
        m_stereoPan = pan,
    };

    /// <summary>Level of the left and right channel over the last <paramref name="seconds"/> rendered.</summary>
    public (float Left, float Right) RecentRms(float seconds)
    {
        // The window ends at the last rendered moment: after 2 s, a request for 0.25 covers 1.75 s
        // to 2 s.
        var end = Output.Seconds;
        return (Output.Rms(0, end - seconds, end), Output.Rms(1, end - seconds, end));
    }

    public void Dispose() => Host.Dispose();
}
