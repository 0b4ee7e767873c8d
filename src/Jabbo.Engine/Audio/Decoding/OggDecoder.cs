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
