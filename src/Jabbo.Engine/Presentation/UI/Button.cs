namespace Jabbo.Engine.UI;

/// <summary>A pressable area with notices for press, release and click (press and release both on it, or Enter while focused).</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public event Action? Pressed;
    public event Action? Released;
    public event Action? Clicked;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) Raise(Clicked, "click");
    }

    public void OnSubmit()
    {
        if (IsInteractable()) Raise(Clicked, "click");
    }

    protected override void OnPressed(PointerEventData eventData) => Raise(Pressed, "press");
    protected override void OnReleased(PointerEventData eventData) => Raise(Released, "release");

    private void Raise(Action? handlers, string what)
    {
        try { handlers?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"{what} handler of button '{Name}'"); }
    }
}
