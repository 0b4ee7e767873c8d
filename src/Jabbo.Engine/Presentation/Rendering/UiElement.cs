using System.Numerics;

namespace Jabbo.Engine.Presentation.Rendering;

/// <summary>One UI component in draw order, with its rectangle, its mapping onto the canvas and the group state above it.</summary>
public readonly record struct UiElement(Component Component, RectF Rect, Matrix3x2 ToCanvas, float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public Quad Corners => Quad.FromRect(Rect, ToCanvas);

    public bool Contains(Vector2 canvasPoint) =>
        Matrix3x2.Invert(ToCanvas, out var inverse) && Rect.Contains(Vector2.Transform(canvasPoint, inverse));
}
