/*
 * Walks the runs of a label's layout and sends each one's mark, glyphs and line decorations in
 * that order, because later calls cover earlier ones. Marks and lines are solid quads that share
 * the glyphs' matrix, so they stay aligned with the text.
 */
using System.Numerics;
using Jabbo.Engine.Text;

namespace Jabbo.Engine.Presentation.Rendering;

/// <summary>Draws a label's layout: highlight marks behind each run, the glyphs, then underlines and strike-throughs.</summary>
public static class LabelDrawer
{
    public static void Draw(IRenderBackend backend, Label label, in UiElement element)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var layout = label.LayoutFor(element.Rect.Width, element.Rect.Height);
        // The left matrix applies first: run positions shift to the rectangle's corner, then
        // follow the element's own transform.
        var toCanvas = Matrix3x2.CreateTranslation(element.Rect.X, element.Rect.Y) * element.ToCanvas;
        foreach (var run in layout.Runs)
        {
            var color = label.ColorOf(run, element.Alpha);
            // Comes before the text's alpha test, so a run with transparent text still shows its
            // mark.
            if (run.Mark != null)
                Bar(backend, run.X, run.Top, run.Width, run.Ascent + run.Descent, label.MarkColorOf(run, element.Alpha), toCanvas);
            if (color.A <= 0f) continue;
            backend.DrawGlyphs(run, layout.GlyphsOf(run), color, toCanvas);
            if (run.Underline) Line(backend, run, run.UnderlineY, run.UnderlineThickness, color, toCanvas);
            if (run.Strikethrough) Line(backend, run, run.StrikethroughY, run.StrikethroughThickness, color, toCanvas);
        }
    }

    private static void Line(IRenderBackend backend, in TextRun run, float centreY, float thickness, Color color, Matrix3x2 toCanvas)
    {
        // Thin lines are widened about their centre: centreY 40 with thickness 0.4 covers 39.5 to
        // 40.5.
        var t = MathF.Max(thickness, 1f);
        Bar(backend, run.X, centreY - t / 2, run.Width, t, color, toCanvas);
    }

    private static void Bar(IRenderBackend backend, float x, float y, float width, float height, Color color, Matrix3x2 toCanvas)
    {
        if (color.A <= 0f) return;
        backend.DrawQuad(new QuadCommand(TextureRegion.Solid, Quad.FromRect(new RectF(x, y, width, height), toCanvas), QuadCommand.FullUv, color));
    }
}
