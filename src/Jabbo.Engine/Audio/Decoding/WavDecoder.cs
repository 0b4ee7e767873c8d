/*
 * Turns a RIFF WAVE file into interleaved float samples, or just into its channel count, rate and
 * frame count. Both public methods open the file and call ReadLayout, which walks the chunks until
 * it meets the sample data and has Validate check the format found so far. Decode then jumps to
 * the offset in that layout, reads the samples in one go and has ReadSample convert each. No state
 * is kept between calls.
 */
using System.Buffers.Binary;

namespace Jabbo.Engine.Audio;

/// <summary>RIFF WAVE: PCM of 8, 16, 24 or 32 bits and 32-bit float, mono or stereo.</summary>
internal sealed class WavDecoder : IAudioFileDecoder
{
    public static readonly WavDecoder Instance = new();

    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>
    /// Format is the tag left after an extensible header is resolved, and DataOffset is the stream
    /// position of the first sample byte.
    /// </summary>
    private readonly record struct Layout(AudioFileInfo Info, int Format, int BitsPerSample, long DataOffset);

    public AudioFileInfo ReadInfo(string path)
    {
        using var stream = File.OpenRead(path);
        return ReadLayout(stream, path).Info;
    }

    /// <summary>
    /// The layout is read again here, so the array's length follows the file's header and not the
    /// info passed in.
    /// </summary>
    public float[] Decode(string path, AudioFileInfo info)
    {
        using var stream = File.OpenRead(path);
        var layout = ReadLayout(stream, path);
        var bytesPerSample = layout.BitsPerSample / 8;
        var count = (long)layout.Info.Frames * layout.Info.Channels;
        var raw = new byte[count * bytesPerSample];
        stream.Position = layout.DataOffset;
        stream.ReadExactly(raw);
        var samples = new float[count];
        for (long i = 0; i < count; i++) samples[i] = ReadSample(raw.AsSpan((int)(i * bytesPerSample), bytesPerSample), layout);
        return samples;
    }

    private static float ReadSample(ReadOnlySpan<byte> b, Layout layout)
    {
        if (layout.Format == FormatFloat) return BinaryPrimitives.ReadSingleLittleEndian(b);
        // Each width is divided by half its range, giving -1 up to just below 1. 8-bit samples are
        // unsigned around 128. The 24-bit bytes are placed at the top of an int so that the shift
        // back extends the sign: 00 00 80 becomes -8388608, thus -1.
        return layout.BitsPerSample switch
        {
            8 => (b[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
            24 => ((b[0] << 8 | b[1] << 16 | b[2] << 24) >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
        };
    }

    private static Layout ReadLayout(Stream stream, string path)
    {
        var name = Path.GetFileName(path);
        Span<byte> header = stackalloc byte[12];
        if (stream.ReadAtLeast(header, 12, throwOnEndOfStream: false) < 12
            || !header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}' is not a WAVE file");

        int channels = 0, frequency = 0, bits = 0, format = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            // Chunks are padded to an even length: a size of 5 moves on by 6 bytes.
            var next = stream.Position + size + (size & 1);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"'{name}' has a short format chunk");
                var read = stream.ReadAtLeast(fmt[..(int)Math.Min(size, 40)], (int)Math.Min(size, 40), throwOnEndOfStream: false);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The real tag of an extensible format is at bytes 24 and 25, so 26 must have been
                // read; otherwise Validate refuses the tag.
                if (format == FormatExtensible && read >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // Must come before the division below, which needs non-zero channels and at least
                // 8 bits.
                Validate(name, format, channels, frequency, bits);
                // A declared size beyond the end of the file is cut to what is there, and the
                // division drops a partial frame: 10 bytes of 16-bit stereo give 2 frames.
                var available = Math.Min(size, stream.Length - stream.Position);
                var frames = available / (channels * (bits / 8));
                return new Layout(new AudioFileInfo(channels, frequency, checked((int)frames)), format, bits, stream.Position);
            }
            stream.Position = next;
        }
        throw new InvalidDataException($"'{name}' has no sample data");
    }

    private static void Validate(string name, int format, int channels, int frequency, int bits)
    {
        // Zero is the value before any format chunk is read, so this test goes first to give the
        // fitting message.
        if (channels == 0) throw new InvalidDataException($"'{name}' has its samples before its format");
        if (format != FormatPcm && format != FormatFloat) throw new InvalidDataException($"'{name}' uses WAVE format {format}; PCM or float are supported");
        if (channels is < 1 or > 2) throw new InvalidDataException($"'{name}' has {channels} channels; one or two are supported");
        if (frequency <= 0) throw new InvalidDataException($"'{name}' has no sample rate");
        var valid = format == FormatFloat ? bits == 32 : bits is 8 or 16 or 24 or 32;
        if (!valid) throw new InvalidDataException($"'{name}' has {bits}-bit samples, which are not supported");
    }
}
