using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Raylib_cs;

namespace Jabbo.Desktop.Audio;

/// <summary>
/// Plays the engine's mix through a Raylib audio stream of 32-bit float stereo. Raylib double-buffers the stream;
/// each frame the engine refills whichever half has been played. Without a sound device the game runs silently.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Frames per half of the stream: about 43 ms at 48 kHz, enough to ride out a slow frame.</summary>
    private const int HalfBufferFrames = 2048;

    private readonly float[] _staging = new float[HalfBufferFrames * 2];
    private AudioStream _stream;
    private int _staged;
    private bool _open;

    private RaylibAudioOutput(AudioStream stream, int sampleRate)
    {
        _stream = stream;
        SampleRate = sampleRate;
        _open = true;
    }

    public int SampleRate { get; }

    /// <summary>
    /// Opens the sound device and gives the host's audio engine this output; with no device it logs one warning
    /// and leaves the engine on a silent output. Dispose the result when the window closes.
    /// </summary>
    public static IDisposable Start(GameHost host, int sampleRate = AudioEngine.DefaultSampleRate)
    {
        var output = TryOpen(sampleRate);
        if (output == null)
        {
            Log.Warning("No audio device could be opened; the game runs without sound");
            AudioEngine.Of(host);
            return new NoDevice();
        }
        AudioEngine.Install(host, output);
        return output;
    }

    private static RaylibAudioOutput? TryOpen(int sampleRate)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.SetAudioStreamBufferSizeDefault(HalfBufferFrames);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream, sampleRate);
    }

    public void BeginFrame(float unscaledDeltaTime) { }

    public int FramesWanted => _open && Raylib.IsAudioStreamProcessed(_stream) ? HalfBufferFrames - _staged : 0;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        interleavedStereo.CopyTo(_staging.AsSpan(_staged * 2));
        _staged += interleavedStereo.Length / 2;
        if (_staged < HalfBufferFrames) return;
        fixed (float* samples = _staging) Raylib.UpdateAudioStream(_stream, samples, HalfBufferFrames);
        _staged = 0;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }

    private sealed class NoDevice : IDisposable
    {
        public void Dispose() { }
    }
}
