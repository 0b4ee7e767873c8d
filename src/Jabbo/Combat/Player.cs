using System.Collections;
using System.Numerics;
using Jabbo.Account.Core;
using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Engine.Presentation.Effects;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;
using Jabbo.Engine.Tweening;
using Jabbo.Progression;

namespace Jabbo.Combat;

/// <summary>
/// The player's fighter: hits and the finishing uppercut, the guard with its perfect-block window, money per hit
/// and bonuses, health kept across runs, and the hand-over to the knockout recovery. Its health, damage and
/// defence follow the upgrade stats rather than levels of its own.
/// </summary>
public class Player : Entity
{
    /// <summary>Id of the scene's camera tween restarted by every uppercut.</summary>
    public const string UppercutCameraTweenId = "UppercutCam";

    private static readonly HostLocal<Action<int>> s_attacked = new();
    private static readonly HostLocal<Action> s_perfectBlocked = new();
    private static readonly HostLocal<Action<int, bool>> s_receivedDamage = new();

    // Keys of the player's slow motions at the game clock.
    private readonly object _uppercutSlowMotion = new(), _perfectBlockSlowMotion = new();

    public bool m_debugAlwaysDefend;
    public float m_perfectBlockTimeWindow = 0.5f;
    public float m_perfectBlockDefenseMultiplier = 2f;
    public float m_cameraShakeDelay;
    public float m_cameraShakeDuration;
    public float m_cameraShakeAmount;
    public float m_cameraShakeDelayUppercut;
    public float m_cameraShakeDurationUppercut;
    public float m_cameraShakeAmountUppercut;
    public bool m_isDefending;
    public float m_defenseReleaseTime;
    public float m_previousDefenseReleaseTime;
    public bool m_loaded;
    public bool m_isUppercutting;
    public string m_currentHealthSaveID = "P_CurrentHealth";
    public float m_damagedPoseTime;
    public float m_attackPoseTime;
    public Sequence? m_fallbackToIdleSequence;
    public float m_attackPoseTimer;
    public float m_damagedPoseTimer;
    public ParticleSystem? m_flurryAttackParticleSystem;
    public SoundCue? m_hitReviveSound;
    public SoundCue? m_perfectBlockSound;
    public Label? bonusCurrency;
    public int currentMultiplier;
    private bool _holdingAttackPose;
    private ReturnShape _returnShape;

    public static Player? Instance => HostSingleton<Player>.Instance;

    /// <summary>Raised with the damage of every hit the player lands.</summary>
    public static event Action<int>? Attacked
    {
        add => s_attacked.Update(h => h + value);
        remove => s_attacked.Update(h => h - value);
    }

    public static event Action? PerfectBlocked
    {
        add => s_perfectBlocked.Update(h => h + value);
        remove => s_perfectBlocked.Update(h => h - value);
    }

    /// <summary>Raised with the damage taken (0 when a block absorbed it all) and whether the hit was blocked.</summary>
    public static event Action<int, bool>? ReceivedDamage
    {
        add => s_receivedDamage.Update(h => h + value);
        remove => s_receivedDamage.Update(h => h - value);
    }

    public bool IsDefending => m_isDefending;
    public bool IsUppercutting => m_isUppercutting;

    private static bool Recovering => RecoveryManager.RecoveryActive;
    private static PlayerRecoveryConfig? RecoveryConfig => RecoveryManager.Instance?.m_recoveryConfig;
    private static bool FlurryActive => FlurrySkill.Instance is { IsActive: true };

    protected override void Awake()
    {
        m_haveReceiveDamageAnimation = m_damageReceivedShakeAnimation != null;
        if (m_spriteTransform != null) m_startPosition = m_spriteTransform.LocalPosition;
        ResetEntity();
        LoadPlayer();
    }

    protected override void Start()
    {
        base.Start();
        HostSingleton<Player>.Register(this);
        RecoveryManager.OnPlayerRecovered += ResetEntity;
        StartHealOverTime();
        m_healTimer /= 2;
        if (quillonPlusSystem.Instance is { } account)
        {
            account.pauseGameInteraction += PauseGameInteraction;
            account.unpauseGameInteraction += UnpauseGameInteraction;
        }
        m_fallbackToIdleSequence = BuildFallbackToIdle().SetAutoKill(false).Paused();
        m_uppercutSequence = BuildUppercut().SetAutoKill(false).Paused();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        RecoveryManager.OnPlayerRecovered -= ResetEntity;
        if (quillonPlusSystem.Instance is { } account)
        {
            account.pauseGameInteraction -= PauseGameInteraction;
            account.unpauseGameInteraction -= UnpauseGameInteraction;
        }
        m_fallbackToIdleSequence?.Kill();
        m_uppercutSequence?.Kill();
        // A slow motion cut short by the end of the scene must not slow the next one.
        Time.ReleaseScale(_uppercutSlowMotion);
        Time.ReleaseScale(_perfectBlockSlowMotion);
    }

    protected override void Update()
    {
        if (GamePause.IsPaused) return;
        TickRegeneration();
        if (m_debugAlwaysDefend && !m_isDefending) ToggleDefend(true);
        m_attackPoseTimer -= Time.DeltaTime;
        // Once, when the pose runs out: the move back is one tween, not one begun anew every frame.
        if (_holdingAttackPose && m_attackPoseTimer <= 0)
        {
            _holdingAttackPose = false;
            MoveToIdleSpot();
        }
        m_damagedPoseTimer -= Time.DeltaTime;
    }

    public void ToggleDefend(bool isDefending)
    {
        if (!m_canAttack || GamePause.IsPaused) return;
        if (isDefending)
        {
            if (Recovering) return;
            m_isDefending = true;
        }
        else
        {
            m_isDefending = false;
            m_previousDefenseReleaseTime = m_defenseReleaseTime;
            m_defenseReleaseTime = Time.TimeSinceStart;
            if (Recovering) return;
        }
        ShowIdle(m_isDefending ? Look?.m_blockingSprite : Look?.m_idleSprite);
        if (m_isDefending) MoveToIdleSpot();
    }

    /// <summary>Damage of the next hit: the strength, weakened during a recovery.</summary>
    public int CurrentActiveStrength()
    {
        var reduction = RecoveryConfig?.m_attackReduction ?? 0;
        return Recovering && reduction != 0 ? (int)MathF.Floor((1 - reduction / 100f) * m_currentStrength) : m_currentStrength;
    }

    public override bool WillAttackBeFatal(Entity entityToAttack) => entityToAttack.m_currentHealth - CurrentActiveStrength() <= 0;

    public override void Attack(Entity entityToAttack)
    {
        if (!m_canAttack || m_isDefending || Recovering) return;
        if (m_stats.m_earnCurrencyOnAttack && m_stats.m_currencyToEarnOnAttack is { } currency)
            CurrencyManager.Instance?.EarnIncome(currency, 1);
        var flurry = FlurryActive;
        if (flurry)
        {
            MoveToAttackSpot();
            var sprites = Look?.m_altAttackingSprites ?? [];
            var i = m_attackSpriteIndex;
            m_attackSpriteIndex = i < 1 || i + 1 >= sprites.Length ? 1 : i + 1;
            if (m_attackSpriteIndex < sprites.Length) m_spriteHandler?.SetAttackSprite(sprites[m_attackSpriteIndex]);
            FightSound.Play(FlurrySkill.Instance?.M_FlurryPunches, Transform.Position);
        }
        else
        {
            var sprites = Look?.m_attackingSprites ?? [];
            if (sprites.Length > 0)
            {
                m_attackSpriteIndex = (m_attackSpriteIndex + 1) % sprites.Length;
                m_spriteHandler?.SetAttackSprite(sprites[m_attackSpriteIndex]);
            }
            MoveToAttackSpot();
        }
        if (m_useParticles)
        {
            if (flurry) m_flurryAttackParticleSystem?.Play();
            else Replay(m_attackParticle);
        }
        var damage = CurrentActiveStrength();
        entityToAttack.ReceiveDamage(damage);
        Notification.Raise(s_attacked.Value, damage, nameof(Attacked));
    }

    /// <summary>The finish: slow motion, the camera move, and the enemy's knockout flight. Allowed during a recovery.</summary>
    public override void PerformUppercut(Entity entityToAttack)
    {
        if (!m_canAttack || m_isDefending) return;
        ShowAreaName(false);
        Time.RequestScale(_uppercutSlowMotion, 0.75f);
        entityToAttack.RecieveUppercut(CurrentActiveStrength());
        Tween.Restart(UppercutCameraTweenId);
        m_canAttack = false;
        m_isUppercutting = true;
        m_uppercutSequence?.Restart();
    }

    public override void ReceiveDamage(int damage)
    {
        var numbers = DamageNumberManager.Instance;
        if (FlurryActive)
        {
            numbers?.DoPlayerDefense(0, damage);
            return;
        }
        var defense = UpgradeManager.Instance?.PlayerDefense?.GetValueFromSavedLevel() ?? 0;
        var now = Time.TimeSinceStart;
        // The guard was lowered exactly once within the window before the hit; it need not be up now.
        var perfect = m_perfectBlockUnlockable is { IsUnlocked: true }
                      && MathF.Abs(m_defenseReleaseTime - now) <= m_perfectBlockTimeWindow
                      && MathF.Abs(m_previousDefenseReleaseTime - now) >= m_perfectBlockTimeWindow;
        if (perfect)
        {
            Replay(m_perfectBlockParticle);
            StartRoutine(PerfectBlockTimeSlow());
            defense = (int)MathF.Round(m_perfectBlockDefenseMultiplier * defense, MidpointRounding.ToEven);
            FightSound.Play(m_perfectBlockSound, Transform.Position);
            GiveBonusStars(m_stats.m_perfectBlockCurrencyMultiplier);
            Notification.Raise(s_perfectBlocked.Value, nameof(PerfectBlocked));
        }
        var blocked = perfect || m_isDefending;
        var cheers = m_areaManager?.m_currentArea;
        if (blocked)
        {
            var reduction = RecoveryConfig?.m_blockReduction ?? 0;
            if (Recovering && reduction != 0) defense = (int)MathF.Floor((1 - reduction / 100f) * defense);
            var rest = damage - defense;
            numbers?.DoPlayerDefense(0, damage - Math.Max(rest, 0));
            if (Recovering) RecoveryManager.Instance?.SpeedUpRecovery(RecoverySource.Block);
            if (!perfect) Replay(m_blockParticle);
            FightSound.Play(m_stats.m_onBlockSound, Transform.Position);
            FightSound.Play(cheers?.m_playerGotPunchedWhileBlockingCheer, Transform.Position);
            if (rest <= 0)
            {
                Notification.Raise(s_receivedDamage.Value, 0, true, nameof(ReceivedDamage));
                return;
            }
            damage = rest;
        }
        else
        {
            MoveToDamagedSpot();
            Replay(m_getHitParticle);
            FightSound.Play(cheers?.m_playerGotPunchedCheer, Transform.Position);
        }
        base.ReceiveDamage(damage);
        SaveCurrentHealth();
        numbers?.DoPlayerDamageNumber(damage);
        CameraShake.Shake(m_cameraShakeDelay, m_cameraShakeDuration, m_cameraShakeAmount);
        Notification.Raise(s_receivedDamage.Value, damage, blocked, nameof(ReceivedDamage));
    }

    /// <summary>Shows what the heal restored: nothing at full health, where a knockout's heal restores nothing.</summary>
    public override void HealDamage(int healAmount)
    {
        var before = m_currentHealth;
        base.HealDamage(healAmount);
        var restored = m_currentHealth - before;
        if (restored > 0) DamageNumberManager.Instance?.DoPlayerHealNumber(restored);
    }

    /// <summary>Knocked down: once the saved health is loaded, one more knockdown is counted and the recovery starts.</summary>
    public override void Kill()
    {
        base.Kill();
        if (!m_loaded) return;
        if (m_playerKnockedDown != null) m_playerKnockedDown.value++;
        RecoveryManager.Instance?.StartRecovery(-1);
    }

    public override void ResetEntity() => Refresh(healthFactor: null);

    /// <summary>Gets up keeping <paramref name="healthFactor"/> of the health it has (called right after a full reset).</summary>
    public void ResetAfterKO(float healthFactor) => Refresh(healthFactor);

    private void Refresh(float? healthFactor)
    {
        var upgrades = UpgradeManager.Instance;
        m_maxHealth = upgrades?.PlayerHealth?.GetValueFromSavedLevel() ?? m_maxHealth;
        if (m_loaded)
        {
            m_currentHealth = healthFactor is { } f ? (int)(m_currentHealth * f) : m_maxHealth;
            m_isDead = false;
        }
        m_currentStrength = upgrades?.PlayerDamage?.GetValueFromSavedLevel() ?? m_currentStrength;
        if (!m_isUppercutting)
        {
            ShowIdle(Look?.m_idleSprite);
            m_canAttack = true;
        }
        UpdateHealthBar();
    }

    /// <summary>Follows an upgrade: new maximum health and strength, the current health unchanged.</summary>
    public override void UpdateEntityStats()
    {
        var upgrades = UpgradeManager.Instance;
        m_maxHealth = upgrades?.PlayerHealth?.GetValueFromSavedLevel() ?? m_maxHealth;
        m_currentStrength = upgrades?.PlayerDamage?.GetValueFromSavedLevel() ?? m_currentStrength;
        UpdateHealthBar();
    }

    public void SaveCurrentHealth() => StoredSettings.SetInt(m_currentHealthSaveID, m_currentHealth);

    /// <summary>Reads the saved health; a saved knockout kills without counting a knockdown or starting a recovery.</summary>
    public void LoadPlayer()
    {
        m_currentHealth = StoredSettings.GetIntInRange(m_currentHealthSaveID, m_maxHealth, 0, m_maxHealth);
        if (m_currentHealth <= 0) Kill();
        m_loaded = true;
        UpdateHealthBar();
    }

    /// <summary>A tap on the knocked-down screen.</summary>
    public void SpeedUpRecovery()
    {
        RecoveryManager.Instance?.SpeedUpRecovery(RecoverySource.Attack);
        FightSound.Play(m_hitReviveSound, Transform.Position);
        if (Look?.m_altAttackingSprites is { Length: > 0 } alt) m_spriteHandler?.SetAttackSprite(alt[0]);
    }

    /// <summary>
    /// Shows a pending bonus of <paramref name="multiplier"/> incomes; it is paid when its popup's animation ends.
    /// A bonus still showing when the next one comes is paid first, so every bonus shown is paid.
    /// </summary>
    public void GiveBonusStars(int multiplier)
    {
        if (bonusCurrency != null) EarnIncomeAfterAnimation();
        currentMultiplier = multiplier;
        if (bonusCurrency == null) return;
        var income = m_stats.m_currencyToEarnOnAttack?.GetIncomeFromSavedLevel() ?? 0;
        Span<char> digits = stackalloc char[20];
        if (((long)multiplier * income).TryFormat(digits, out var length, default, System.Globalization.CultureInfo.InvariantCulture))
            bonusCurrency.SetText(digits[..length]);
        bonusCurrency.GameObject.SetActive(true);
    }

    /// <summary>Pays the pending bonus, once.</summary>
    public void EarnIncomeAfterAnimation()
    {
        var multiplier = currentMultiplier;
        currentMultiplier = 0;
        if (multiplier > 0 && m_stats.m_currencyToEarnOnAttack is { } currency) CurrencyManager.Instance?.EarnIncome(currency, multiplier);
    }

    public override void StartTelegraph()
    {
        if (!m_isDefending) base.StartTelegraph();
    }

    /// <summary>The player's hits need no wind-up.</summary>
    public void InstantAttackNoTelegraph() { }

    public void MoveToAttackSpot()
    {
        if (m_isUppercutting || m_damagedPoseTimer > 0) return;
        SetSortingOrder(4);
        m_fallbackToIdleSequence?.Pause();
        m_attackPoseTimer = m_attackPoseTime;
        _holdingAttackPose = true;
        if (m_spriteTransform != null) m_spriteTransform.LocalPosition = m_telegraphHitPosition;
    }

    public void MoveToIdleSpot()
    {
        if (m_isUppercutting) return;
        // The way back is the same move each time: replayed from where the sprite is, rebuilt only when it changed.
        var shape = new ReturnShape(m_spriteTransform, m_startPosition, m_stats.m_returnDuration, m_telegraphReturnEase);
        if (m_fallbackToIdleSequence is { IsActive: true } kept && shape == _returnShape)
        {
            kept.Replay();
            return;
        }
        m_fallbackToIdleSequence?.Kill();
        m_fallbackToIdleSequence = BuildFallbackToIdle().SetAutoKill(false);
    }

    private readonly record struct ReturnShape(Transform? Sprite, Vector3 Start, float Duration, Ease Ease);

    public void MoveToDamagedSpot()
    {
        if (m_isUppercutting) return;
        SetSortingOrder(2);
        ReturnSpriteToStart();
        m_damagedPoseTimer = m_damagedPoseTime;
    }

    /// <summary>Half-speed time for half a game second (one real second) after a perfect block.</summary>
    public IEnumerator PerfectBlockTimeSlow()
    {
        Time.RequestScale(_perfectBlockSlowMotion, 0.5f);
        yield return new WaitForSeconds(0.5f);
        Time.ReleaseScale(_perfectBlockSlowMotion);
    }

    public void SetPlayerFillColor(Color color) => SetColor(color);

    /// <summary>An account popup opened: it holds a pause of its own, which the tap-to-resume overlay cannot lift.</summary>
    public void PauseGameInteraction()
    {
        if (quillonPlusSystem.Instance is { } account) SettingsMenu.Instance.SetPause(account, true, true);
    }

    public void UnpauseGameInteraction()
    {
        if (quillonPlusSystem.Instance is not { } account) return;
        account.SetProfileButtonActive(false);
        HostSingleton<SettingsMenu>.Registered?.SetPause(account, false, false);
    }

    private Sequence BuildFallbackToIdle()
    {
        _returnShape = new ReturnShape(m_spriteTransform, m_startPosition, m_stats.m_returnDuration, m_telegraphReturnEase);
        var sequence = Tween.Sequence();
        if (m_spriteTransform != null)
            sequence.Append(m_spriteTransform.DOLocalMove(m_startPosition, m_stats.m_returnDuration).SetEase(m_telegraphReturnEase));
        return sequence;
    }

    private Sequence BuildUppercut()
    {
        var s = m_stats;
        var sequence = Tween.Sequence();
        if (m_spriteTransform == null) return sequence;
        sequence.Append(m_spriteTransform.DOLocalMove(m_uppercutPullPosition, s.m_uppercutPullDuration).SetEase(m_uppercutPullEase))
            .AppendCallback(() => SetSortingOrder(4))
            .AppendCallback(() => m_spriteHandler?.SetSprite(Look?.m_blockingSprite, s.UppercutHitToEndDuration))
            .Append(m_spriteTransform.DOLocalMove(m_uppercutHitPosition, s.m_uppercutHitDuration).SetEase(m_uppercutHitEase))
            .AppendCallback(() => m_spriteHandler?.SetSprite(Look?.m_uppercutSprite, s.UppercutHitToEndDuration));
        if (m_useParticles)
            sequence.AppendCallback(() =>
            {
                CameraShake.Shake(m_cameraShakeDelayUppercut, m_cameraShakeDurationUppercut, m_cameraShakeAmountUppercut);
                Time.RequestScale(_uppercutSlowMotion, 0.25f);
                Replay(m_uppercutParticle);
            });
        return sequence.AppendInterval(s.m_uppercutStayDuration)
            .AppendCallback(() => Time.ReleaseScale(_uppercutSlowMotion))
            .Append(m_spriteTransform.DOLocalMove(m_startPosition, s.m_uppercutEndDuration).SetEase(m_uppercutEndEase))
            .AppendCallback(() => m_isUppercutting = false)
            .AppendCallback(() => { if (!Recovering) ShowIdle(Look?.m_idleSprite); })
            .AppendCallback(() => SetSortingOrder(2));
    }
}
