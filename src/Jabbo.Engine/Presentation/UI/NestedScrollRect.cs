namespace Jabbo.Engine.UI;

/// <summary>
/// A scroll list inside another one: a drag across the direction it scrolls goes to the enclosing handlers instead
/// (a vertical list in a sideways carousel page lets sideways swipes turn the page). The wheel follows the same rule.
/// </summary>
public sealed class NestedScrollRect : ScrollRect
{
    /// <summary>The current drag belongs to the enclosing handlers.</summary>
    public bool routeToParent;

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        UiEvents.SendToAncestors<IInitializePotentialDragHandler>(GameObject, h => h.OnInitializePotentialDrag(eventData));
        base.OnInitializePotentialDrag(eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        var moved = eventData.Position - eventData.PressPosition;
        routeToParent = Crosses(moved.X, moved.Y);
        if (routeToParent) UiEvents.SendToAncestors<IBeginDragHandler>(GameObject, h => h.OnBeginDrag(eventData));
        else base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (routeToParent) UiEvents.SendToAncestors<IDragHandler>(GameObject, h => h.OnDrag(eventData));
        else base.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (routeToParent) UiEvents.SendToAncestors<IEndDragHandler>(GameObject, h => h.OnEndDrag(eventData));
        else base.OnEndDrag(eventData);
        routeToParent = false;
    }

    public override void OnScroll(PointerEventData eventData)
    {
        if (Crosses(eventData.ScrollDelta.X, eventData.ScrollDelta.Y))
            UiEvents.SendToAncestors<IScrollHandler>(GameObject, h => h.OnScroll(eventData));
        else base.OnScroll(eventData);
    }

    private bool Crosses(float x, float y) =>
        !Horizontal && MathF.Abs(x) > MathF.Abs(y) || !Vertical && MathF.Abs(y) > MathF.Abs(x);
}
