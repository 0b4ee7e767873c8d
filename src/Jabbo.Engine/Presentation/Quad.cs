/*
 * Carries a rectangle's four corners through 2D transforms, so a rotated or flipped shape can
 * still be drawn from plain points.
 */
using System.Numerics;

namespace Jabbo.Engine.Presentation;

/// <summary>Four corners in canvas units, clockwise from the top left of the unrotated shape.</summary>
public readonly record struct Quad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft)
{
    public static Quad FromRect(RectF r) =>
        new(new Vector2(r.Left, r.Top), new Vector2(r.Right, r.Top), new Vector2(r.Right, r.Bottom), new Vector2(r.Left, r.Bottom));

    public static Quad FromRect(RectF r, Matrix3x2 transform) => FromRect(r).Transformed(transform);

    /// <summary>
    /// Each corner keeps its slot, so after a flip TopLeft may lie elsewhere on screen yet still
    /// takes the same texture corner.
    /// </summary>
    public Quad Transformed(Matrix3x2 m) => new(
        Vector2.Transform(TopLeft, m), Vector2.Transform(TopRight, m),
        Vector2.Transform(BottomRight, m), Vector2.Transform(BottomLeft, m));

    /// <summary>The smallest axis-aligned rectangle holding every corner.</summary>
    public RectF Bounds
    {
        get
        {
            // Rotation can put any corner outermost, so all four are compared: a 2 × 2 square
            // turned 45° has bounds about 2.83 wide.
            var min = Vector2.Min(Vector2.Min(TopLeft, TopRight), Vector2.Min(BottomRight, BottomLeft));
            var max = Vector2.Max(Vector2.Max(TopLeft, TopRight), Vector2.Max(BottomRight, BottomLeft));
            return RectF.FromEdges(min.X, min.Y, max.X, max.Y);
        }
    }
}
