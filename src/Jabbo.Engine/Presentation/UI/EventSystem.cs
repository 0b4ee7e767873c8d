using System.Numerics;
using Jabbo.Engine.Input;
using Jabbo.Engine.Presentation.Rendering;

namespace Jabbo.Engine.UI;

/// <summary>
/// Sends input to the UI. Each finger hits the topmost raycast target under it (in draw order), and the event goes
/// to the nearest object from there up that handles it; a press, release, click and drag follow one finger from
/// the object it pressed, and a drag past <see cref="DragThreshold"/> ends its click. The wheel goes to the scroll
/// handler under the hovering pointer. The keyboard focus (<see cref="Selected"/>) moves with a press on a
/// selectable or with Tab and Shift+Tab along the selectables' navigation; Enter submits the focused object.
/// </summary>
public sealed class EventSystem
{
    /// <summary>How far a finger moves, in canvas units, before its press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<UiElement> _elements = new();
    private readonly PointerEventData _wheel = new() { PointerId = -1 };
    private GameObject? _selected;
    // A screen may give the focus to a field in its own OnEnable, before the field itself is active; the field is
    // told once it is.
    private bool _selectPending;

    /// <summary>The host's event system, when input is installed.</summary>
    public static EventSystem? Current => GameHost.HasCurrent ? GameHost.Current.GetService<InputSystem>()?.EventSystem : null;

    /// <summary>The object with the keyboard focus.</summary>
    public GameObject? Selected => _selected is { IsDestroyed: false, ActiveInHierarchy: true } s ? s : null;

    public void SetSelected(GameObject? target)
    {
        var old = _selectPending ? null : Selected;
        if (target == _selected && target == old) return;
        _selected = target;
        _selectPending = target is { IsDestroyed: false, ActiveInHierarchy: false };
        if (old != target) UiEvents.Send<ISelectHandler>(old, h => h.OnDeselect());
        if (!_selectPending) UiEvents.Send<ISelectHandler>(target, h => h.OnSelect());
    }

    public void Process(InputState state)
    {
        if (_selectPending && Selected is { } waiting)
        {
            _selectPending = false;
            UiEvents.Send<ISelectHandler>(waiting, h => h.OnSelect());
        }
        else if (_selected != null && Selected == null) SetSelected(null);
        var touches = state.Touches;
        var wheel = state.ScrollDelta != Vector2.Zero && state.HoverPosition != null;
        if (touches.Count > 0 || wheel) UiWalker.Collect(_elements);
        foreach (var touch in touches)
        {
            try { Handle(touch, touches.Count); }
            catch (Exception e) { Log.Exception(e, $"pointer event of finger {touch.FingerId}"); }
        }
        if (wheel) Scroll(state.HoverPosition!.Value, state.ScrollDelta);
        Keyboard(state);
    }

    /// <summary>The topmost object whose graphic catches pointers at a canvas point, as of the last processed frame.</summary>
    public GameObject? RaycastTop(Vector2 canvasPoint)
    {
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (e.Component is Graphic { RaycastTarget: true } && e.BlocksRaycasts && e.Contains(canvasPoint))
                return e.Component.GameObject;
        }
        return null;
    }

    private void Handle(Touch touch, int touchCount)
    {
        var hit = RaycastTop(touch.Position);
        if (!_pointers.TryGetValue(touch.FingerId, out var data))
        {
            if (touch.Phase != TouchPhase.Began) return;
            data = new PointerEventData { PointerId = touch.FingerId, PressPosition = touch.Position };
            _pointers[touch.FingerId] = data;
        }
        data.Position = touch.Position;
        data.Delta = touch.DeltaPosition;
        data.Hovered = hit;
        data.TouchCount = touchCount;

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                UpdateEnter(data, hit);
                SetSelected(FocusTarget(hit));
                var down = UiEvents.Handler<IPointerDownHandler>(hit);
                data.ClickTarget = UiEvents.Handler<IPointerClickHandler>(hit);
                data.PointerPress = down ?? data.ClickTarget;
                data.DragTarget = UiEvents.Handler<IDragHandler>(hit);
                UiEvents.Send<IPointerDownHandler>(down, h => h.OnPointerDown(data));
                UiEvents.Send<IInitializePotentialDragHandler>(data.DragTarget, h => h.OnInitializePotentialDrag(data));
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                UpdateEnter(data, hit);
                if (!data.Dragging && data.DragTarget != null && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
                {
                    data.Dragging = true;
                    data.ClickTarget = null;
                    UiEvents.Send<IBeginDragHandler>(data.DragTarget, h => h.OnBeginDrag(data));
                }
                if (data.Dragging && touch.Phase == TouchPhase.Moved)
                    UiEvents.Send<IDragHandler>(data.DragTarget, h => h.OnDrag(data));
                break;
            default:
                UiEvents.Send<IPointerUpHandler>(UiEvents.Handler<IPointerUpHandler>(data.PointerPress), h => h.OnPointerUp(data));
                if (data.Dragging) UiEvents.Send<IEndDragHandler>(data.DragTarget, h => h.OnEndDrag(data));
                else if (touch.Phase == TouchPhase.Ended && data.ClickTarget != null && UiEvents.Handler<IPointerClickHandler>(hit) == data.ClickTarget)
                    UiEvents.Send<IPointerClickHandler>(data.ClickTarget, h => h.OnPointerClick(data));
                UpdateEnter(data, null);
                _pointers.Remove(touch.FingerId);
                break;
        }
    }

    private void Scroll(Vector2 at, Vector2 delta)
    {
        var hit = RaycastTop(at);
        _wheel.Position = at;
        _wheel.Hovered = hit;
        _wheel.ScrollDelta = delta;
        UiEvents.Send<IScrollHandler>(UiEvents.Handler<IScrollHandler>(hit), h => h.OnScroll(_wheel));
    }

    private void Keyboard(InputState state)
    {
        if (Selected is not { } focused) return;
        if (state.WasPressedOrRepeated(Key.Tab) && focused.GetComponent<Selectable>() is { } from)
        {
            if (from.FindNavigation(state.Shift) is { } to) to.Select();
            return;
        }
        if (state.WasPressed(Key.Enter) || state.WasPressed(Key.KpEnter))
            UiEvents.Send<ISubmitHandler>(focused, h => h.OnSubmit());
    }

    /// <summary>The selectable a press lands on, which takes the focus; none when the press is elsewhere.</summary>
    private static GameObject? FocusTarget(GameObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Selectable>() is { IsActiveAndEnabled: true } s)
                return s.IsInteractable() ? s.GameObject : null;
        return null;
    }

    private static void UpdateEnter(PointerEventData data, GameObject? hit)
    {
        var target = UiEvents.Handler<IPointerEnterHandler>(hit) ?? UiEvents.Handler<IPointerExitHandler>(hit);
        if (target == data.EnterTarget) return;
        UiEvents.Send<IPointerExitHandler>(data.EnterTarget, h => h.OnPointerExit(data));
        data.EnterTarget = target;
        UiEvents.Send<IPointerEnterHandler>(target, h => h.OnPointerEnter(data));
    }
}
