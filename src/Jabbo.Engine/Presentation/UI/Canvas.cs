using Jabbo.Engine.Presentation;

namespace Jabbo.Engine.UI;

/// <summary>
/// Root of a UI tree covering the whole logical canvas. Canvases draw over the world, in sorting order and then
/// creation order; inside one, objects draw in hierarchy order, later siblings on top.
/// </summary>
public sealed class Canvas : Component
{
    private CreationStamp _stamp;

    public Canvas() => _stamp = CreationStamp.For(this);

    public int SortingOrder { get; set; }
    public long CreationIndex => _stamp.Value;
    public RectTransform RectTransform => RectTransform.Of(GameObject);

    protected internal override void Awake()
    {
        _stamp.Renew(this);
        RectTransform.Of(GameObject);
    }

    /// <summary>Whether another canvas above this one draws it as part of its own tree.</summary>
    public bool IsNested
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return true;
            return false;
        }
    }
}
