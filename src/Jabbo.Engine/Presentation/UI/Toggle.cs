namespace Jabbo.Engine.UI;

/// <summary>An on/off switch: a click flips it; its checkmark graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>Raised with the new value whenever it changes, unless set without notice.</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn) return;
            SetIsOnWithoutNotify(value);
            try { ValueChanged?.Invoke(value); }
            catch (Exception e) { Log.Exception(e, $"value handler of toggle '{Name}'"); }
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark is { IsAlive: true } mark) mark.Enabled = value;
    }

    protected internal override void Start()
    {
        if (Checkmark is { IsAlive: true } mark) mark.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData eventData) => OnSubmit();

    public void OnSubmit()
    {
        if (IsInteractable()) IsOn = !IsOn;
    }
}
