using Jabbo.Engine;
using Jabbo.Engine.UI;
using TouchInput = Jabbo.Engine.Input.Input;

namespace Jabbo.Combat;

/// <summary>The single entry point through which controls and turn loops make the fighters act.</summary>
public class AttackManager : Component
{

    public static AttackManager? Instance => HostSingleton<AttackManager>.Instance;

    protected override void Start() => HostSingleton<AttackManager>.Register(this);

    /// <summary>A press on the attack area. Several fingers count only during the flurry; a pause ignores it.</summary>
    public void Attack(PointerEventData eventData)
    {
        if (TouchInput.TouchSupported && TouchInput.TouchCount >= 2 && FlurrySkill.Instance is not { IsActive: true }) return;
        if (GamePause.IsPaused) return;
        PlayerAttack(false);
    }

    /// <summary>A hit, or the finishing uppercut when the hit would be fatal; automatic hits behave the same.</summary>
    public void PlayerAttack(bool wasAutoAttack)
    {
        if (Player.Instance is not { } player || Enemy.Instance is not { } enemy) return;
        if (player.WillAttackBeFatal(enemy)) player.PerformUppercut(enemy);
        else player.Attack(enemy);
    }

    public void PlayerHeal() => Player.Instance?.HealSelf();

    public void PlayerHealStart() => Player.Instance?.StartHealOverTime();

    public void PlayerHealEnd()
    {
        if (Player.Instance is { } player) player.m_isHealingOverTime = false;
    }

    public void PlayerDefendStart() => Player.Instance?.ToggleDefend(true);

    public void PlayerDefendEnd() => Player.Instance?.ToggleDefend(false);

    public void EnemyAttack()
    {
        if (Enemy.Instance is { } enemy && Player.Instance is { } player) enemy.Attack(player);
    }

    public void EnemyHeal() => Enemy.Instance?.HealSelf();
}
