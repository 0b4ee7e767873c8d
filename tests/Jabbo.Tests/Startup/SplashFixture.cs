/*
 * Builds the splash scene for the start-up tests and notes, in host time, when its clip ended and
 * when the game scene first appeared. A test sets ClipPath, MinimumLoadTime and Configure and
 * writes its clips before calling Start, because loading the scene runs BuildSplash, which reads
 * them at once. It then steps the host with RunUntilGame, or with RunUntilWithWorkers where work
 * on another thread is involved, and reads the recorded times, logs and sound.
 */
using System.Text;
using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Video;
using Jabbo.Progression.Startup;

namespace Jabbo.Tests.Startup;

/// <summary>
/// A headless host with a splash scene (build index 0) and a game scene (1), clips written as frame folders
/// under a temporary assets folder, and the time at which each notable thing happened.
/// </summary>
internal sealed class SplashFixture : IDisposable
{
    public const float Frame = 1f / 60;
    public const string GameScene = "Game";
    /// <summary>
    /// Samples per second for the captured output and for the written WAV files alike, so the two
    /// rates agree.
    /// </summary>
    public const int Rate = 48000;

    public SplashFixture(IStoredSettings? settings = null)
    {
        Log.ConsoleEnabled = false;
        AssetsRoot = Directory.CreateTempSubdirectory("jabbo-splash-").FullName;
        Host = new GameHost(settings, seed: 1);
        Host.Logged += (level, message) => Logs.Add((level, message));
        Output = new CapturingAudioOutput(Rate);
        AudioEngine.Install(Host, Output);
        Host.Scenes.Register("Splash", 0, BuildSplash);
        // The first showing is kept; loading the game scene again leaves the time as it was.
        Host.Scenes.Register(GameScene, 1, _ => GameShownAt ??= Now);
    }

    public string AssetsRoot { get; }
    public GameHost Host { get; }
    public CapturingAudioOutput Output { get; }
    public List<(LogLevel Level, string Message)> Logs { get; } = new();

    /// <summary>Folder of the authored clip under the assets folder; none leaves the splash without a player.</summary>
    public string? ClipPath { get; set; } = "video/logo";
    public float MinimumLoadTime { get; set; } = 3f;
    /// <summary>
    /// Runs while the scene is built, once the splash and its player exist but before the splash
    /// joins its object. The player is null when ClipPath is null.
    /// </summary>
    public Action<SplashScreens, VideoPlayer?>? Configure { get; set; }

    public SplashScreens? Splash { get; private set; }
    public VideoPlayer? AuthoredPlayer { get; private set; }
    public GameObject? Camera { get; private set; }
    /// <summary>
    /// Null until the authored clip first reaches its end; a clip played by another player does not
    /// set it.
    /// </summary>
    public float? ClipEndedAt { get; private set; }
    public float? GameShownAt { get; private set; }
    /// <summary>
    /// Unscaled, so pausing or slowing the game does not bend the measured times.
    /// </summary>
    public float Now => (float)Host.Time.UnscaledTime;

    public bool Logged(LogLevel level, string text) => Logs.Exists(l => l.Level == level && l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Writes a clip folder of <paramref name="seconds"/> at 25 frames a second, with an optional sound.</summary>
    public void WriteClip(string folder, float seconds, string? audio = null)
    {
        var full = Path.Combine(AssetsRoot, folder);
        Directory.CreateDirectory(full);
        // 1.2 seconds gives 30 frames. Halves round to the even number, so 0.5 seconds is 12.5 and
        // becomes 12 frames, a clip of 0.48 seconds.
        var frames = (int)MathF.Round(seconds * 25);
        // The frame files are empty; their number, together with the rate in clip.json, carries
        // the clip's length.
        for (var i = 0; i < frames; i++) File.WriteAllBytes(Path.Combine(full, $"frame_{i:000}.png"), []);
        // Without a sound the audio entry is left out of the JSON altogether.
        var sound = audio == null ? "" : $", \"audio\": \"{audio}\"";
        File.WriteAllText(Path.Combine(full, "clip.json"), $"{{\"fps\": 25, \"width\": 540, \"height\": 960{sound}}}");
    }

    /// <summary>Writes a mono 16-bit WAV of a constant level.</summary>
    public void WriteSound(string path, float seconds, float level = 0.5f)
    {
        var samples = (int)(seconds * Rate);
        using var stream = new MemoryStream();
        // The writer is closed before the stream is read, so its data is flushed, and leaveOpen
        // keeps the stream usable afterwards.
        using (var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
        {
            // The RIFF size counts what follows its own field: 36 bytes of header plus two bytes a
            // sample. One second is 48000 samples, so 96036.
            w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2);
            w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(samples * 2);
            // A level of 0.5 becomes 16383, the fraction being cut off. Levels must stay between
            // -1 and 1 to fit 16 bits.
            for (var i = 0; i < samples; i++) w.Write((short)(level * short.MaxValue));
        }
        var full = Path.Combine(AssetsRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, stream.ToArray());
    }

    public void Start() => Host.Scenes.LoadImmediately("Splash");

    /// <summary>
    /// Returns false if the game has not appeared within the given host seconds, so callers have to
    /// assert the result.
    /// </summary>
    public bool RunUntilGame(float seconds = 20f) => Host.RunUntil(() => GameShownAt != null, seconds, Frame);

    /// <summary>Steps frames, letting real time pass too, until work on another thread has let the condition hold.</summary>
    public bool RunUntilWithWorkers(Func<bool> condition)
    {
        // The deadline is in real time, since host steps can run far faster than a worker thread.
        // The short sleep gives that thread a chance between frames.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            Host.Step(Frame);
            Thread.Sleep(1);
        }
        // Asked once more, so a condition that came true during the last step still counts.
        return condition();
    }

    private void BuildSplash(Scene scene)
    {
        Camera = new GameObject("Main Camera");
        Camera.AddComponent<AudioListener>();
        var splashObject = new GameObject("SplashScreens");
        if (ClipPath != null)
        {
            var videoObject = new GameObject("Video");
            AuthoredPlayer = videoObject.AddComponent<VideoPlayer>();
            AuthoredPlayer.AssetsRoot = AssetsRoot;
            AuthoredPlayer.ClipPath = ClipPath;
            // Keeps the first end, even if the clip were to reach its end again.
            AuthoredPlayer.LoopPointReached += _ => ClipEndedAt ??= Now;
        }
        Splash = new SplashScreens { minimumLoadTime = MinimumLoadTime, sceneToLoadAfter = GameScene, m_videoPlayer = AuthoredPlayer };
        Configure?.Invoke(Splash, AuthoredPlayer);
        // Added last, so the player and the changes made by Configure are in place when the
        // component comes to life.
        splashObject.AddComponent(Splash);
    }

    public void Dispose()
    {
        // The host goes first, because its players take their clips from the folder deleted next.
        Host.Dispose();
        Directory.Delete(AssetsRoot, recursive: true);
    }
}
