using System.Numerics;

namespace Jabbo.Engine.UI;

/// <summary>One finger's pointer state as UI handlers see it; positions in canvas units.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>Wheel movement of a scroll notice: y positive away from the user.</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The raycast target under the finger now.</summary>
    public GameObject? Hovered { get; internal set; }
    /// <summary>The object that took the press.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>Fingers on the screen when the event was sent.</summary>
    public int TouchCount { get; internal set; }
    /// <summary>The finger moved far enough to drag; it no longer clicks.</summary>
    public bool Dragging { get; internal set; }
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal GameObject? EnterTarget;
    internal GameObject? ClickTarget;
    internal GameObject? DragTarget;
}

/// <summary>Receives the press of a finger that lands on it.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Receives the release of a finger that pressed it, wherever the finger is then.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Receives a press and release both on it, with no drag between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Told when a pressed finger moves onto it.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>Told when a pressed finger moves off it or lifts.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>Told at the press that a drag may follow, so it can stop what it was moving on its own.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

/// <summary>Told when the pressing finger has moved beyond the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>Told every frame the dragging finger moves.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>Told when the dragging finger lifts.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>Receives the wheel's movement while the pointer hovers over it.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }

/// <summary>Told when the keyboard focus comes to it or leaves it.</summary>
public interface ISelectHandler { void OnSelect(); void OnDeselect(); }

/// <summary>Receives Enter while it has the keyboard focus.</summary>
public interface ISubmitHandler { void OnSubmit(); }
