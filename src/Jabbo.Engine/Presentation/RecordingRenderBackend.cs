using System.Numerics;

namespace Jabbo.Engine.Presentation;

/// <summary>A backend that keeps the calls of the last frame, so tests can check what would have been drawn.</summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    private readonly List<DrawCall> _calls = new();

    public IReadOnlyList<DrawCall> Calls => _calls;
    public Color ClearColor { get; private set; }
    public int FramesEnded { get; private set; }

    public IEnumerable<QuadCommand> Quads => _calls.Where(c => c.Quad != null).Select(c => c.Quad!.Value);

    public void BeginFrame(Color clearColor)
    {
        _calls.Clear();
        ClearColor = clearColor;
    }

    public void DrawQuad(in QuadCommand command) => _calls.Add(new DrawCall(command, null));

    public void DrawPolygon(TextureRegion texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color color) =>
        _calls.Add(new DrawCall(null, new PolygonCall(texture, points.ToArray(), uvs.ToArray(), color)));

    public void EndFrame() => FramesEnded++;
}

/// <summary>One recorded backend call: a quad or a polygon.</summary>
public sealed record DrawCall(QuadCommand? Quad, PolygonCall? Polygon)
{
    public Color Color => Quad?.Color ?? Polygon!.Color;
    public Texture Texture => Quad?.Texture.Texture ?? Polygon!.Texture.Texture;
}

/// <summary>A recorded polygon.</summary>
public sealed record PolygonCall(TextureRegion Texture, Vector2[] Points, Vector2[] Uvs, Color Color);
