using System.Numerics;
using Jabbo.Engine.Presentation;

namespace Jabbo.Engine.UI;

/// <summary>
/// A list that moves its <see cref="Content"/> inside its viewport (put a <see cref="RectMask"/> on the viewport to
/// clip it there): dragged by a finger, moved by the wheel, and after a release gliding on with the drag's speed,
/// slowing by <see cref="DecelerationRate"/> each second. The content never leaves the viewport's edges; content
/// smaller than the viewport sits at its top left. Runs on real time, so it scrolls while the game is paused.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Below this speed (canvas units per second) the glide stops.</summary>
    private const float StopSpeed = 1f;

    private Vector2 _pointerStart, _contentStart, _lastPosition;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; the list's own rectangle unless set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>The share of its speed a glide keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;
    /// <summary>Canvas units per second the content moves.</summary>
    public Vector2 Velocity { get; set; }
    public bool IsDragging { get; private set; }

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public event Action<Vector2>? ValueChanged;

    protected RectF ViewRect => (Viewport is { IsAlive: true } v ? v : RectTransform.Of(GameObject)).Rect;

    /// <summary>How far the content is scrolled on each axis: 0 shows its top (left) edge, 1 its bottom (right) edge.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is not { IsAlive: true } content) return Vector2.Zero;
            var c = content.Rect;
            var view = ViewRect;
            return new Vector2(Fraction(view.X - c.X, c.Width - view.Width), Fraction(view.Y - c.Y, c.Height - view.Height));
        }
        set
        {
            if (Content is not { IsAlive: true } content) return;
            var c = content.Rect;
            var view = ViewRect;
            var target = new Vector2(view.X - value.X * MathF.Max(0, c.Width - view.Width), view.Y - value.Y * MathF.Max(0, c.Height - view.Height));
            MoveContent(content.AnchoredPosition + target - c.Position);
        }
    }

    private static float Fraction(float offset, float range) => range <= 0 ? 0 : Math.Clamp(offset / range, 0, 1);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is not { IsAlive: true } content) return;
        IsDragging = true;
        // From the press, so the content stays under the finger that went past the drag threshold.
        _pointerStart = eventData.PressPosition;
        _contentStart = content.AnchoredPosition;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsDragging) MoveContent(_contentStart + eventData.Position - _pointerStart);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (Content is not { IsAlive: true } content) return;
        var delta = eventData.ScrollDelta;
        // A list that only scrolls sideways takes the usual up-and-down wheel as sideways.
        if (Horizontal && !Vertical && delta.X == 0) delta = new Vector2(-delta.Y, 0);
        Velocity = Vector2.Zero;
        MoveContent(content.AnchoredPosition + new Vector2(-delta.X, delta.Y) * ScrollSensitivity);
    }

    protected internal override void LateUpdate()
    {
        if (Content is not { IsAlive: true } content) return;
        var dt = GameHost.Current.Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        if (IsDragging)
        {
            var now = (content.AnchoredPosition - _lastPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, now, MathF.Min(1f, dt * 10f));
        }
        else if (Inertia && Velocity != Vector2.Zero)
        {
            var wanted = content.AnchoredPosition + Velocity * dt;
            var reached = MoveContent(wanted);
            var v = Velocity * MathF.Pow(DecelerationRate, dt);
            // Meeting an edge ends the glide along that axis.
            if (MathF.Abs(reached.X - wanted.X) > 0.01f) v.X = 0;
            if (MathF.Abs(reached.Y - wanted.Y) > 0.01f) v.Y = 0;
            Velocity = v.Length() < StopSpeed ? Vector2.Zero : v;
        }
        else Velocity = Vector2.Zero;
        _lastPosition = content.AnchoredPosition;
    }

    /// <summary>Moves the content towards an anchored position along the axes it scrolls, kept inside the edges; returns where it went.</summary>
    protected Vector2 MoveContent(Vector2 anchored)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal) anchored.X = current.X;
        if (!Vertical) anchored.Y = current.Y;
        var rect = content.Rect;
        var view = ViewRect;
        var shifted = new RectF(rect.X + anchored.X - current.X, rect.Y + anchored.Y - current.Y, rect.Width, rect.Height);
        anchored += new Vector2(Overshoot(shifted.X, shifted.Width, view.X, view.Width), Overshoot(shifted.Y, shifted.Height, view.Y, view.Height));
        if (anchored == current) return anchored;
        content.AnchoredPosition = anchored;
        try { ValueChanged?.Invoke(NormalizedPosition); }
        catch (Exception e) { Log.Exception(e, $"scroll handler of '{Name}'"); }
        return anchored;
    }

    private static float Overshoot(float start, float size, float viewStart, float viewSize)
    {
        if (size <= viewSize || start > viewStart) return viewStart - start;
        return start + size < viewStart + viewSize ? viewStart + viewSize - (start + size) : 0;
    }
}
