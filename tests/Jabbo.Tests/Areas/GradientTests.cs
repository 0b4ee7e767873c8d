/*
 * Checks the blending of colour gradients and the PNG baked from them. The picture is read back by
 * hand: the test reads the header fields at their fixed offsets, and Pixels walks the chunks to
 * inflate the image data.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Jabbo.Engine;
using Jabbo.Progression;

namespace Jabbo.Tests.Areas;

public sealed class GradientTests
{
    /// <summary>
    /// The keys are out of order on purpose, so Evaluate has to cope with unsorted input.
    /// </summary>
    private static readonly ColorGradient Dusk = new()
    {
        m_keys = [new(1f, new Color(0, 0, 1, 0)), new(0f, new Color(1, 0, 0, 1)), new(0.5f, new Color(0, 1, 0, 0.5f))],
    };

    /// <summary>
    /// At 0.25, halfway from red to green, both are 0.5 and alpha is midway between 1 and 0.5, so
    /// 0.75.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1, 0, 0, 1)]
    [InlineData(0f, 1, 0, 0, 1)]
    [InlineData(0.25f, 0.5f, 0.5f, 0, 0.75f)]
    [InlineData(0.5f, 0, 1, 0, 0.5f)]
    [InlineData(0.75f, 0, 0.5f, 0.5f, 0.25f)]
    [InlineData(2f, 0, 0, 1, 0)]
    public void Keys_in_any_order_blend_linearly_and_hold_past_the_ends(float t, float r, float g, float b, float a)
    {
        var c = Dusk.Evaluate(t);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
    }

    [Fact]
    public void The_baked_picture_is_a_valid_png_one_pixel_wide_from_the_first_colour_at_the_top_to_the_last()
    {
        var png = GradientTexture.Encode(Dusk);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // The 8-byte signature and the first chunk's length and type come before the width at 16
        // and the height at 20.
        Assert.Equal(1, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(GradientTexture.Height, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));

        var rows = Pixels(png);
        Assert.Equal(GradientTexture.Height * 5, rows.Length);
        // A row is one filter byte, here 0, and then one RGBA pixel, which makes five bytes.
        Assert.Equal([0, 255, 0, 0, 255], rows[..5]);
        Assert.Equal([0, 0, 0, 255, 0], rows[^5..]);
        Assert.Equal(0xAE426082u, BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(png.Length - 4)));
    }

    /// <summary>The filtered rows of the image data chunk, inflated.</summary>
    private static byte[] Pixels(byte[] png)
    {
        var at = 8;
        while (at < png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IDAT")
            {
                using var inflate = new ZLibStream(new MemoryStream(png, at + 8, length), CompressionMode.Decompress);
                using var rows = new MemoryStream();
                inflate.CopyTo(rows);
                return rows.ToArray();
            }
            // A chunk has 4 bytes each for length, type and checksum around its data.
            at += 12 + length;
        }
        throw new InvalidDataException("no image data");
    }
}
