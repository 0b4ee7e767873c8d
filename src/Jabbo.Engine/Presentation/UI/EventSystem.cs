using System.Numerics;
using Jabbo.Engine.Input;
using Jabbo.Engine.Presentation.Rendering;

namespace Jabbo.Engine.UI;

/// <summary>
/// Sends finger events to the UI: each finger hits the topmost raycast target under it (in draw order), and the
/// event goes to the nearest object from there up that handles it. A press, release and click follow one finger
/// from the object it pressed.
/// </summary>
public sealed class EventSystem
{
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<UiElement> _elements = new();

    public void Process(IReadOnlyList<Touch> touches)
    {
        if (touches.Count == 0) return;
        UiWalker.Collect(_elements);
        foreach (var touch in touches)
        {
            try { Handle(touch, touches.Count); }
            catch (Exception e) { Log.Exception(e, $"pointer event of finger {touch.FingerId}"); }
        }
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
                var down = Handler<IPointerDownHandler>(hit);
                data.ClickTarget = Handler<IPointerClickHandler>(hit);
                data.PointerPress = down ?? data.ClickTarget;
                Send<IPointerDownHandler>(down, h => h.OnPointerDown(data));
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                UpdateEnter(data, hit);
                break;
            default:
                Send<IPointerUpHandler>(Handler<IPointerUpHandler>(data.PointerPress), h => h.OnPointerUp(data));
                if (touch.Phase == TouchPhase.Ended && data.ClickTarget != null && Handler<IPointerClickHandler>(hit) == data.ClickTarget)
                    Send<IPointerClickHandler>(data.ClickTarget, h => h.OnPointerClick(data));
                UpdateEnter(data, null);
                _pointers.Remove(touch.FingerId);
                break;
        }
    }

    private static void UpdateEnter(PointerEventData data, GameObject? hit)
    {
        var target = Handler<IPointerEnterHandler>(hit) ?? Handler<IPointerExitHandler>(hit);
        if (target == data.EnterTarget) return;
        Send<IPointerExitHandler>(data.EnterTarget, h => h.OnPointerExit(data));
        data.EnterTarget = target;
        Send<IPointerEnterHandler>(target, h => h.OnPointerEnter(data));
    }

    /// <summary>The object itself or its nearest ancestor with an enabled component of the handler type.</summary>
    private static GameObject? Handler<T>(GameObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        return null;
    }

    private static void Send<T>(GameObject? target, Action<T> send) where T : class
    {
        if (target == null) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { send(handler); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on '{target.Name}'"); }
        }
    }
}
