using Jabbo.Engine.Tweening;

namespace Jabbo.Engine.UI;

/// <summary>A visible UI element with a colour inside its rectangle; a raycast target catches pointer events.</summary>
public abstract class Graphic : Component, IColorTarget
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    /// <summary>A second colour the widget state (pressed, disabled) multiplies in, apart from <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour to draw with: colour × tint, alpha also × the enclosing groups' alpha.</summary>
    public Color DrawColor(float groupAlpha) =>
        new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A * groupAlpha);

    public RectTransform RectTransform => _rect is { IsAlive: true } ? _rect : _rect = RectTransform.Of(GameObject);

    protected internal override void Awake() => _rect = RectTransform.Of(GameObject);
}
