using System.Numerics;

namespace Jabbo.Engine.UI;

/// <summary>
/// Stacks the active children top to bottom inside the padding, <see cref="Spacing"/> apart, each keeping its
/// height; widths are stretched to the inner width when <see cref="ControlChildWidth"/> is set.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    private readonly List<RectTransform> _items = new();

    public float PaddingLeft { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingBottom { get; set; }
    public float Spacing { get; set; }
    public bool ControlChildWidth { get; set; } = true;
    /// <summary>Where the stack sits when it is shorter than the rectangle.</summary>
    public VerticalAlignment Alignment { get; set; } = VerticalAlignment.Top;

    /// <summary>Height of the stacked children with padding and spacing.</summary>
    public float ContentHeight { get; private set; }

    protected internal override void LateUpdate() => Arrange();

    /// <summary>Places the children now; also runs every frame before drawing.</summary>
    public void Arrange()
    {
        var own = RectTransform.Of(GameObject).Rect;
        var items = _items;
        items.Clear();
        foreach (var child in Transform.Children)
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<RectTransform>() is { } r) items.Add(r);

        var innerWidth = own.Width - PaddingLeft - PaddingRight;
        var stack = items.Sum(r => r.SizeDelta.Y) + Spacing * Math.Max(0, items.Count - 1);
        ContentHeight = stack + PaddingTop + PaddingBottom;
        var free = own.Height - ContentHeight;
        var y = PaddingTop + Alignment switch { VerticalAlignment.Middle => free / 2, VerticalAlignment.Bottom => free, _ => 0 };
        foreach (var item in items)
        {
            var width = ControlChildWidth ? innerWidth : item.SizeDelta.X;
            var height = item.SizeDelta.Y;
            item.AnchorMin = item.AnchorMax = Vector2.Zero;
            item.SizeDelta = new Vector2(width, height);
            var x = ControlChildWidth ? PaddingLeft : PaddingLeft + (innerWidth - width) / 2;
            item.AnchoredPosition = new Vector2(x, y) + item.SizeDelta * item.Pivot;
            y += height + Spacing;
        }
    }
}

/// <summary>Top, middle or bottom.</summary>
public enum VerticalAlignment { Top, Middle, Bottom }
