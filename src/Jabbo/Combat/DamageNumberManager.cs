using Jabbo.Engine;

namespace Jabbo.Combat;

/// <summary>Pops up floating numbers for the player's heals, damage and blocked damage and for the enemy's damage.</summary>
public class DamageNumberManager : Component
{

    public GameObject? m_canvas;
    public FloatingNumber? m_playerHealNumber;
    public Transform? m_playerHealPosition;
    public FloatingNumber? m_playerDamageNumber;
    public Transform? m_playerDamagePosition;
    public FloatingNumber? m_playerDefenseNumber;
    public Transform? m_playerDefensePosition;
    public FloatingNumber? m_enemyDamageNumber;
    public Transform? m_enemyDamagePosition;
    public FloatingNumber? m_healNumber;
    public FloatingNumber? m_damageNumber;
    public FloatingNumber? m_defenseNumber;
    public FloatingNumber? m_eDamageNumber;
    private FloatingNumberPool? _healPool, _damagePool, _defensePool, _enemyDamagePool;

    public static DamageNumberManager? Instance => HostSingleton<DamageNumberManager>.Instance;

    protected override void Start() => HostSingleton<DamageNumberManager>.Register(this);

    public void DoPlayerHealNumber(int healAmount) =>
        m_healNumber = Spawn(ref _healPool, m_playerHealNumber, m_playerHealPosition, healAmount) ?? m_healNumber;

    public void DoPlayerDamageNumber(int damage) =>
        m_damageNumber = Spawn(ref _damagePool, m_playerDamageNumber, m_playerDamagePosition, damage) ?? m_damageNumber;

    /// <summary>The damage a block absorbed; <paramref name="perfectDefense"/> does not change the number.</summary>
    public void DoPlayerDefense(int perfectDefense, int damageReduced) =>
        m_defenseNumber = Spawn(ref _defensePool, m_playerDefenseNumber, m_playerDefensePosition, damageReduced) ?? m_defenseNumber;

    public void DoEnemyDamageNumber(int damage) =>
        m_eDamageNumber = Spawn(ref _enemyDamagePool, m_enemyDamageNumber, m_enemyDamagePosition, damage) ?? m_eDamageNumber;

    /// <summary>The game shows no timer numbers.</summary>
    public void DoTimerNumber(int amount) { }

    /// <summary>Numbers come from a pool per kind, made again if the kind's template or anchor was swapped.</summary>
    private static FloatingNumber? Spawn(ref FloatingNumberPool? pool, FloatingNumber? template, Transform? anchor, int number)
    {
        if (template == null) return null;
        if (pool == null || pool.Template != template || pool.Anchor != anchor) pool = new FloatingNumberPool(template, anchor);
        return pool.Show(number);
    }
}
