using System.Numerics;
using Jabbo.Engine.Text;

namespace Jabbo.Engine.Presentation;

/// <summary>
/// Draws what the presentation components describe. Every position is in logical canvas units (1080 × 1920,
/// origin top left); the backend maps the canvas onto its window. Calls arrive back to front.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Starts a frame: the canvas is cleared with <paramref name="clearColor"/>.</summary>
    void BeginFrame(Color clearColor);

    /// <summary>A textured, tinted four-cornered shape.</summary>
    void DrawQuad(in QuadCommand command);

    /// <summary>A polygon drawn as a fan around its first point (every edge visible from it), with a texture coordinate per point.</summary>
    void DrawPolygon(TextureRegion texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color color);

    /// <summary>
    /// The glyphs of one laid-out run in its face and size: each glyph's cell top-left is (glyph.X, run.Top) in
    /// the label's own space, which <paramref name="toCanvas"/> maps onto the canvas (scaling the text with it).
    /// </summary>
    void DrawGlyphs(in TextRun run, ReadOnlySpan<PositionedGlyph> glyphs, Color color, Matrix3x2 toCanvas);

    /// <summary>Later calls show only inside this canvas area, until another is set; none shows everything again.</summary>
    void SetClip(RectF? canvasArea);

    void EndFrame();
}

/// <summary>A texture and the part of it to draw: a pixel region, or the whole texture when none is given.</summary>
public readonly record struct TextureRegion(Texture Texture, RectF? Pixels = null)
{
    public static TextureRegion Solid => new(Texture.White);

    public static TextureRegion Of(Sprite? sprite) => sprite == null
        ? Solid
        : new TextureRegion(sprite.Texture ?? Texture.FromAsset(sprite.TexturePath), new RectF(sprite.X, sprite.Y, sprite.Width, sprite.Height));
}

/// <summary>
/// One quad to draw. <see cref="Uv"/> is the part of the texture region to map onto the corners, in normalised
/// region coordinates ((0, 0) top left, (1, 1) bottom right); a flipped picture has a reversed range.
/// </summary>
public readonly record struct QuadCommand(TextureRegion Texture, Quad Corners, RectF Uv, Color Color)
{
    public static readonly RectF FullUv = new(0, 0, 1, 1);
}
