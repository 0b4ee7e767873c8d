namespace Jabbo.Engine.Audio;

/// <summary>Whether a clip's sample data is in memory.</summary>
public enum AudioDataLoadState { Unloaded, Loading, Loaded, Failed }

/// <summary>
/// A piece of sound: its shape (channels, frequency, length) is known from the file header; the samples are
/// decoded on demand and can be dropped again to save memory. An Ogg Vorbis file (music, crowd beds) is streamed
/// instead: each voice that plays it decodes just ahead of itself on a worker thread, so it is never whole in memory.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? _decode;
    private readonly Func<IClipReader>? _openReader;
    private float[]? _data;
    private Task<float[]>? _loading;

    private AudioClip(string name, int channels, int frequency, int samples, Func<float[]>? decode, float[]? data,
        Func<IClipReader>? openReader = null)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = Math.Max(0, samples);
        _decode = decode;
        _data = data;
        _openReader = openReader;
        _loadState = data != null || openReader != null ? AudioDataLoadState.Loaded : AudioDataLoadState.Unloaded;
    }

    /// <summary>Played from its file as it goes rather than from samples in memory.</summary>
    public bool IsStreamed => _openReader != null;

    /// <summary>A reader of the file for one streaming voice.</summary>
    internal IClipReader OpenReader() => _openReader?.Invoke() ?? throw new InvalidOperationException($"{this} is not streamed");

    public string Name { get; }
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    /// <summary>Length in sample frames (one frame holds a sample of every channel).</summary>
    public int Samples { get; }
    public float Length => Samples / (float)Frequency;
    private AudioDataLoadState _loadState;

    public AudioDataLoadState LoadState
    {
        get
        {
            if (_loading is { IsCompleted: true }) FinishLoading();
            return _loadState;
        }
        private set => _loadState = value;
    }

    public bool IsLoaded => LoadState == AudioDataLoadState.Loaded;

    /// <summary>Interleaved samples, or null while not loaded.</summary>
    internal float[]? Data
    {
        get
        {
            if (_loading is { IsCompleted: true }) FinishLoading();
            return _data;
        }
    }

    /// <summary>Copies interleaved samples from frame <paramref name="offsetSamples"/> on; false while not loaded.</summary>
    public bool GetData(Span<float> into, int offsetSamples)
    {
        if (IsStreamed) return ReadFromFile(into, offsetSamples);
        var data = Data;
        if (data == null || offsetSamples < 0 || offsetSamples > Samples) return false;
        var from = offsetSamples * Channels;
        var count = Math.Min(into.Length, data.Length - from);
        data.AsSpan(from, count).CopyTo(into);
        return true;
    }

    private bool ReadFromFile(Span<float> into, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > Samples) return false;
        using var reader = OpenReader();
        reader.Seek(offsetSamples);
        var chunk = new float[4096 * Channels];
        for (var filled = 0; filled < into.Length;)
        {
            var frames = reader.Read(chunk, 0, Math.Min(4096, (into.Length - filled) / Channels));
            if (frames <= 0) break;
            chunk.AsSpan(0, frames * Channels).CopyTo(into[filled..]);
            filled += frames * Channels;
        }
        return true;
    }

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
        var name = Path.GetFileNameWithoutExtension(path);
        if (decoder is OggDecoder ogg) return new AudioClip(name, info.Channels, info.Frequency, info.Frames, null, null, () => ogg.OpenReader(path));
        return new AudioClip(name, info.Channels, info.Frequency, info.Frames, () => decoder.Decode(path, info), null);
    }

    /// <summary>Makes the samples available now, waiting for a background load that is under way.</summary>
    public bool LoadAudioData()
    {
        switch (LoadState)
        {
            case AudioDataLoadState.Loaded: return true;
            case AudioDataLoadState.Failed: return false;
            case AudioDataLoadState.Loading:
                ((IAsyncResult)_loading!).AsyncWaitHandle.WaitOne();
                FinishLoading();
                break;
            default:
                if (_decode == null) return false;
                _loading = Task.FromResult(DecodeOrNull());
                FinishLoading();
                break;
        }
        return _loadState == AudioDataLoadState.Loaded;
    }

    /// <summary>Starts decoding on a worker thread, so that a long clip is ready before it is needed.</summary>
    public void LoadAudioDataInBackground()
    {
        if (LoadState != AudioDataLoadState.Unloaded || _decode == null) return;
        _loadState = AudioDataLoadState.Loading;
        _loading = Task.Run(DecodeOrNull);
    }

    /// <summary>Drops the samples of a file-backed clip; the next play decodes them again.</summary>
    public void UnloadAudioData()
    {
        if (_decode == null) return;
        if (LoadState == AudioDataLoadState.Loading) LoadAudioData();
        if (_loadState != AudioDataLoadState.Loaded) return;
        _data = null;
        _loadState = AudioDataLoadState.Unloaded;
    }

    private float[] DecodeOrNull()
    {
        // Runs on a worker thread too: whatever a broken file makes the decoder throw ends here, logged.
        try { return _decode!(); }
        catch (Exception e)
        {
            Log.Warning($"audio clip '{Name}' could not be decoded: {e.Message}");
            return null!;
        }
    }

    /// <summary>Takes the result of a finished decode; runs on the main thread only.</summary>
    private void FinishLoading()
    {
        var task = _loading!;
        _loading = null;
        _data = task.IsCompletedSuccessfully ? task.Result : null;
        _loadState = _data != null ? AudioDataLoadState.Loaded : AudioDataLoadState.Failed;
    }

    public override string ToString() => $"AudioClip '{Name}' ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}
