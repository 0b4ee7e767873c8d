namespace Jabbo.Engine.Audio;

/// <summary>Shape of an encoded sound, read from its header.</summary>
internal readonly record struct AudioFileInfo(int Channels, int Frequency, int Frames);

/// <summary>Reads one encoded format into interleaved float samples in [-1, 1].</summary>
internal interface IAudioFileDecoder
{
    AudioFileInfo ReadInfo(string path);
    float[] Decode(string path, AudioFileInfo info);
}

/// <summary>Reads an encoded sound on from any frame, for streaming; one thread at a time.</summary>
internal interface IClipReader : IDisposable
{
    void Seek(long frame);

    /// <summary>Reads up to <paramref name="frames"/> interleaved frames into <paramref name="into"/> from frame <paramref name="at"/> on; 0 at the end.</summary>
    int Read(float[] into, int at, int frames);
}

/// <summary>Picks the decoder for a file by its extension.</summary>
internal static class AudioFileDecoders
{
    public static IAudioFileDecoder For(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".wav" or ".wave" => WavDecoder.Instance,
        ".ogg" => OggDecoder.Instance,
        var other => throw new InvalidDataException($"'{Path.GetFileName(path)}': unsupported sound format '{other}' (WAV or OGG)"),
    };
}
