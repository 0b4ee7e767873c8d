using System.Numerics;

namespace Jabbo.Engine.Presentation;

/// <summary>A picture to draw: a texture by asset path, the region of it, its pivot and its size in world units.</summary>
public sealed class Sprite
{
    public Sprite(string texturePath, int width, int height, Vector2? pivot = null, float pixelsPerUnit = 1f)
    {
        TexturePath = texturePath;
        Width = width;
        Height = height;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = Path.GetFileNameWithoutExtension(texturePath);
    }

    public string Name { get; set; }
    public string TexturePath { get; }
    /// <summary>A texture made at run time (a generated gradient) to draw instead of the asset at <see cref="TexturePath"/>.</summary>
    public Texture? Texture { get; init; }
    /// <summary>Region inside the texture, in pixels; the whole texture by default.</summary>
    public int X { get; init; }
    public int Y { get; init; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Normalised pivot, (0, 0) top left, (0.5, 1) bottom centre.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => Name;
}
