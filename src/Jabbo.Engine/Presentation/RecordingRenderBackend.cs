using System.Numerics;
using Jabbo.Engine.Text;

namespace Jabbo.Engine.Presentation;

/// <summary>A backend that keeps the calls of the last frame, so tests can check what would have been drawn.</summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    private readonly List<DrawCall> _calls = new();
    private RectF? _clip;

    public IReadOnlyList<DrawCall> Calls => _calls;
    public Color ClearColor { get; private set; }
    public int FramesEnded { get; private set; }

    public IEnumerable<GlyphCall> Texts => _calls.Where(c => c.Glyphs != null).Select(c => c.Glyphs!);
    public IEnumerable<QuadCommand> Quads => _calls.Where(c => c.Quad != null).Select(c => c.Quad!.Value);

    public void BeginFrame(Color clearColor)
    {
        _calls.Clear();
        _clip = null;
        ClearColor = clearColor;
    }

    public void DrawQuad(in QuadCommand command) => _calls.Add(new DrawCall(command, null, Clip: _clip));

    public void DrawGlyphs(in TextRun run, ReadOnlySpan<PositionedGlyph> glyphs, Color color, Matrix3x2 toCanvas) =>
        _calls.Add(new DrawCall(null, null, new GlyphCall(run, glyphs.ToArray(), color, toCanvas), _clip));

    public void DrawPolygon(TextureRegion texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color color) =>
        _calls.Add(new DrawCall(null, new PolygonCall(texture, points.ToArray(), uvs.ToArray(), color), Clip: _clip));

    public void SetClip(RectF? canvasArea) => _clip = canvasArea;

    public void EndFrame() => FramesEnded++;
}

/// <summary>One recorded backend call: a quad, a polygon or a run of glyphs, and the clip area it was drawn in.</summary>
public sealed record DrawCall(QuadCommand? Quad, PolygonCall? Polygon, GlyphCall? Glyphs = null, RectF? Clip = null)
{
    public Color Color => Quad?.Color ?? Polygon?.Color ?? Glyphs!.Color;
    public Texture? Texture => Quad?.Texture.Texture ?? Polygon?.Texture.Texture;
}

/// <summary>A recorded run of glyphs, with the text of the run.</summary>
public sealed record GlyphCall(TextRun Run, PositionedGlyph[] Glyphs, Color Color, Matrix3x2 ToCanvas)
{
    public string Text => Run.Text;
}

/// <summary>A recorded polygon.</summary>
public sealed record PolygonCall(TextureRegion Texture, Vector2[] Points, Vector2[] Uvs, Color Color);
