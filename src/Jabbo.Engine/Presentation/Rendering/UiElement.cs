using System.Numerics;

namespace Jabbo.Engine.Presentation.Rendering;

/// <summary>
/// One UI component in draw order, with its rectangle, its mapping onto the canvas, the group state above it and
/// the canvas area the masks above it let it show in (none: unclipped).
/// </summary>
public readonly record struct UiElement(Component Component, RectF Rect, Matrix3x2 ToCanvas, float Alpha, bool Interactable, bool BlocksRaycasts,
    RectF? Clip = null)
{
    public Quad Corners => Quad.FromRect(Rect, ToCanvas);

    public bool Contains(Vector2 canvasPoint) =>
        (Clip is not { } clip || clip.Contains(canvasPoint))
        && Matrix3x2.Invert(ToCanvas, out var inverse) && Rect.Contains(Vector2.Transform(canvasPoint, inverse));

    /// <summary>Whether a mask above hides all of it.</summary>
    public bool ClippedAway => Clip is { } clip && !clip.Overlaps(Corners.Bounds);
}
