using System.Numerics;

namespace Jabbo.Engine.UI;

/// <summary>One finger's pointer state as UI handlers see it; positions in canvas units.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>The raycast target under the finger now.</summary>
    public GameObject? Hovered { get; internal set; }
    /// <summary>The object that took the press.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>Fingers on the screen when the event was sent.</summary>
    public int TouchCount { get; internal set; }
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal GameObject? EnterTarget;
    internal GameObject? ClickTarget;
}

/// <summary>Receives the press of a finger that lands on it.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Receives the release of a finger that pressed it, wherever the finger is then.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Receives a press and release both on it.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Told when a pressed finger moves onto it.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>Told when a pressed finger moves off it or lifts.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
