using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Combat;

/// <summary>An on-screen guard: the guard is up while a finger holds this raycast target.</summary>
public class GuardButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private AttackManager? _attacks;

    protected override void Start() => _attacks = HostSingleton<AttackManager>.Require(this);

    public void OnPointerDown(PointerEventData eventData) => _attacks?.PlayerDefendStart();

    public void OnPointerUp(PointerEventData eventData) => _attacks?.PlayerDefendEnd();
}
