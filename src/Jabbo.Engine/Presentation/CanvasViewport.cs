using System.Numerics;

namespace Jabbo.Engine.Presentation;

/// <summary>Where the logical canvas sits in a window: scaled to fit, centred, with bars on the spare sides.</summary>
public readonly record struct CanvasViewport(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public const float LogicalWidth = 1080f;
    public const float LogicalHeight = 1920f;

    public static CanvasViewport Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / LogicalWidth, h / LogicalHeight);
        return new CanvasViewport(scale, (w - LogicalWidth * scale) / 2f, (h - LogicalHeight * scale) / 2f, w, h);
    }

    /// <summary>The canvas area in window pixels.</summary>
    public RectF WindowRect => new(OffsetX, OffsetY, LogicalWidth * Scale, LogicalHeight * Scale);

    public Vector2 ToWindow(Vector2 canvasPoint) => new(OffsetX + canvasPoint.X * Scale, OffsetY + canvasPoint.Y * Scale);

    public Vector2 ToCanvas(Vector2 windowPoint) => new((windowPoint.X - OffsetX) / Scale, (windowPoint.Y - OffsetY) / Scale);
}
