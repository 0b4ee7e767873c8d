using Jabbo.Engine.Tweening;

namespace Jabbo.Engine.UI;

/// <summary>A visible UI element with a colour inside its rectangle; a raycast target catches pointer events.</summary>
public abstract class Graphic : Component, IColorTarget
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect is { IsAlive: true } ? _rect : _rect = RectTransform.Of(GameObject);

    protected internal override void Awake() => _rect = RectTransform.Of(GameObject);
}
