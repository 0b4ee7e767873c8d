/*
 * Sends a quad for each visible particle, faded and resized by its progress; toCanvas places it
 * and unitsToCanvas sizes it, so both must describe the same scale.
 */
using System.Numerics;
using Jabbo.Engine.Presentation.Effects;

namespace Jabbo.Engine.Presentation.Rendering;

/// <summary>Turns particles into quads, through the camera in the world or as they are on a canvas.</summary>
public static class ParticleDrawer
{
    public static void Draw(IRenderBackend backend, ParticleSystem system, Matrix3x2 toCanvas, float unitsToCanvas, float alpha)
    {
        var texture = system.Sprite != null ? TextureRegion.Of(system.Sprite) : new TextureRegion(system.Texture);
        foreach (var p in system.Particles)
        {
            var t = p.Progress;
            var color = Color.Lerp(system.StartColor, system.EndColor, t);
            color = color with { A = color.A * alpha };
            if (color.A <= 0) continue;
            // Size 20 with EndSizeFactor 0.2 at t 0.5 gives 12, so half is 6 when unitsToCanvas is
            // 1.
            var half = p.Size * (1 + (system.EndSizeFactor - 1) * t) * unitsToCanvas / 2f;
            var centre = Vector2.Transform(p.Position, toCanvas);
            // Built after the mapping, so the quad stays upright whatever toCanvas flips.
            var quad = Quad.FromRect(new RectF(centre.X - half, centre.Y - half, half * 2, half * 2));
            backend.DrawQuad(new QuadCommand(texture, quad, QuadCommand.FullUv, color));
        }
    }
}
