using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Raylib_cs;

namespace Jabbo.Desktop.Audio;

/// <summary>
/// Plays the engine's mix through a Raylib audio stream of 32-bit float stereo. The game thread mixes every frame
/// into a short ring; the stream's callback, on the sound device's thread, takes from it without a lock, so the
/// only wait between a trigger and the speaker is one frame's worth of sound and the device's own buffer. Without
/// a sound device the game runs silently.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IDisposable
{
    /// <summary>Small device-side requests keep what the stream holds back short.</summary>
    private const int StreamBufferFrames = 256;

    // The callback gets no state of its own; one stream plays at a time.
    private static BufferedAudioOutput? s_playing;

    private AudioStream _stream;
    private readonly AudioEngine _engine;
    private bool _open;

    /// <param name="open">Whether a device and its stream were opened, to be closed again.</param>
    private RaylibAudioOutput(AudioStream stream, AudioEngine engine, bool open)
    {
        _stream = stream;
        _engine = engine;
        _open = open;
    }

    /// <summary>
    /// Opens the sound device and gives the host's audio engine this output; with no device it logs one warning
    /// and leaves the engine on a silent output. Dispose the result when the window closes.
    /// </summary>
    public static IDisposable Start(GameHost host, int sampleRate = AudioEngine.DefaultSampleRate)
    {
        AskForShortServerBuffer();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return NoDevice(host);
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return NoDevice(host);
        }
        var output = new BufferedAudioOutput(sampleRate);
        Volatile.Write(ref s_playing, output);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream, AudioEngine.Install(host, output), open: true);
    }

    /// <summary>
    /// PulseAudio (and PipeWire in its place) gives a stream a buffer of about 50 ms unless asked; the game asks for
    /// 10 ms, unless the player set a value of their own. The sound library reads it from the native environment.
    /// </summary>
    private static void AskForShortServerBuffer()
    {
        const string name = "PULSE_LATENCY_MSEC";
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) return;
        if (SetEnvironment(name, "10", 0) != 0) Log.Info("the sound server's buffer size could not be asked for");
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnvironment([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    private static IDisposable NoDevice(GameHost host)
    {
        Log.Warning("No audio device could be opened; the game runs without sound");
        return new RaylibAudioOutput(default, AudioEngine.Of(host), open: false);
    }

    // Runs on the sound device's thread: nothing here may throw or call back into Raylib.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var into = new Span<float>(buffer, (int)frames * 2);
        if (Volatile.Read(ref s_playing) is { } output) output.Pull(into);
        else into.Clear();
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        if (Volatile.Read(ref s_playing) is { } output)
            Log.Info($"{output}, {_engine.StreamStarvations} blocks of streamed sound not decoded in time");
        Volatile.Write(ref s_playing, null);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
