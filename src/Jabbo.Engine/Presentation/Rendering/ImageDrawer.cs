/*
 * Draws UI pictures by working out the visible rectangle and texture range in the element's own
 * space, then mapping the corners onto the canvas. An Image becomes a whole quad, a cropped quad
 * or a radial polygon shaped by FillGeometry, while a RawImage is one quad with its own texture
 * range. Fully transparent pictures and empty fills send nothing.
 */
using System.Numerics;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Presentation.Rendering;

/// <summary>Turns images and raw images into quads and fill polygons.</summary>
public static class ImageDrawer
{
    public static void Draw(IRenderBackend backend, Image image, in UiElement element)
    {
        var color = image.DrawColor(element.Alpha);
        if (color.A <= 0f) return;
        var rect = element.Rect;
        if (image.PreserveAspect && image.Sprite is { Height: > 0 } s) rect = FillGeometry.FitAspect(rect, (float)s.Width / s.Height);
        var texture = TextureRegion.Of(image.Sprite);
        // Simple images ignore the fill amount; a full linear fill needs no crop, but a full
        // radial one still goes out as a polygon.
        if (image.Type == ImageType.Simple || image.FillMethod != FillMethod.Radial360 && image.FillAmount >= 1f)
        {
            backend.DrawQuad(new QuadCommand(texture, Quad.FromRect(rect, element.ToCanvas), QuadCommand.FullUv, color));
            return;
        }
        if (image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(backend, image, rect, element.ToCanvas, texture, color);
            return;
        }
        var crop = FillGeometry.LinearCrop(image.FillMethod, image.EffectiveFillOrigin, image.FillAmount);
        if (crop.Width <= 0 || crop.Height <= 0) return;
        // The same crop cuts rectangle and texture, so the picture is uncovered, not squeezed:
        // filling 0.25 from the right of a 200-wide rectangle at X 10 gives X 160, width 50.
        var shown = new RectF(rect.X + crop.X * rect.Width, rect.Y + crop.Y * rect.Height, crop.Width * rect.Width, crop.Height * rect.Height);
        backend.DrawQuad(new QuadCommand(texture, Quad.FromRect(shown, element.ToCanvas), crop, color));
    }

    private static void DrawRadial(IRenderBackend backend, Image image, RectF rect, Matrix3x2 toCanvas, TextureRegion texture, Color color)
    {
        Span<Vector2> uvs = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        var count = FillGeometry.Radial(image.EffectiveFillOrigin, image.FillClockwise, image.FillAmount, uvs);
        if (count == 0) return;
        // The fan's normalised points serve twice: as texture coordinates, and as places in the
        // rectangle.
        for (var i = 0; i < count; i++) points[i] = Vector2.Transform(rect.PointAt(uvs[i]), toCanvas);
        backend.DrawPolygon(texture, points[..count], uvs[..count], color);
    }

    public static void Draw(IRenderBackend backend, RawImage image, in UiElement element)
    {
        var color = image.DrawColor(element.Alpha);
        if (image.Texture == null || color.A <= 0f) return;
        backend.DrawQuad(new QuadCommand(new TextureRegion(image.Texture), element.Corners, image.UvRect, color));
    }
}
