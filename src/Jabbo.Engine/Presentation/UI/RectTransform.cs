using System.Numerics;
using Jabbo.Engine.Presentation;

namespace Jabbo.Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's, in canvas units (origin top left, y down). Anchors and
/// pivot are normalised: (0, 0) is the parent's top left, (1, 1) its bottom right. The object's transform adds a
/// visual offset (local position, canvas units), scale and z rotation around the pivot that children inherit;
/// layout ignores them.
/// </summary>
public sealed class RectTransform : Component
{
    public static readonly RectF CanvasRect = new(0, 0, CanvasViewport.LogicalWidth, CanvasViewport.LogicalHeight);

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>The pivot's offset from its reference point between the anchors.</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size beyond the span between the anchors; the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Offset of the rectangle's top-left corner from the anchor minimum.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Offset of the rectangle's bottom-right corner from the anchor maximum.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>The nearest rectangle above this one; none at a canvas or a root.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            if (IsCanvasRoot) return null;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<RectTransform>() is { } r) return r;
            return null;
        }
    }

    /// <summary>The rectangle in canvas units, before the transform's offset, scale and rotation.</summary>
    public RectF Rect => IsCanvasRoot ? CanvasRect : ComputeRect(ParentRect?.Rect ?? CanvasRect);

    public Vector2 Size => Rect.Size;

    /// <summary>Maps this object's layout space onto the canvas, with every visual offset, scale and rotation above it.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var parent = ParentRect;
            var local = ComputeVisualMatrix(Rect);
            return parent == null ? local : local * parent.LocalToCanvas;
        }
    }

    /// <summary>The four corners as drawn on the canvas.</summary>
    public Quad CanvasCorners => Quad.FromRect(Rect, LocalToCanvas);

    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inverse)) return false;
        return Rect.Contains(Vector2.Transform(canvasPoint, inverse));
    }

    private bool IsCanvasRoot => GameObject.GetComponent<Canvas>() != null;

    /// <summary>This rectangle inside the given parent rectangle.</summary>
    public RectF ComputeRect(RectF parent)
    {
        if (IsCanvasRoot) return CanvasRect;
        var anchorMin = parent.PointAt(AnchorMin);
        var anchorMax = parent.PointAt(AnchorMax);
        var size = anchorMax - anchorMin + SizeDelta;
        var pivotPoint = Vector2.Lerp(anchorMin, anchorMax, Pivot) + AnchoredPosition;
        var topLeft = pivotPoint - size * Pivot;
        return new RectF(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// <summary>The transform's offset, scale and rotation around the pivot of <paramref name="rect"/>.</summary>
    public Matrix3x2 ComputeVisualMatrix(RectF rect)
    {
        var t = Transform;
        var offset = new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
        var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        var degrees = t.LocalEulerAngles.Z;
        if (offset == Vector2.Zero && scale == Vector2.One && degrees == 0) return Matrix3x2.Identity;
        var pivot = rect.PointAt(Pivot);
        // Counter-clockwise for positive angles, as seen on screen.
        return Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(scale)
               * Matrix3x2.CreateRotation(-degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(pivot + offset);
    }

    /// <summary>Anchors to a single point of the parent, with the pivot there and the given size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>Sets the width or height, keeping anchors and pivot.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect?.Rect ?? CanvasRect;
        var delta = SizeDelta;
        if (axis == RectAxis.Horizontal) delta.X = size - parent.Width * (AnchorMax.X - AnchorMin.X);
        else delta.Y = size - parent.Height * (AnchorMax.Y - AnchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>The rectangle of an object, added when it has none yet.</summary>
    public static RectTransform Of(GameObject gameObject) =>
        gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}

/// <summary>Width or height.</summary>
public enum RectAxis { Horizontal, Vertical }
