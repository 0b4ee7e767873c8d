namespace Jabbo.Engine.UI;

/// <summary>
/// Base of pressable widgets: interactable or not (also through enclosing canvas groups), pressed while a finger
/// that landed on it stays over it, shown by tinting its target graphic. It can hold the keyboard focus, shown by
/// its <see cref="FocusHighlight"/>; Tab moves the focus to <see cref="NavigateNext"/>, Shift+Tab back.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler
{
    private const int MaxNavigationSteps = 64;

    private int _pressingFinger = -1;
    private bool _over;
    private GameObject? _focusHighlight;

    /// <summary>Where Tab moves the focus.</summary>
    public Selectable? NavigateNext { get; set; }
    /// <summary>Where Shift+Tab moves the focus; the selectable whose next this is, unless set.</summary>
    public Selectable? NavigatePrevious { get; set; }

    /// <summary>Shown while this holds the keyboard focus.</summary>
    public GameObject? FocusHighlight
    {
        get => _focusHighlight;
        set
        {
            _focusHighlight = value;
            value?.SetActive(IsSelected);
        }
    }

    public bool IsSelected { get; private set; }
    public event Action? Selected;
    public event Action? Deselected;

    /// <summary>Takes the keyboard focus.</summary>
    public void Select() => EventSystem.Current?.SetSelected(GameObject);

    /// <summary>The next usable selectable along the navigation (backward: the previous), skipping hidden and disabled ones.</summary>
    public Selectable? FindNavigation(bool backward)
    {
        var at = this;
        for (var i = 0; i < MaxNavigationSteps; i++)
        {
            at = backward ? at.NavigatePrevious ?? PointingAt(at) : at.NavigateNext;
            if (at == null || at == this) return null;
            if (at.IsActiveAndEnabled && at.IsInteractable()) return at;
        }
        return null;
    }

    private static Selectable? PointingAt(Selectable target)
    {
        foreach (var s in GameObject.FindObjectsOfType<Selectable>())
            if (s.NavigateNext == target) return s;
        return null;
    }

    public virtual void OnSelect()
    {
        IsSelected = true;
        _focusHighlight?.SetActive(true);
        Raise(Selected);
    }

    public virtual void OnDeselect()
    {
        IsSelected = false;
        _focusHighlight?.SetActive(false);
        Raise(Deselected);
    }

    private void Raise(Action? handlers)
    {
        try { handlers?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"focus handler of '{Name}'"); }
    }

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
        if (IsSelected && EventSystem.Current is { } events && events.Selected == null) events.SetSelected(null);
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
