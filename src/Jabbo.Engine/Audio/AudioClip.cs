namespace Jabbo.Engine.Audio;

/// <summary>Whether a clip's sample data is in memory.</summary>
public enum AudioDataLoadState { Unloaded, Loading, Loaded, Failed }

/// <summary>
/// A piece of sound: its shape (channels, frequency, length) is known from the file header; the samples are
/// decoded on demand and can be dropped again to save memory.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? _decode;
    private float[]? _data;

    private AudioClip(string name, int channels, int frequency, int samples, Func<float[]>? decode, float[]? data)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = Math.Max(0, samples);
        _decode = decode;
        _data = data;
        LoadState = data != null ? AudioDataLoadState.Loaded : AudioDataLoadState.Unloaded;
    }

    public string Name { get; }
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    /// <summary>Length in sample frames (one frame holds a sample of every channel).</summary>
    public int Samples { get; }
    public float Length => Samples / (float)Frequency;
    public AudioDataLoadState LoadState { get; private set; }
    public bool IsLoaded => LoadState == AudioDataLoadState.Loaded;

    /// <summary>Interleaved samples, or null while not loaded.</summary>
    internal float[]? Data => _data;

    /// <summary>A clip made from samples in memory (interleaved when stereo); it cannot be unloaded.</summary>
    public static AudioClip Create(string name, int channels, int frequency, float[] interleaved)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        return new AudioClip(name, channels, frequency, interleaved.Length / channels, null, interleaved);
    }

    /// <summary>A clip backed by a WAV or OGG file; only its header is read now.</summary>
    public static AudioClip FromFile(string path)
    {
        var decoder = AudioFileDecoders.For(path);
        var info = decoder.ReadInfo(path);
        return new AudioClip(Path.GetFileNameWithoutExtension(path), info.Channels, info.Frequency, info.Frames,
            () => decoder.Decode(path, info), null);
    }

    /// <summary>Decodes the samples now; a failure is logged and leaves the clip silent.</summary>
    public bool LoadAudioData()
    {
        if (LoadState == AudioDataLoadState.Loaded) return true;
        if (_decode == null) return false;
        LoadState = AudioDataLoadState.Loading;
        try
        {
            _data = _decode();
            LoadState = AudioDataLoadState.Loaded;
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"audio clip '{Name}' could not be decoded: {e.Message}");
            LoadState = AudioDataLoadState.Failed;
            return false;
        }
    }

    /// <summary>Drops the samples of a file-backed clip; the next play decodes them again.</summary>
    public void UnloadAudioData()
    {
        if (_decode == null || LoadState != AudioDataLoadState.Loaded) return;
        _data = null;
        LoadState = AudioDataLoadState.Unloaded;
    }

    public override string ToString() => $"AudioClip '{Name}' ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
