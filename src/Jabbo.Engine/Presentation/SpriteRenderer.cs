using Jabbo.Engine.Tweening;

namespace Jabbo.Engine.Presentation;

/// <summary>Draws a sprite at its object's transform; higher sorting orders draw on top, ties in creation order.</summary>
public class SpriteRenderer : Component, IColorTarget
{
    private static long s_created;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Creation stamp used to break sorting-order ties.</summary>
    public long CreationIndex { get; private set; } = Interlocked.Increment(ref s_created);
}
