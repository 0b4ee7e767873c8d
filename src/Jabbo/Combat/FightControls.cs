using Jabbo.Engine;
using Jabbo.Engine.Input;
using Jabbo.Engine.UI;

namespace Jabbo.Combat;

/// <summary>
/// The fight's on-screen controls: put it on the attack area (a raycast-target image) so presses strike, and it
/// also makes the area the keyboard's strike target and binds the guard hold control to the player's guard.
/// </summary>
public class FightControls : Component, IPointerDownHandler
{
    /// <summary>The names the key binding table gives the attack area and the guard.</summary>
    public const string AttackTarget = "attack", GuardControl = "guard";

    private HoldControl? _guard;
    private AttackManager? _attacks;

    protected override void Start()
    {
        _attacks = HostSingleton<AttackManager>.Require(this);
        var controls = BoundControls.Current;
        if (GetComponent<RectTransform>() is { } area) controls.SetTapTarget(AttackTarget, area);
        _guard = controls.Hold(GuardControl);
        _guard.Pressed += RaiseGuard;
        _guard.Released += LowerGuard;
    }

    protected override void OnDestroy()
    {
        if (_guard == null) return;
        _guard.Pressed -= RaiseGuard;
        _guard.Released -= LowerGuard;
    }

    public void OnPointerDown(PointerEventData eventData) => _attacks?.Attack(eventData);

    private void RaiseGuard() => _attacks?.PlayerDefendStart();

    private void LowerGuard() => _attacks?.PlayerDefendEnd();
}
