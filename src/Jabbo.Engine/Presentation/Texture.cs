using System.Collections.Concurrent;

namespace Jabbo.Engine.Presentation;

/// <summary>
/// A picture the backend can upload: a PNG asset by path (relative to the assets folder), PNG bytes held in
/// memory (downloaded images), or one of the built-in shapes. One instance per asset path.
/// </summary>
public sealed class Texture
{
    private static readonly ConcurrentDictionary<string, Texture> s_assets = new(StringComparer.Ordinal);
    private static long s_nextId;

    private Texture(string name, string? assetPath, byte[]? pngData, BuiltInTexture builtIn, bool transient, int width = 0, int height = 0)
    {
        Width = width;
        Height = height;
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        AssetPath = assetPath;
        PngData = pngData;
        BuiltIn = builtIn;
        IsTransient = transient;
    }

    /// <summary>A white pixel: solid rectangles are this texture tinted.</summary>
    public static Texture White { get; } = new("white", null, null, BuiltInTexture.White, false);

    /// <summary>A soft-edged white disc, for sparks and dots.</summary>
    public static Texture Circle { get; } = new("circle", null, null, BuiltInTexture.Circle, false);

    public long Id { get; }
    public string Name { get; }
    public string? AssetPath { get; }
    public byte[]? PngData { get; }
    public BuiltInTexture BuiltIn { get; }
    /// <summary>Size in pixels when known from the data (downloaded images); 0 otherwise.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>The backend frees a transient texture (a video frame) as soon as a frame does not draw it.</summary>
    public bool IsTransient { get; }

    public static Texture FromAsset(string assetPath) =>
        s_assets.GetOrAdd(assetPath.Replace('\\', '/'), static p => new Texture(Path.GetFileNameWithoutExtension(p), p, null, BuiltInTexture.None, false));

    /// <summary>An uncached texture of an asset, freed by the backend when a frame stops drawing it.</summary>
    public static Texture TransientAsset(string assetPath) =>
        new(Path.GetFileNameWithoutExtension(assetPath), assetPath.Replace('\\', '/'), null, BuiltInTexture.None, true);

    public static Texture FromPng(byte[] pngData, string name, int width = 0, int height = 0) =>
        new(name, null, pngData, BuiltInTexture.None, false, width, height);

    public override string ToString() => Name;
}

/// <summary>Textures the backend makes itself instead of loading.</summary>
public enum BuiltInTexture { None, White, Circle }
