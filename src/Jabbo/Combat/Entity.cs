/*
 * Runs a fighter's life from stats to death. Awake records the sprite's resting place and calls
 * ResetEntity, which loads health and strength from m_stats. Blows go from Attack or
 * PerformUppercut on one fighter to ReceiveDamage or RecieveUppercut on the other; at zero health,
 * Kill marks the death and raises the events. The telegraph and uppercut sequences move the same
 * sprite transform, so an uppercut kills the telegraph before it starts its own. A pause freezes
 * both sequences and holds back the regeneration timer that Update drives.
 */
using System.Collections;
using System.Numerics;
using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.Tweening;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Combat;

/// <summary>
/// Common base of the two fighters: health, strength and death, the health bar, the telegraphed strike, the
/// uppercut moves of both sides and regeneration. Build the object inactive, wire its fields, then activate it:
/// creation reads the stats and the sprite.
/// </summary>
public class Entity : Component
{
    /// <summary>
    /// Holds the handlers behind the static OnEntityKilled event; Kill reads them from here when it
    /// raises it.
    /// </summary>
    private static readonly HostLocal<Action<Entity>> s_onEntityKilled = new();

    public string m_entityID = "NewEntity";
    public Transform? m_entityTransform;
    public EntitySpriteHandler? m_spriteHandler;
    public EntityStats m_stats = null!;
    /// <summary>
    /// Fills the bar by the health lost: at 30 of 40 the fill is 0.25 instead of 0.75.
    /// </summary>
    public bool m_invertHealthBarFill;
    public Image? m_healthBar;
    public Label? m_healthText;
    public Transform? m_spriteTransform;
    public SpriteRenderer? m_spriteRenderer;
    /// <summary>Restarted on every non-fatal hit, completed on death.</summary>
    public TweenAnimation? m_damageReceivedShakeAnimation;
    public bool m_useParticles;
    public GameObject? m_attackParticle;
    public GameObject? m_uppercutParticle;
    public GameObject? m_getHitParticle;
    public GameObject? m_blockParticle;
    public GameObject? m_perfectBlockParticle;
    public Ease m_telegraphPullEase = Ease.OutQuad;
    public Vector3 m_telegraphPullPosition;
    public Ease m_telegraphHitEase = Ease.InQuad;
    public Vector3 m_telegraphHitPosition;
    public Ease m_telegraphReturnEase = Ease.OutQuad;
    public bool m_isRecievingUppercut;
    public Ease m_uppercutPullEase = Ease.OutQuad;
    public Vector3 m_uppercutPullPosition;
    public Ease m_uppercutHitEase = Ease.InQuad;
    public Vector3 m_uppercutHitPosition;
    public Ease m_uppercutEndEase = Ease.OutQuad;
    public Vector3 m_uppercutEndPosition;
    /// <summary>Chance in percent that a non-fatal hit also plays the area's punch cheer.</summary>
    public float howOftenToPlayPunchSound;
    public AreaManager? m_areaManager;
    public IntVariable? m_playerKnockedDown;
    public Unlockable? m_playerAutoRegen;
    public Unlockable? m_flurry;
    public Unlockable? m_perfectBlockUnlockable;
    public bool m_isDead;
    public bool m_canAttack = true;
    /// <summary>
    /// Starts at 1 and not 0 because it is a divisor in HealthPercent and UpdateHealthBar, and it
    /// is the health ResetEntity falls back on when the stats have no health entry.
    /// </summary>
    public int m_maxHealth = 1;
    public int m_currentHealth;
    public int m_currentStrength;
    public bool m_isHealingOverTime;
    public float m_healTimer;
    /// <summary>
    /// The sprite's local position as found in Awake. The telegraph and the attacker's uppercut end
    /// here, and ResetEntity puts the sprite back here.
    /// </summary>
    public Vector3 m_startPosition;
    public Sequence? m_telegraphSequence;
    public Sequence? m_uppercutSequence;
    public int m_attackSpriteIndex;
    /// <summary>
    /// Set by a pause only if the sequence was playing then, so that resuming does not start one
    /// that had already finished or stopped.
    /// </summary>
    public bool m_resumeTelegraphSequence;
    public bool m_resumeUpperCutSequence;
    /// <summary>
    /// Decided once in Awake: a shake animation assigned after that is not played.
    /// </summary>
    public bool m_haveReceiveDamageAnimation;
    /// <summary>
    /// The inputs m_telegraphSequence was built from, compared in StartTelegraph to decide between
    /// replaying and rebuilding.
    /// </summary>
    private TelegraphShape _telegraphShape;

    /// <summary>Raised when this fighter is killed.</summary>
    public event Action? OnThisEntityKilled;

    /// <summary>Raised for any fighter killed, after its own <see cref="OnThisEntityKilled"/>.</summary>
    public static event Action<Entity>? OnEntityKilled
    {
        add => s_onEntityKilled.Update(h => h + value);
        remove => s_onEntityKilled.Update(h => h - value);
    }

    public Unlockable? Flurry => m_flurry;
    public string EntityID => m_entityID;
    public int CurrentHealth => m_currentHealth;
    /// <summary>
    /// The cast comes before the division; in whole numbers 3 of 4 would give 0 and not 0.75.
    /// </summary>
    public float HealthPercent => (float)m_currentHealth / m_maxHealth;
    public string HealthString => $"{m_currentHealth}/{m_maxHealth}";
    public int CurrentStrength => m_currentStrength;
    public bool CanAttack { get => m_canAttack; set => m_canAttack = value; }
    public EntityStats Stats => m_stats;

    /// <summary>
    /// Looked up through the stats on each read, so a newly stored variant is picked up the next
    /// time a sprite or sound is needed.
    /// </summary>
    protected CharacterSpritesConfig? Look => m_stats?.SpriteVisuals;

    protected override void Awake()
    {
        m_spriteHandler?.SetIdleSprite(Look?.m_idleSprite, instantlyApplyVisuals: true, cancelDelay: false);
        // Must come before ResetEntity, which moves the sprite to m_startPosition and would
        // otherwise send it to the zero position.
        if (m_spriteTransform != null) m_startPosition = m_spriteTransform.LocalPosition;
        ResetEntity();
        m_haveReceiveDamageAnimation = m_damageReceivedShakeAnimation != null;
    }

    protected override void Start() => SettingsMenu.OnGamePauseChanged += OnOnGamePauseChanged;

    protected override void OnDestroy()
    {
        SettingsMenu.OnGamePauseChanged -= OnOnGamePauseChanged;
        // The telegraph is built with auto-kill off, so it has to be killed here rather than by
        // reaching its end.
        m_telegraphSequence?.Kill();
    }

    protected override void Update() => TickRegeneration();

    /// <summary>Counts down to the next regeneration tick, unless paused, dead or not regenerating.</summary>
    protected void TickRegeneration()
    {
        if (GamePause.IsPaused || m_isDead || !m_isHealingOverTime) return;
        m_healTimer -= Time.DeltaTime;
        if (m_healTimer > 0) return;
        // Restarts from the full interval and drops any overshoot: with a rate of 0.5, a timer
        // that reaches -0.02 goes back to 0.5, not 0.48. A long frame therefore gives one heal,
        // not several.
        m_healTimer = m_stats.m_healRepeatRate;
        HealSelf();
    }

    /// <summary>
    /// Brings the fighter back to full health, alive and able to attack. A missing health stat
    /// keeps the present maximum, while a missing strength stat gives 0. The bar is updated last
    /// because it shows the new values.
    /// </summary>
    public virtual void ResetEntity()
    {
        m_maxHealth = m_currentHealth = m_stats.m_health?.GetValueFromSavedLevel() ?? m_maxHealth;
        m_currentStrength = m_stats.m_strength?.GetValueFromSavedLevel() ?? 0;
        m_isDead = false;
        m_canAttack = true;
        ShowIdle(Look?.m_idleSprite);
        ReturnSpriteToStart();
        if (m_entityTransform != null) m_entityTransform.LocalEulerAngles = Vector3.Zero;
        UpdateHealthBar();
    }

    public virtual void UpdateEntityStats() { }

    /// <summary>
    /// Moves the sprite only; the damage comes from a separate Attack call. With a pull of 0.3 and
    /// a hit of 0.1 seconds, the sprite arrives at the hit position 0.4 seconds in.
    /// </summary>
    public virtual void StartTelegraph()
    {
        if (!m_canAttack || !m_stats.m_telegraphAttacks || m_spriteTransform == null) return;
        var s = m_stats;
        var shape = new TelegraphShape(m_spriteTransform, m_telegraphPullPosition, m_telegraphHitPosition, m_startPosition,
            s.m_telegraphPullDuration, s.m_hitDuration, s.m_hitStayDuration, s.m_returnDuration,
            m_telegraphPullEase, m_telegraphHitEase, m_telegraphReturnEase);
        // Every wind-up is the same move, so it is built once and replayed until something about it changes.
        if (m_telegraphSequence is { IsActive: true } kept && shape == _telegraphShape)
        {
            kept.Replay();
            return;
        }
        // Two live sequences would pull the same transform in different directions, so the
        // outdated one goes before its successor is built.
        m_telegraphSequence?.Kill();
        _telegraphShape = shape;
        // Auto-kill is off so that the finished sequence stays active, which the replay check
        // above relies on.
        m_telegraphSequence = Tween.Sequence()
            .Append(m_spriteTransform.DOLocalMove(m_telegraphPullPosition, s.m_telegraphPullDuration).SetEase(m_telegraphPullEase))
            .Append(m_spriteTransform.DOLocalMove(m_telegraphHitPosition, s.m_hitDuration).SetEase(m_telegraphHitEase))
            .AppendInterval(s.m_hitStayDuration)
            .Append(m_spriteTransform.DOLocalMove(m_startPosition, s.m_returnDuration).SetEase(m_telegraphReturnEase))
            .SetAutoKill(false);
    }

    /// <summary>
    /// Lists the inputs of the telegraph sequence; record equality compares them all. An input
    /// added to the sequence must be added here too, or a change to it would go on replaying the
    /// old move.
    /// </summary>
    private readonly record struct TelegraphShape(Transform Sprite, Vector3 Pull, Vector3 Hit, Vector3 Start, float PullFor,
        float HitFor, float StayFor, float ReturnFor, Ease PullEase, Ease HitEase, Ease ReturnEase);

    public virtual void Attack(Entity entityToAttack)
    {
        if (!m_canAttack) return;
        var sprites = Look?.m_attackingSprites ?? [];
        if (sprites.Length > 0)
        {
            // Wraps before use because the look may have changed to one with fewer sprites: index
            // 3 with 2 sprites becomes 1. The step below then cycles 0, 1, 0, 1.
            m_attackSpriteIndex %= sprites.Length;
            m_spriteHandler?.SetAttackSprite(sprites[m_attackSpriteIndex]);
            m_attackSpriteIndex = (m_attackSpriteIndex + 1) % sprites.Length;
        }
        SetSortingOrder(3);
        if (m_useParticles) Replay(m_attackParticle);
        entityToAttack.ReceiveDamage(m_currentStrength);
    }

    /// <summary>
    /// Both fighters play their own sequence with their own stats. The damage lands at the
    /// receiver's timing, so the pull and hit durations of the two must agree for the blow to look
    /// joined up.
    /// </summary>
    public virtual void PerformUppercut(Entity entityToAttack)
    {
        KillTelegraph();
        entityToAttack.RecieveUppercut(m_currentStrength);
        m_canAttack = false;
        if (m_spriteTransform == null) return;
        var s = m_stats;
        // The last callback gives back the right to attack once the sprite is home; until then
        // Attack and StartTelegraph return at once.
        m_uppercutSequence = Tween.Sequence()
            .Append(m_spriteTransform.DOLocalMove(m_uppercutPullPosition, s.m_uppercutPullDuration).SetEase(m_uppercutPullEase))
            .Append(m_spriteTransform.DOLocalMove(m_uppercutHitPosition, s.m_uppercutHitDuration).SetEase(m_uppercutHitEase))
            .AppendInterval(s.m_uppercutStayDuration)
            .Append(m_spriteTransform.DOLocalMove(m_startPosition, s.m_uppercutEndDuration).SetEase(m_uppercutEndEase))
            .AppendCallback(() => m_canAttack = true);
        m_uppercutSequence.Restart();
    }

    /// <summary>The receiving side of an uppercut: lifted, struck at the blow (where the damage lands), then thrown.</summary>
    public virtual void RecieveUppercut(int damage)
    {
        KillTelegraph();
        m_canAttack = false;
        // With no sprite to move there is no sequence to carry the callbacks, so damage and the
        // finishing hook run immediately, in the order the sequence would use.
        if (m_spriteTransform == null)
        {
            ReceiveDamage(damage);
            FinishedReceivingUppercut();
            return;
        }
        var s = m_stats;
        // The damage callback is placed at an absolute time: a pull of 0.2 and a hit of 0.1
        // seconds put it at 0.3, before the stay begins. The sprite is left at
        // m_uppercutEndPosition with m_canAttack false; ResetEntity restores both.
        m_uppercutSequence = Tween.Sequence()
            .AppendCallback(() => SetSortingOrder(2))
            .Append(m_spriteTransform.DOLocalMove(m_uppercutPullPosition, s.m_uppercutPullDuration).SetEase(m_uppercutPullEase))
            .Append(m_spriteTransform.DOLocalMove(m_uppercutHitPosition, s.m_uppercutHitDuration).SetEase(m_uppercutHitEase))
            .InsertCallback(s.m_uppercutPullDuration + s.m_uppercutHitDuration, () => ReceiveDamage(damage))
            .AppendInterval(s.m_uppercutStayDuration)
            .Append(m_spriteTransform.DOLocalMove(m_uppercutEndPosition, s.m_uppercutEndDuration).SetEase(m_uppercutEndEase))
            .AppendCallback(FinishedReceivingUppercut);
        m_uppercutSequence.Restart();
    }

    public virtual void ReceiveDamage(int damage)
    {
        m_currentHealth -= damage;
        if (m_currentHealth <= 0)
        {
            // Health is floored before Kill so that the death handlers read 0: 5 health and 8
            // damage give -3, stored as 0. The bar is redrawn after those handlers, so it shows
            // whatever health they leave.
            m_currentHealth = 0;
            Kill();
        }
        else
        {
            // The draw runs from 0 to 99, so a setting of 25 passes for 0 to 24, which is 25
            // percent; 0 never plays and 100 always passes.
            var r = GameHost.Current.Random.Range(0, 100);
            if (howOftenToPlayPunchSound > r) FightSound.Play(m_areaManager?.m_currentArea?.m_punchCheer, Transform.Position);
            // The look's own sound takes precedence over the one in the stats, as it does for the
            // death sound in Kill.
            FightSound.Play(Look?.m_onDamageSound ?? m_stats.m_onDamageSound, Transform.Position);
            if (m_haveReceiveDamageAnimation) m_damageReceivedShakeAnimation?.DORestart();
        }
        UpdateHealthBar();
    }

    /// <summary>
    /// Without a regeneration stat this heals 0 and merely redraws the bar.
    /// </summary>
    public virtual void HealSelf() => HealDamage(m_stats.m_healthRegen?.GetValueFromSavedLevel() ?? 0);

    /// <summary>
    /// Surplus healing is lost: 95 plus 10 with a maximum of 100 gives 100. A dead fighter stays
    /// marked dead, since m_isDead is cleared by ResetEntity.
    /// </summary>
    public virtual void HealDamage(int healAmount)
    {
        m_currentHealth = Math.Min(m_currentHealth + healAmount, m_maxHealth);
        UpdateHealthBar();
    }

    public virtual void Kill()
    {
        // Set before the events are raised, so handlers already see the fighter as dead and
        // regeneration has stopped.
        m_isDead = true;
        if (m_haveReceiveDamageAnimation) m_damageReceivedShakeAnimation?.DOComplete();
        ShowIdle(Look?.m_defeatSprite);
        FightSound.Play(Look?.m_onDeathSound ?? m_stats.m_onDeathSound, Transform.Position);
        Notification.Raise(OnThisEntityKilled, nameof(OnThisEntityKilled));
        Notification.Raise(s_onEntityKilled.Value, this, nameof(OnEntityKilled));
    }

    /// <summary>
    /// Uses the same limit as ReceiveDamage, so a blow equal to the remaining health counts as
    /// fatal: 10 health against 10 strength is true.
    /// </summary>
    public virtual bool WillAttackBeFatal(Entity entityToAttack) => entityToAttack.m_currentHealth - m_currentStrength <= 0;

    /// <summary>
    /// Empty hook for subclasses, called last when an uppercut has been received, with or without a
    /// sprite.
    /// </summary>
    public virtual void FinishedReceivingUppercut() { }

    /// <summary>With per-tick regeneration the first tick comes after one interval; otherwise one heal comes at once.</summary>
    public void StartHealOverTime()
    {
        if (!m_stats.m_healOverTime) HealSelf();
        m_isHealingOverTime = true;
        // Starts a full interval, so time left over from an earlier run cannot bring the first
        // tick forward.
        m_healTimer = m_stats.m_healRepeatRate;
    }

    public void EndHealOverTime() => m_isHealingOverTime = false;

    /// <summary>
    /// Also a full reset: the fighter gets the new stats' health and strength and is no longer
    /// dead.
    /// </summary>
    public void SetNewStatConfig(EntityStats newStats)
    {
        m_stats = newStats;
        ResetEntity();
    }

    public void UpdateHealthBar()
    {
        var fraction = (float)m_currentHealth / m_maxHealth;
        if (m_healthBar != null) m_healthBar.FillAmount = m_invertHealthBarFill ? 1 - fraction : fraction;
        if (m_healthText == null) return;
        // Health changes with every blow and heal: the label takes the characters, unchanged ones cost nothing.
        Span<char> text = stackalloc char[2 * 11 + 1];
        // The buffer holds 23 characters: two integers of up to 11, sign included, and the slash.
        // The longest possible pair therefore fits.
        if (text.TryWrite($"{m_currentHealth}/{m_maxHealth}", out var length)) m_healthText.SetText(text[..length]);
    }

    /// <summary>The flash of a new area: black, then red, then back to normal.</summary>
    public IEnumerator ImpactFrameColorTween()
    {
        // Nothing happens until the returned iterator is run as a coroutine. White is the neutral
        // tint, so the last step shows the sprite in its own colours after about 0.1 seconds.
        SetColor(Color.Black);
        yield return new WaitForSeconds(0.0625f);
        SetColor(Color.Red);
        yield return new WaitForSeconds(0.041666668f);
        SetColor(Color.White);
    }

    /// <summary>Freezes the move sequences that are playing on a pause and resumes just those.</summary>
    public void OnOnGamePauseChanged(bool isPaused)
    {
        if (isPaused)
        {
            m_resumeTelegraphSequence = PauseIfPlaying(m_telegraphSequence);
            m_resumeUpperCutSequence = PauseIfPlaying(m_uppercutSequence);
            return;
        }
        if (m_resumeTelegraphSequence) m_telegraphSequence?.Play();
        if (m_resumeUpperCutSequence) m_uppercutSequence?.Play();
        m_resumeTelegraphSequence = m_resumeUpperCutSequence = false;
    }

    private static bool PauseIfPlaying(Sequence? sequence)
    {
        // The pattern also rejects null, so a move that was never started counts as not playing.
        if (sequence is not { IsActive: true, IsPlaying: true }) return false;
        sequence.Pause();
        return true;
    }

    /// <summary>
    /// Leaves the killed sequence in the field; StartTelegraph sees that it is no longer active and
    /// builds a new one.
    /// </summary>
    protected void KillTelegraph()
    {
        if (m_telegraphSequence is { IsActive: true }) m_telegraphSequence.Kill();
    }

    /// <summary>Makes <paramref name="sprite"/> the idle sprite at once, ending any timed sprite.</summary>
    protected void ShowIdle(Sprite? sprite) => m_spriteHandler?.SetIdleSprite(sprite, instantlyApplyVisuals: true, cancelDelay: true);

    protected void ReturnSpriteToStart()
    {
        if (m_spriteTransform != null) m_spriteTransform.LocalPosition = m_startPosition;
    }

    protected void SetSortingOrder(int order)
    {
        if (m_spriteRenderer != null) m_spriteRenderer.SortingOrder = order;
    }

    protected void SetColor(Color color)
    {
        if (m_spriteRenderer != null) m_spriteRenderer.Color = color;
    }

    protected void ShowAreaName(bool visible) => m_areaManager?.m_areaNameStayText?.GameObject.SetActive(visible);

    /// <summary>One-shot effects replay by switching their object off and on.</summary>
    protected static void Replay(GameObject? effect)
    {
        if (effect == null) return;
        effect.SetActive(false);
        effect.SetActive(true);
    }
}
