using Jabbo.Engine.UI;

namespace Jabbo.Engine.Text;

/// <summary>Where each line sits across the rectangle; justified stretches word gaps of wrapped lines.</summary>
public enum HorizontalAlignment { Left, Center, Right, Justified }

/// <summary>A label's alignment: horizontal (per line, overridable by align tags) and vertical (where the block of lines sits).</summary>
public readonly record struct TextAlignment(HorizontalAlignment Horizontal, VerticalAlignment Vertical)
{
    public static readonly TextAlignment TopLeft = new(HorizontalAlignment.Left, VerticalAlignment.Top);
    public static readonly TextAlignment TopCenter = new(HorizontalAlignment.Center, VerticalAlignment.Top);
    public static readonly TextAlignment TopRight = new(HorizontalAlignment.Right, VerticalAlignment.Top);
    public static readonly TextAlignment MiddleLeft = new(HorizontalAlignment.Left, VerticalAlignment.Middle);
    public static readonly TextAlignment Center = new(HorizontalAlignment.Center, VerticalAlignment.Middle);
    public static readonly TextAlignment MiddleRight = new(HorizontalAlignment.Right, VerticalAlignment.Middle);
    public static readonly TextAlignment BottomLeft = new(HorizontalAlignment.Left, VerticalAlignment.Bottom);
    public static readonly TextAlignment BottomCenter = new(HorizontalAlignment.Center, VerticalAlignment.Bottom);
    public static readonly TextAlignment BottomRight = new(HorizontalAlignment.Right, VerticalAlignment.Bottom);
}
