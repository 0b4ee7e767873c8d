/*
 * Finds an image's dimensions by matching its leading bytes against four formats and reading the
 * size fields behind them. PNG, GIF and BMP keep these at fixed offsets; for JPEG, ReadJpeg has to
 * walk the segments. Unknown or too short data leaves 0 by 0, which TryRead reports as false.
 */
using System.Buffers.Binary;

namespace Jabbo.Messaging;

/// <summary>Reads the pixel size of an encoded PNG, GIF, BMP or JPEG image from its header, without decoding it.</summary>
internal static class ImageSize
{
    public static bool TryRead(ReadOnlySpan<byte> data, out int width, out int height)
    {
        (width, height) = (0, 0);
        if (data.Length >= 24 && data[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]) && data[12..16].SequenceEqual("IHDR"u8))
            (width, height) = (BinaryPrimitives.ReadInt32BigEndian(data[16..]), BinaryPrimitives.ReadInt32BigEndian(data[20..]));
        else if (data.Length >= 10 && (data[..6].SequenceEqual("GIF87a"u8) || data[..6].SequenceEqual("GIF89a"u8)))
            (width, height) = (BinaryPrimitives.ReadUInt16LittleEndian(data[6..]), BinaryPrimitives.ReadUInt16LittleEndian(data[8..]));
        else if (data.Length >= 26 && data[0] == 'B' && data[1] == 'M')
            (width, height) = (BinaryPrimitives.ReadInt32LittleEndian(data[18..]), Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(data[22..])));
        else if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
            (width, height) = ReadJpeg(data);
        // Also rejects a PNG field or BMP width that came out negative.
        return width > 0 && height > 0;
    }

    /// <summary>The size in the first start-of-frame segment, walking the segments from the start.</summary>
    private static (int, int) ReadJpeg(ReadOnlySpan<byte> data)
    {
        var at = 2;
        while (at + 9 < data.Length)
        {
            if (data[at] != 0xFF) return (0, 0);
            var marker = data[at + 1];
            if (marker == 0xFF) { at++; continue; }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 2)..]);
            // The three excluded codes lie in the range but do not start a frame.
            var isFrame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            // Height is stored before width, 5 and 7 bytes from the marker's start.
            if (isFrame) return (BinaryPrimitives.ReadUInt16BigEndian(data[(at + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(data[(at + 5)..]));
            if (length < 2) return (0, 0);
            // The length counts its own two bytes but not the marker's: from 2 with length 16, the
            // next marker is at 20.
            at += 2 + length;
        }
        return (0, 0);
    }
}
