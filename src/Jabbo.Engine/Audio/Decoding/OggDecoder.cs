using NVorbis;

namespace Jabbo.Engine.Audio;

/// <summary>Ogg Vorbis through NVorbis; mono and stereo streams only.</summary>
internal sealed class OggDecoder : IAudioFileDecoder
{
    public static readonly OggDecoder Instance = new();

    public AudioFileInfo ReadInfo(string path)
    {
        using var reader = Open(path);
        return new AudioFileInfo(reader.Channels, reader.SampleRate, checked((int)reader.TotalSamples));
    }

    public float[] Decode(string path, AudioFileInfo info)
    {
        using var reader = Open(path);
        var data = new float[(long)info.Frames * info.Channels];
        var filled = 0;
        while (filled < data.Length)
        {
            var read = reader.ReadSamples(data, filled, data.Length - filled);
            if (read <= 0) break;
            filled += read;
        }
        return data;
    }

    /// <summary>A reader for streaming the file; it decodes only as far as it is asked.</summary>
    public IClipReader OpenReader(string path) => new Reader(path);

    /// <summary>
    /// NVorbis cannot seek in a reader that has read nothing yet, and loses its place on some files' last pages;
    /// the start is reached by opening the file again, and a failed seek by decoding up to the frame instead.
    /// </summary>
    private sealed class Reader(string path) : IClipReader
    {
        private VorbisReader _reader = Open(path);
        private float[]? _skip;

        public void Seek(long frame)
        {
            if (frame > 0)
            {
                try
                {
                    _reader.SamplePosition = frame;
                    return;
                }
                catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException or InvalidOperationException) { }
            }
            _reader.Dispose();
            _reader = Open(path);
            _skip ??= new float[4096 * _reader.Channels];
            for (var left = frame; left > 0;)
            {
                var read = Read(_skip, 0, (int)Math.Min(left, 4096));
                if (read <= 0) break;
                left -= read;
            }
        }

        public int Read(float[] into, int at, int frames) =>
            _reader.ReadSamples(into, at * _reader.Channels, frames * _reader.Channels) / _reader.Channels;

        public void Dispose() => _reader.Dispose();
    }

    private static VorbisReader Open(string path)
    {
        VorbisReader reader;
        try { reader = new VorbisReader(path); }
        catch (Exception e) when (e is not IOException and not UnauthorizedAccessException)
        {
            throw new InvalidDataException($"'{Path.GetFileName(path)}' is not a readable Ogg Vorbis file: {e.Message}", e);
        }
        if (reader.Channels is < 1 or > 2)
        {
            reader.Dispose();
            throw new InvalidDataException($"'{Path.GetFileName(path)}' has {reader.Channels} channels; one or two are supported");
        }
        return reader;
    }
}
