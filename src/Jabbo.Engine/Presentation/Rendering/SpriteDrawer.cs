using System.Numerics;

namespace Jabbo.Engine.Presentation.Rendering;

/// <summary>Turns a sprite renderer into a quad on the canvas through the camera.</summary>
public static class SpriteDrawer
{
    public static void Draw(IRenderBackend backend, SpriteRenderer renderer, Matrix3x2 worldToCanvas)
    {
        var sprite = renderer.Sprite;
        if (sprite == null || renderer.Color.A <= 0f) return;
        var size = sprite.Size;
        // Sprite pivots count from the top left; the world has y up.
        var left = -sprite.Pivot.X * size.X;
        var right = left + size.X;
        var top = sprite.Pivot.Y * size.Y;
        var bottom = top - size.Y;
        var world = renderer.Transform.LocalToWorldMatrix;
        var toCanvas = new Matrix3x2(world.M11, world.M12, world.M21, world.M22, world.M41, world.M42) * worldToCanvas;
        var corners = new Quad(new Vector2(left, top), new Vector2(right, top), new Vector2(right, bottom), new Vector2(left, bottom))
            .Transformed(toCanvas);
        var uv = new RectF(renderer.FlipX ? 1 : 0, renderer.FlipY ? 1 : 0, renderer.FlipX ? -1 : 1, renderer.FlipY ? -1 : 1);
        backend.DrawQuad(new QuadCommand(TextureRegion.Of(sprite), corners, uv, renderer.Color));
    }
}
