/*
 * Turns the engine's draw commands into Raylib batches, frame by frame. BeginFrame copies the
 * viewport, which the drawing methods then use to map canvas points to window pixels, paints the
 * background and sets the clip; SetClip, DrawQuad, DrawPolygon and DrawGlyphs follow, and EndFrame
 * flushes the batch and lets the texture cache free what went unused. Textures and font atlases
 * come from two caches that this class owns and disposes. Raylib's batch, scissor and culling
 * state is global, so the calls must come in that order.
 */
using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Raylib_cs;
using Color = Jabbo.Engine.Color;

namespace Jabbo.Desktop.Rendering;

/// <summary>
/// Draws the engine's commands into the window with Raylib: the canvas is letterboxed into the window (black
/// bars) and everything is clipped to it. Vertices are mapped to window pixels here, so nothing is resampled.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private readonly TextureCache _textures;
    private readonly FontAtlasCache _fonts = new();
    private readonly DisplayState _display;
    private CanvasViewport _viewport;

    public RaylibRenderBackend(string assetsRoot, DisplayState display)
    {
        _textures = new TextureCache(assetsRoot);
        _display = display;
    }

    public CanvasViewport Viewport => _viewport;

    public void BeginFrame(Color clearColor)
    {
        // Copied once, so a change of the display during the frame cannot split it between two
        // mappings.
        _viewport = _display.Viewport;
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var r = _viewport.WindowRect;
        // The whole window was just cleared to black; painting only the canvas rectangle leaves
        // the bars black.
        Raylib.DrawRectangle((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height), ToRaylib(clearColor));
        Scissor(r);
        // Mirrored quads have their corners in the opposite winding and would vanish with culling
        // on.
        Rlgl.DisableBackfaceCulling();
    }

    public void SetClip(RectF? canvasArea)
    {
        var canvas = _viewport.WindowRect;
        // Null lifts the caller's clip but still keeps drawing off the letterbox bars.
        if (canvasArea is not { } area)
        {
            Scissor(canvas);
            return;
        }
        var topLeft = _viewport.ToWindow(area.Position);
        var bottomRight = _viewport.ToWindow(new Vector2(area.Right, area.Bottom));
        // The intersection stops an area that reaches past the canvas from opening the bars to
        // drawing.
        Scissor(RectF.FromEdges(topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y).Intersect(canvas));
    }

    /// <summary>Ends the batch so far under the old scissor, then clips to a window-pixel rectangle.</summary>
    private static void Scissor(RectF window)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode((int)MathF.Round(window.X), (int)MathF.Round(window.Y), (int)MathF.Round(window.Width), (int)MathF.Round(window.Height));
    }

    public void DrawQuad(in QuadCommand command)
    {
        var texture = _textures.Get(command.Texture.Texture);
        var (u0, v0, u1, v1) = TexCoords(texture, command.Texture.Pixels, command.Uv);
        var c = command.Corners;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        SetColor(command.Color);
        // The corners go round the quad, top left, bottom left, bottom right, top right, and each
        // texture coordinate must keep to its own corner.
        Vertex(c.TopLeft, u0, v0);
        Vertex(c.BottomLeft, u0, v1);
        Vertex(c.BottomRight, u1, v1);
        Vertex(c.TopRight, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawPolygon(TextureRegion region, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color color)
    {
        // Fewer than three points enclose no area. The uvs are read by the same index as the
        // points, so there must be at least as many.
        if (points.Length < 3) return;
        var texture = _textures.Get(region.Texture);
        var (u0, v0, u1, v1) = TexCoords(texture, region.Pixels, QuadCommand.FullUv);
        Rlgl.SetTexture(texture.Id);
        // Textured triangles go through the batch as quads with a doubled last corner, as Raylib's own shapes do.
        Rlgl.Begin(DrawMode.Quads);
        SetColor(color);
        // A fan around the first point, which fits convex outlines: five points give the triangles
        // 0-1-2, 0-2-3 and 0-3-4.
        for (var i = 1; i < points.Length - 1; i++)
        {
            Vertex(points[0], u0 + (u1 - u0) * uvs[0].X, v0 + (v1 - v0) * uvs[0].Y);
            Vertex(points[i], u0 + (u1 - u0) * uvs[i].X, v0 + (v1 - v0) * uvs[i].Y);
            Vertex(points[i + 1], u0 + (u1 - u0) * uvs[i + 1].X, v0 + (v1 - v0) * uvs[i + 1].Y);
            Vertex(points[i + 1], u0 + (u1 - u0) * uvs[i + 1].X, v0 + (v1 - v0) * uvs[i + 1].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawGlyphs(in TextRun run, ReadOnlySpan<PositionedGlyph> glyphs, Color color, Matrix3x2 toCanvas)
    {
        if (glyphs.Length == 0) return;
        // Text scales with its transform; the atlas is made at the resulting pixel size.
        var scale = MathF.Sqrt(toCanvas.M11 * toCanvas.M11 + toCanvas.M12 * toCanvas.M12) * _viewport.Scale;
        // The scale is the length of the transformed x axis times the viewport's scale, so
        // rotation does not change it: M11 = 0 and M12 = 2 with a viewport scale of 0.5 give 1.
        // Rounding to whole pixels also limits how many atlas sizes are asked for.
        var cellPixels = (int)MathF.Round(run.Face.CellHeight(run.Size * scale));
        if (cellPixels < 1) return;
        var font = _fonts.Get(run.Face, cellPixels, glyphs);
        var tint = ToRaylib(color);
        // Bold is imitated only when the run wants it and the face itself is not bold, by drawing
        // each glyph again one pixel to the right.
        var fakeBold = (run.Style & FontStyle.Bold) != 0 && (run.Face.Style & FontStyle.Bold) == 0;
        foreach (var glyph in glyphs)
        {
            if (glyph.Codepoint == ' ') continue;
            // The transform moves each glyph's origin only; the glyph itself is drawn upright,
            // even in rotated text.
            var p = _viewport.ToWindow(Vector2.Transform(new Vector2(glyph.X, run.Top), toCanvas));
            // Whole pixels keep glyph edges sharp.
            var at = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
            Raylib.DrawTextCodepoint(font, glyph.Codepoint, at, font.BaseSize, tint);
            if (fakeBold) Raylib.DrawTextCodepoint(font, glyph.Codepoint, at + Vector2.UnitX, font.BaseSize, tint);
        }
    }

    public void EndFrame()
    {
        // Flushed first, because the queued vertices still need this frame's scissor and the
        // textures that the cache may free below.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        _textures.EndFrame();
    }

    private void Vertex(Vector2 canvasPoint, float u, float v)
    {
        var p = _viewport.ToWindow(canvasPoint);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void SetColor(Color c) => Rlgl.Color4ub(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Maps uv, given as fractions of the region, to fractions of the whole texture. For a 200 by
    /// 100 texture, a region at (50, 0) sized 100 by 50 and uv from 0 to 1, the result is 0.25, 0,
    /// 0.75, 0.5. No region means the whole texture, and the minimum of 1 avoids dividing by zero.
    /// </summary>
    private static (float U0, float V0, float U1, float V1) TexCoords(Texture2D texture, RectF? pixels, RectF uv)
    {
        var w = Math.Max(1, texture.Width);
        var h = Math.Max(1, texture.Height);
        var region = pixels ?? new RectF(0, 0, w, h);
        return ((region.X + uv.X * region.Width) / w, (region.Y + uv.Y * region.Height) / h,
            (region.X + uv.Right * region.Width) / w, (region.Y + uv.Bottom * region.Height) / h);
    }

    internal static Raylib_cs.Color ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Channels run from 0 to 1; values outside are clamped, so 1.2 becomes 306 and then 255.
    /// </summary>
    private static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0, 255);

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }
}
