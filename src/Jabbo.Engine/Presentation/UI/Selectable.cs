namespace Jabbo.Engine.UI;

/// <summary>
/// Base of pressable widgets: interactable or not (also through enclosing canvas groups), pressed while a finger
/// that landed on it stays over it, shown by tinting its target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private int _pressingFinger = -1;
    private bool _over;

    public bool Interactable { get; set; } = true;
    /// <summary>The graphic that shows the state; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.7f, 0.7f, 0.7f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    public bool IsPressed => _pressingFinger >= 0 && _over && IsInteractable();

    /// <summary>Whether it reacts now: interactable itself and under no canvas group that switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false }) return false;
        return true;
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void LateUpdate() => RefreshTint();

    protected internal override void OnDisable()
    {
        _pressingFinger = -1;
        _over = false;
        RefreshTint();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pressingFinger >= 0) return;
        _pressingFinger = eventData.PointerId;
        _over = true;
        RefreshTint();
        if (IsInteractable()) OnPressed(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pressingFinger) return;
        _pressingFinger = -1;
        RefreshTint();
        if (IsInteractable()) OnReleased(eventData);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (eventData.PointerId == _pressingFinger) _over = true;
        RefreshTint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (eventData.PointerId == _pressingFinger) _over = false;
        RefreshTint();
    }

    protected virtual void OnPressed(PointerEventData eventData) { }
    protected virtual void OnReleased(PointerEventData eventData) { }

    private void RefreshTint()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        if (TargetGraphic is not { IsAlive: true } graphic) return;
        graphic.Tint = !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }
}
