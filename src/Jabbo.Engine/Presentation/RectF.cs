using System.Numerics;

namespace Jabbo.Engine.Presentation;

/// <summary>An axis-aligned rectangle in canvas units, origin top left, y growing downward.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public static RectF FromEdges(float left, float top, float right, float bottom) => new(left, top, right - left, bottom - top);

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public RectF Intersect(RectF other)
    {
        var left = MathF.Max(Left, other.Left);
        var top = MathF.Max(Top, other.Top);
        var right = MathF.Max(left, MathF.Min(Right, other.Right));
        var bottom = MathF.Max(top, MathF.Min(Bottom, other.Bottom));
        return FromEdges(left, top, right, bottom);
    }

    /// <summary>This area seen from the other side of a box <paramref name="width"/> wide, for languages read from the right.</summary>
    public RectF MirroredIn(float width) => this with { X = width - Right };

    public bool Overlaps(RectF other) => Left < other.Right && other.Left < Right && Top < other.Bottom && other.Top < Bottom;

    public bool Contains(Vector2 point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;

    /// <summary>The point at normalised coordinates inside the rectangle: (0, 0) top left, (1, 1) bottom right.</summary>
    public Vector2 PointAt(Vector2 normalised) => new(X + Width * normalised.X, Y + Height * normalised.Y);

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
