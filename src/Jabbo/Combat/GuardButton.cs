using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Combat;

/// <summary>An on-screen guard: the guard is up while a finger holds this raycast target.</summary>
public class GuardButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => AttackManager.Instance?.PlayerDefendStart();

    public void OnPointerUp(PointerEventData eventData) => AttackManager.Instance?.PlayerDefendEnd();
}
