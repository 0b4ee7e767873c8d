namespace Jabbo.Engine.Audio;

/// <summary>
/// One voice's reading of streamed clips: the decoder thread opens the file and decodes ahead into a ring; the
/// mixer takes the frames in order. A restart (play, seek, another clip of the same channel count) is a new
/// generation: the mixer stops taking frames until the decoder has moved to the new place and cleared what it
/// had decoded for the old one. The ring is the voice's for good, so changing clips allocates nothing.
/// </summary>
internal sealed class ClipStream : IDisposable
{
    private const int RingFrames = 16384;
    private const int ChunkFrames = 4096;

    private AudioClip _clip;
    private AudioClip? _readerClip;
    private readonly StreamRing _ring;
    private readonly AutoResetEvent _decoded = new(false);
    // Set by the game thread.
    private long _startFrame;
    private bool _loop;
    private int _generation;
    private bool _disposed;
    // Owned by the decoder thread; _served and _endedGeneration are published to the game thread.
    private IClipReader? _reader;
    private float[]? _chunk;
    private int _served = -1;
    private int _endedGeneration = -1;
    private bool _failed;

    public ClipStream(AudioClip clip)
    {
        _clip = clip;
        _ring = new StreamRing(RingFrames, clip.Channels);
        StreamDecoder.Add(this);
    }

    public int Channels => _ring.Channels;

    /// <summary>The decoder is at the place last asked for and has frames (or has reached the end).</summary>
    public bool IsReady
    {
        get
        {
            var generation = _generation;
            if (Volatile.Read(ref _served) != generation) return false;
            return _ring.Count > 0 || Volatile.Read(ref _endedGeneration) == generation;
        }
    }

    /// <summary>Everything up to the end of a clip that does not loop has been handed out.</summary>
    public bool IsFinished => IsReady && _ring.Count == 0;

    public int Available => Volatile.Read(ref _served) == _generation ? _ring.Count : 0;

    /// <summary>Game thread: from now on the frames come from <paramref name="frame"/> of <paramref name="clip"/>, wrapping when looping.</summary>
    public void Restart(AudioClip clip, long frame, bool loop)
    {
        if (clip.Channels != _ring.Channels) throw new ArgumentException("a stream keeps its channel count", nameof(clip));
        Volatile.Write(ref _clip, clip);
        _startFrame = Math.Clamp(frame, 0, Math.Max(0, clip.Samples - 1));
        _loop = loop;
        Volatile.Write(ref _generation, _generation + 1);
        StreamDecoder.Wake();
    }

    /// <summary>Game thread: takes decoded frames in order, as many as <paramref name="into"/> holds or are ready.</summary>
    public int Read(Span<float> into) => Volatile.Read(ref _served) == _generation ? _ring.Read(into) : 0;

    /// <summary>
    /// Game thread, for output that is not played in real time (offline renders, headless runs): waits for the
    /// decoder to reach the place asked for and to have <paramref name="frames"/> ready or the end.
    /// </summary>
    public void WaitFor(int frames)
    {
        for (var tries = 0; tries < 200; tries++)
        {
            if (IsReady && (Available >= frames || IsFinished || _ring.FreeFrames == 0)) return;
            StreamDecoder.Wake();
            _decoded.WaitOne(10);
        }
    }

    /// <summary>Game thread: asks the decoder to top the ring up.</summary>
    public void Nudge()
    {
        if (_ring.FreeFrames >= ChunkFrames) StreamDecoder.Wake();
    }

    public void Dispose()
    {
        Volatile.Write(ref _disposed, true);
        StreamDecoder.Wake();
    }

    /// <summary>Decoder thread: moves to a new place or decodes one chunk ahead; false when there was nothing to do.</summary>
    internal bool Service()
    {
        if (Volatile.Read(ref _disposed))
        {
            _reader?.Dispose();
            _reader = null;
            _decoded.Dispose();
            StreamDecoder.Remove(this);
            return false;
        }
        // A file that failed is not tried again until the voice asks for another place or clip.
        if (_failed && Volatile.Read(ref _generation) == _served) return false;
        _failed = false;
        try
        {
            return Decode();
        }
        catch (Exception e)
        {
            _failed = true;
            Log.Warning($"audio clip '{_clip.Name}' could not be streamed: {e.Message}");
            Volatile.Write(ref _endedGeneration, Volatile.Read(ref _generation));
            Volatile.Write(ref _served, Volatile.Read(ref _generation));
            return false;
        }
    }

    private bool Decode()
    {
        var generation = Volatile.Read(ref _generation);
        if (generation != _served)
        {
            var clip = Volatile.Read(ref _clip);
            if (!ReferenceEquals(clip, _readerClip))
            {
                _reader?.Dispose();
                _reader = null;
                _readerClip = clip;
            }
            _reader ??= clip.OpenReader();
            _chunk ??= new float[ChunkFrames * _ring.Channels];
            _reader.Seek(Volatile.Read(ref _startFrame));
            _ring.Clear();
            FillChunk(generation);
            Volatile.Write(ref _served, generation);
            _decoded.Set();
            return true;
        }
        if (Volatile.Read(ref _endedGeneration) == generation || _ring.FreeFrames < ChunkFrames) return false;
        FillChunk(generation);
        _decoded.Set();
        return true;
    }

    private void FillChunk(int generation)
    {
        var got = _reader!.Read(_chunk!, 0, ChunkFrames);
        while (got < ChunkFrames && _loop)
        {
            _reader.Seek(0);
            var more = _reader.Read(_chunk!, got, ChunkFrames - got);
            if (more <= 0) break;
            got += more;
        }
        if (got < ChunkFrames && !_loop) Volatile.Write(ref _endedGeneration, generation);
        // A restart asked for meanwhile makes these frames stale; the next pass starts over.
        if (Volatile.Read(ref _generation) == generation) _ring.Write(_chunk.AsSpan(0, got * _ring.Channels));
    }
}
