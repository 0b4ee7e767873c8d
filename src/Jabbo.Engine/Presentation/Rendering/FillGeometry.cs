using System.Numerics;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Presentation.Rendering;

/// <summary>The visible part of a filled image, in normalised rectangle coordinates ((0, 0) top left).</summary>
public static class FillGeometry
{
    /// <summary>Most points a radial fill needs: the centre, both ends and the four corners between.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>The sub-rectangle a horizontal or vertical fill shows.</summary>
    public static RectF LinearCrop(FillMethod method, FillOrigin origin, float amount)
    {
        var f = Math.Clamp(amount, 0f, 1f);
        return method == FillMethod.Horizontal
            ? origin == FillOrigin.Right ? new RectF(1 - f, 0, f, 1) : new RectF(0, 0, f, 1)
            : origin == FillOrigin.Top ? new RectF(0, 0, 1, f) : new RectF(0, 1 - f, 1, f);
    }

    /// <summary>
    /// A radial fill as a fan around the centre: the centre first, then the rectangle's edge from the origin
    /// direction round through <paramref name="amount"/> of a full turn. Returns the number of points written.
    /// </summary>
    public static int Radial(FillOrigin origin, bool clockwise, float amount, Span<Vector2> points)
    {
        var f = Math.Clamp(amount, 0f, 1f);
        if (f <= 0f) return 0;
        // Angles in degrees, 0 pointing up, growing clockwise on screen.
        float start = origin switch { FillOrigin.Right => 90, FillOrigin.Bottom => 180, FillOrigin.Left => 270, _ => 0 };
        var sweep = 360f * f * (clockwise ? 1 : -1);
        var count = 0;
        points[count++] = new Vector2(0.5f, 0.5f);
        points[count++] = EdgePoint(start);
        // Corners sit at 45° + k·90°; add every one strictly inside the sweep, in sweep order.
        for (var k = 1; k <= 4; k++)
        {
            var corner = clockwise
                ? start + 45f + (k - 1) * 90f
                : start - 45f - (k - 1) * 90f;
            if (MathF.Abs(corner - start) >= MathF.Abs(sweep)) break;
            points[count++] = EdgePoint(corner);
        }
        points[count++] = EdgePoint(start + sweep);
        return count;
    }

    private static Vector2 EdgePoint(float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var direction = new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
        var reach = MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        return new Vector2(0.5f, 0.5f) + direction / reach * 0.5f;
    }

    /// <summary>The largest rectangle of the given aspect (width ÷ height) centred inside <paramref name="rect"/>.</summary>
    public static RectF FitAspect(RectF rect, float aspect)
    {
        if (aspect <= 0 || rect.Height <= 0) return rect;
        var width = MathF.Min(rect.Width, rect.Height * aspect);
        var height = width / aspect;
        return new RectF(rect.X + (rect.Width - width) / 2f, rect.Y + (rect.Height - height) / 2f, width, height);
    }
}
