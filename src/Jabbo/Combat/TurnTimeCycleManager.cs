using System.Collections;
using Jabbo.Engine;
using Jabbo.Progression;

namespace Jabbo.Combat;

/// <summary>
/// The fight's main loop: one timed routine telegraphs and lands the enemy's hit every enemy turn, another throws
/// the player's automatic attack every player turn once the player's speed has been upgraded.
/// </summary>
public class TurnTimeCycleManager : Component
{

    public TimeCycleConfig m_config = new();
    public bool m_useEnemySpeedStat;
    public bool m_debugUsePlayerTurnTimer;
    public int[] m_enemyCantAttackRounds = [];
    public bool m_usePlayerTurnTimer;
    public float m_currentTurnTimerPlayer;
    public float m_currentTurnTimerEnemy;
    public bool m_playerAttacking;
    public bool m_enemyAttacking;
    public RoutineHandle? m_enemyTimeCycleRef;
    private ScaleableStat? _playerSpeed;
    private WaitForSeconds? _playerTurnWait, _playerReturnWait, _enemyTurnWait, _enemyStrikeWait, _enemyReturnWait;

    public static TurnTimeCycleManager? Instance => HostSingleton<TurnTimeCycleManager>.Instance;

    protected override void Start()
    {
        HostSingleton<TurnTimeCycleManager>.Register(this);
        m_currentTurnTimerPlayer = m_config.m_baseTurnTimerPlayer;
        m_currentTurnTimerEnemy = m_config.m_baseTurnTimerEnemy;
        _playerSpeed = UpgradeManager.Instance?.PlayerSpeed;
        if (_playerSpeed != null)
        {
            if (m_config.m_usePlayerTurnTimerByDefault || _playerSpeed.GetSavedLevel() > 1) UpdatePlayerSpeed();
            _playerSpeed.OnLevelUp += UpdatePlayerSpeed;
        }
        else if (m_config.m_usePlayerTurnTimerByDefault)
        {
            m_usePlayerTurnTimer = true;
        }
        if (m_useEnemySpeedStat) UpdateEnemySpeed();
        m_playerAttacking = m_enemyAttacking = true;
        StartRoutine(PlayerTimeCycle());
        m_enemyTimeCycleRef = StartRoutine(EnemyTimeCycle());
    }

    protected override void OnDestroy()
    {
        if (_playerSpeed != null) _playerSpeed.OnLevelUp -= UpdatePlayerSpeed;
        StopAllRoutines();
    }

    public IEnumerator PlayerTimeCycle()
    {
        while (m_playerAttacking)
        {
            if (Player.Instance is { } player && !RecoveryManager.RecoveryActive)
            {
                yield return Wait(ref _playerTurnWait, m_currentTurnTimerPlayer);
                if (m_usePlayerTurnTimer || m_debugUsePlayerTurnTimer)
                {
                    // A failing hit must not end the loop: it would never strike again this run.
                    try { AttackManager.Instance?.PlayerAttack(true); }
                    catch (Exception e) { Log.Exception(e, "player turn"); }
                }
                yield return Wait(ref _playerReturnWait, player.Stats.TelegraphFromHitDuration / 2);
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    public IEnumerator EnemyTimeCycle()
    {
        yield return new WaitForSeconds(0.1f);
        while (m_enemyAttacking)
        {
            // Checked only when a turn begins: a turn that has begun runs to its end.
            if (Enemy.Instance is { } enemy && !RecoveryManager.RecoveryActive && !enemy.M_Respawning
                && !GamePause.IsPaused && CanEnemyAttack())
            {
                yield return Wait(ref _enemyTurnWait, m_currentTurnTimerEnemy - enemy.Stats.TelegraphToHitDuration);
                try { enemy.StartTelegraph(); }
                catch (Exception e) { Log.Exception(e, "enemy wind-up"); }
                yield return Wait(ref _enemyStrikeWait, enemy.Stats.TelegraphToHitDuration);
                try { AttackManager.Instance?.EnemyAttack(); }
                catch (Exception e) { Log.Exception(e, "enemy turn"); }
                yield return Wait(ref _enemyReturnWait, enemy.Stats.TelegraphFromHitDuration);
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>The loops yield the same wait again while its length stays the same, so idle turns allocate nothing.</summary>
    private static WaitForSeconds Wait(ref WaitForSeconds? cached, float seconds) =>
        cached is { } wait && wait.Seconds == seconds ? wait : cached = new WaitForSeconds(seconds);

    public bool CanEnemyAttack()
    {
        var level = Enemy.Instance?.CurrentLevel;
        return level == null || Array.IndexOf(m_enemyCantAttackRounds, level.Value) < 0;
    }

    public void UpdatePlayerSpeed()
    {
        if (_playerSpeed == null) return;
        m_currentTurnTimerPlayer = _playerSpeed.GetFloatValueFronSavedLevel();
        m_usePlayerTurnTimer = true;
    }

    public void UpdateEnemySpeed()
    {
        if (Enemy.Instance is { } enemy) m_currentTurnTimerEnemy = enemy.Speed;
    }

    /// <summary>Drops the enemy turn in progress (a pending hit included) and begins a new loop.</summary>
    public void RestartEnemyTimeCycle()
    {
        m_enemyAttacking = false;
        StopRoutine(m_enemyTimeCycleRef);
        m_enemyAttacking = true;
        m_enemyTimeCycleRef = StartRoutine(EnemyTimeCycle());
    }
}
