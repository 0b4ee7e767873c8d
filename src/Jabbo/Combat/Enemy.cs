using System.Globalization;
using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Analytics.AnalyticsJabbo;
using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;
using Jabbo.Progression;

namespace Jabbo.Combat;

/// <summary>
/// The opponent. Its level, stored under its stats' entity ID, drives its health, strength and speed; a knockout
/// raises the level, pays the player, speeds up its turns and respawns it stronger after a delay.
/// </summary>
public class Enemy : Entity
{
    /// <summary>Stored setting of the sound-effects switch: absent or 0 means sounds play.</summary>
    private const string SfxMutedKey = "sfxOn";

    private static readonly HostLocal<Action> s_onEnemyKilled = new();
    private static readonly HostLocal<Action> s_onEnemySpawnned = new();
    private static readonly HostLocal<Action<float>> s_windUpStarted = new();

    public float m_respawnWaitDuration;
    public Label? m_levelText;
    public SoundCue? m_spawnBellSound;
    public SoundCue? m_knockoutBellSound;
    public bool m_respawning;
    public float m_respawnTimer;
    public int m_currentLevel = -1;

    /// <summary>The scene's enemy, looked up on first use and remembered.</summary>
    public static Enemy? Instance => HostSingleton<Enemy>.Instance;

    /// <summary>Raised at the end of a knockout, after the new level is stored.</summary>
    public static event Action? OnEnemyKilled
    {
        add => s_onEnemyKilled.Update(h => h + value);
        remove => s_onEnemyKilled.Update(h => h - value);
    }

    /// <summary>Raised whenever an enemy spawns, also the first one as the scene opens.</summary>
    public static event Action? OnEnemySpawnned
    {
        add => s_onEnemySpawnned.Update(h => h + value);
        remove => s_onEnemySpawnned.Update(h => h - value);
    }

    /// <summary>Raised as a wind-up begins, with the game seconds until its blow lands: the cue a guard reads.</summary>
    public static event Action<float>? WindUpStarted
    {
        add => s_windUpStarted.Update(h => h + value);
        remove => s_windUpStarted.Update(h => h - value);
    }

    public int CurrentLevel
    {
        get
        {
            if (m_currentLevel == -1) m_currentLevel = StoredLevel;
            return m_currentLevel;
        }
    }

    /// <summary>Seconds per enemy turn at the current level.</summary>
    public float Speed => m_stats.m_speed?.GetFloatValue(CurrentLevel) ?? 0f;

    public bool M_Respawning => m_respawning;

    private int StoredLevel => StoredSettings.GetIntInRange(m_stats.m_entityID, 1, min: 0);

    protected override void Start()
    {
        base.Start();
        m_currentLevel = StoredLevel;
        ShowLevel();
    }

    protected override void Update()
    {
        if (GamePause.IsPaused) return;
        TickRegeneration();
        if (!m_respawning) return;
        m_respawnTimer -= Time.DeltaTime;
        if (m_respawnTimer > 0) return;
        ResetEntity();
        m_respawning = false;
    }

    public override void StartTelegraph()
    {
        base.StartTelegraph();
        if (m_canAttack && m_stats.m_telegraphAttacks)
            Notification.Raise(s_windUpStarted.Value, m_stats.TelegraphToHitDuration, nameof(WindUpStarted));
    }

    public override void ReceiveDamage(int damage)
    {
        base.ReceiveDamage(damage);
        DamageNumberManager.Instance?.DoEnemyDamageNumber(damage);
    }

    /// <summary>The knockout. Kill subscribers run before the level rises, so they see the level just beaten.</summary>
    public override void Kill()
    {
        m_isRecievingUppercut = true;
        if (m_isDead) return;
        // Guarded like the turn loops: a failing reaction must not leave the enemy down with no respawn coming.
        try { KnockOut(); }
        catch (Exception e)
        {
            Log.Exception(e, "enemy knockout");
            if (m_respawning) return;
            m_respawning = true;
            m_respawnTimer = m_respawnWaitDuration;
        }
    }

    private void KnockOut()
    {
        base.Kill();
        if (RecoveryManager.RecoveryActive) RecoveryManager.Instance?.SpeedUpRecovery(RecoverySource.Kill);

        var level = StoredLevel + 1;
        StoredSettings.SetInt(m_stats.m_entityID, level);
        m_currentLevel = level;
        if (quillonPlusSystem.Instance?.isSignedIn() == true) m_areaManager?.QLPlusFeedbackPopup(level);
        ShowLevel();

        if (TurnTimeCycleManager.Instance is { } turns)
        {
            turns.UpdateEnemySpeed();
            turns.RestartEnemyTimeCycle();
        }
        FightSound.Play(m_knockoutBellSound, Transform.Position);
        m_areaManager?.PlayKnockoutCheer();

        var player = Player.Instance;
        player?.GiveBonusStars(player.Stats.m_uppercutCurrencyMultiplier);
        m_respawning = true;
        m_respawnTimer = m_respawnWaitDuration;
        if (player is { m_playerAutoRegen.IsUnlocked: true })
        {
            var multiplier = RecoveryManager.Instance?.m_playerHealMultiplierOnKill ?? RecoveryManager.DefaultPlayerHealMultiplierOnKill;
            player.HealDamage((player.Stats.m_healthRegen?.GetValueFromSavedLevel() ?? 0) * multiplier);
        }
        EmitRoundChange(player);
        Notification.Raise(s_onEnemyKilled.Value, nameof(OnEnemyKilled));
        if (m_playerKnockedDown != null) m_playerKnockedDown.value = 0;
    }

    private void EmitRoundChange(Player? player)
    {
        var upgrades = UpgradeManager.Instance;
        var currency = CurrencyManager.Instance?.MainCurrency;
        FirebaseAnalyticsManager.Instance.EmitEvent(new on_round_change
        {
            currency = currency == null ? 0 : StoredSettings.GetInt(currency.m_ID, 0),
            current_strength_level = player?.m_currentStrength ?? 0,
            defence_level = StoredLevelOf(upgrades?.PlayerDefense),
            health_level = player?.m_currentHealth ?? 0,
            speed_level = StoredLevelOf(upgrades?.PlayerSpeed),
            player_knocked_down = m_playerKnockedDown?.value ?? 0,
        });
    }

    private static int StoredLevelOf(ScaleableStat? stat) => stat == null ? 0 : StoredSettings.GetInt(stat.m_saveID, 0);

    /// <summary>The end of the knockout flight: a body flies into the crowd and the next enemy may get a new look.</summary>
    public override void FinishedReceivingUppercut()
    {
        BodyManager.Instance?.SpawnBody(m_stats);
        if (m_stats.m_hasVariants) m_stats.GenerateNewSprite();
        m_isRecievingUppercut = false;
    }

    /// <summary>A spawn at the stored level, with the bell and the spawn notification.</summary>
    public override void ResetEntity()
    {
        ApplyLevel(StoredLevel);
        m_isDead = false;
        m_canAttack = true;
        ShowIdle(Look?.m_idleSprite);
        ReturnSpriteToStart();
        if (m_entityTransform != null) m_entityTransform.LocalEulerAngles = System.Numerics.Vector3.Zero;
        if (StoredSettings.GetInt(SfxMutedKey, 0) == 0) FightSound.Play(m_spawnBellSound, Transform.Position);
        ShowAreaName(true);
        if (Player.Instance is { } player) player.m_canAttack = true;
        UpdateHealthBar();
        m_isRecievingUppercut = false;
        Notification.Raise(s_onEnemySpawnned.Value, nameof(OnEnemySpawnned));
    }

    /// <summary>Moves the enemy to a level without a spawn: no bell, no notification.</summary>
    public void ResetLevel(int resetLevelNum)
    {
        StoredSettings.SetInt(m_stats.m_entityID, resetLevelNum);
        ApplyLevel(resetLevelNum);
        m_currentLevel = resetLevelNum;
        ShowLevel();
        UpdateHealthBar();
    }

    public void ResetLevel()
    {
        StoredSettings.SetInt(m_stats.m_entityID, 1);
        m_currentLevel = 1;
        ShowLevel();
        ResetEntity();
    }

    public void SetEnemyFillColor(Color color) => SetColor(color);

    private void ApplyLevel(int level)
    {
        m_maxHealth = m_currentHealth = m_stats.m_health?.GetValue(level) ?? m_maxHealth;
        m_currentStrength = m_stats.m_strength?.GetValue(level) ?? 0;
    }

    private void ShowLevel()
    {
        Span<char> digits = stackalloc char[11];
        if (m_levelText != null && m_currentLevel.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture))
            m_levelText.SetText(digits[..length]);
    }
}
