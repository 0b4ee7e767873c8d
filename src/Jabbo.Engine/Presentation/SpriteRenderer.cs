using Jabbo.Engine.Tweening;

namespace Jabbo.Engine.Presentation;

/// <summary>Draws a sprite at its object's transform; higher sorting orders draw on top, ties in creation order.</summary>
public class SpriteRenderer : Component, IColorTarget, IWorldDrawable
{
    private CreationStamp _stamp;

    public SpriteRenderer() => _stamp = CreationStamp.For(this);

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Creation stamp used to break sorting-order ties.</summary>
    public long CreationIndex => _stamp.Value;

    protected internal override void Awake() => _stamp.Renew(this);
    protected internal override void OnEnable() => WorldDrawables.Current.Add(this);
    protected internal override void OnDisable() => WorldDrawables.Current.Remove(this);
}
