/*
 * Samples a gradient from top to bottom and packs the colours into an in-memory PNG, which becomes
 * the texture of a sprite. Encode builds the raw rows, compresses them and has WriteChunk frame
 * the header, pixel data and end marker in the order PNG requires. Each chunk's checksum comes
 * from a lookup table built once and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;

namespace Jabbo.Progression;

/// <summary>Bakes a gradient into a one-pixel-wide PNG, top to bottom, that a sprite stretches smoothly over an area.</summary>
public static class GradientTexture
{
    public const int Height = 128;

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>A sprite of the gradient whose pixels count as world units, so its scale is its size.</summary>
    public static Sprite Sprite(ColorGradient gradient, string name) =>
        new(name, 1, Height) { Texture = Texture.FromPng(Encode(gradient), name), Name = name };

    public static byte[] Encode(ColorGradient gradient)
    {
        // Each row takes five bytes, a filter byte and one RGBA pixel, so 128 rows make 640 bytes.
        var raw = new byte[Height * 5];
        for (var y = 0; y < Height; y++)
        {
            // Dividing by Height - 1 puts row 0 at 0 and row 127 at exactly 1, so both end colours
            // appear.
            var c = gradient.Evaluate(y / (Height - 1f));
            raw[y * 5] = 0; // no filter
            raw[y * 5 + 1] = ToByte(c.R);
            raw[y * 5 + 2] = ToByte(c.G);
            raw[y * 5 + 3] = ToByte(c.B);
            raw[y * 5 + 4] = ToByte(c.A);
        }
        using var compressed = new MemoryStream();
        // Closing the zlib stream writes its last block and checksum, so it must happen before the
        // compressed bytes are read.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), 1);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Clamping first keeps 1.2 at 255 instead of overflowing the byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        // The checksum runs on from type into data, leaves out the length, and is inverted only
        // once at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
