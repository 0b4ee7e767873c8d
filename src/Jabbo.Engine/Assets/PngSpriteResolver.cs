using System.Buffers.Binary;
using Jabbo.Engine.Presentation;

namespace Jabbo.Engine.Assets;

/// <summary>Makes a sprite from a PNG path relative to the assets folder, reading its size from the file header.</summary>
public static class PngSpriteResolver
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static Sprite Resolve(string assetsRoot, string relativePath)
    {
        var full = AssetPaths.Inside(assetsRoot, relativePath)
                   ?? throw new InvalidDataException($"'{relativePath}' lies outside the assets folder");
        if (!File.Exists(full)) throw new FileNotFoundException($"no image at '{relativePath}'");
        var (width, height) = ReadSize(full);
        return new Sprite(relativePath.Replace('\\', '/'), width, height);
    }

    /// <summary>Width and height from the IHDR chunk, which a valid PNG holds right after its signature.</summary>
    public static (int Width, int Height) ReadSize(string path)
    {
        Span<byte> header = stackalloc byte[24];
        int read;
        using (var stream = File.OpenRead(path))
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        return ReadSize(header[..read], Path.GetFileName(path));
    }

    /// <summary>Width and height from the start of PNG data (at least its first 24 bytes).</summary>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> header, string name)
    {
        if (header.Length < 24) throw new InvalidDataException($"'{name}' is too short to be a PNG");
        if (!header[..8].SequenceEqual(Signature) || !header[12..16].SequenceEqual("IHDR"u8))
            throw new InvalidDataException($"'{name}' is not a PNG");
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        if (width <= 0 || height <= 0) throw new InvalidDataException($"'{name}' has an invalid size {width}x{height}");
        return (width, height);
    }
}
