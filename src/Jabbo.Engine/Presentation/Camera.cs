using System.Numerics;

namespace Jabbo.Engine.Presentation;

/// <summary>
/// The 2D view of the world: centred on its object's position (world y up), showing
/// <see cref="OrthographicSize"/> world units from the centre to the top edge of the canvas. Move its transform
/// to pan or shake.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = CanvasViewport.LogicalHeight / 2f;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>The first active camera tagged "MainCamera", else the first active camera.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = GameObject.FindObjectsOfType<Camera>();
            return cameras.FirstOrDefault(c => c.IsActiveAndEnabled && c.GameObject.Tag == "MainCamera")
                   ?? cameras.FirstOrDefault(c => c.IsActiveAndEnabled);
        }
    }

    /// <summary>Canvas units per world unit.</summary>
    public float PixelsPerUnit => CanvasViewport.LogicalHeight / 2f / MathF.Max(OrthographicSize, 1e-4f);

    /// <summary>Maps world points (y up) to canvas points (y down).</summary>
    public Matrix3x2 WorldToCanvas
    {
        get
        {
            var k = PixelsPerUnit;
            var p = Transform.Position;
            return Matrix3x2.CreateScale(k, -k)
                   * Matrix3x2.CreateTranslation(CanvasViewport.LogicalWidth / 2f - p.X * k, CanvasViewport.LogicalHeight / 2f + p.Y * k);
        }
    }

    public Vector2 WorldToCanvasPoint(Vector3 world) => Vector2.Transform(new Vector2(world.X, world.Y), WorldToCanvas);

    public Vector3 CanvasToWorldPoint(Vector2 canvas)
    {
        Matrix3x2.Invert(WorldToCanvas, out var inverse);
        var w = Vector2.Transform(canvas, inverse);
        return new Vector3(w.X, w.Y, 0);
    }
}
