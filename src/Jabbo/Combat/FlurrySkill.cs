/*
 * Turns fight events into a gauge and the gauge into a timed state. Start listens to the fight if
 * the skill is unlocked, and otherwise waits for the unlock. The event handlers and the drain in
 * Update change the gauge through CurrentPoint, whose setter starts the flurry at the target.
 * While it is on, Update runs down the time instead, and DeactivateFlurry empties the gauge for
 * the next round.
 */
using Jabbo.Audio;
using Jabbo.Common;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Tweening;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Combat;

/// <summary>
/// The flurry, once unlocked: a gauge filled by the player's hits and perfect blocks and drained by unblocked hits
/// and time switches it on for a fixed time, during which the player cannot be hurt, strikes with the flurry's
/// punches and a background flashes with every hit. The fight consults <see cref="IsActive"/>.
/// </summary>
public class FlurrySkill : SceneSingleton<FlurrySkill>
{
    public GameObject? m_visual;
    public Image? m_fillAmount;
    public Unlockable? m_flurryUnlockable;
    public TweenAnimation[] m_flurryActiveAnimation = [];
    public SpriteRenderer? m_flurryBackground;
    /// <summary>The flashing background's colour; its alpha is the current flash level.</summary>
    public Color m_backgroundColor = Color.White;
    public float m_backgroundAlphaIncreaseOnAttack;
    public float m_backgroundAlphaDecreaseOverTime;
    public int m_pointsToReach = 20;
    public float m_pointDecreaseOverTime;
    public float m_flurryDuration = 5f;
    /// <summary>
    /// Added to the gauge, so it must be negative to drain it.
    /// </summary>
    public float m_pointDecreaseOnDamageReceived = -10;
    public float m_pointIncreaseOnPerfectBlock = 10;
    public bool m_resetPointOnDeath;
    /// <summary>
    /// Change it through CurrentPoint; a direct write skips the floor at 0 and the check that
    /// starts the flurry.
    /// </summary>
    public float m_currentPoint;
    public float m_flurryTimeLeft;
    public SoundCue? m_flurryActivated;
    public SoundCue? m_flurryPunches;

    /// <summary>
    /// Keeps the fight handlers from being added twice and tells OnDestroy whether there are any to
    /// remove.
    /// </summary>
    private bool _listening;

    /// <summary>The flurry is on.</summary>
    public bool IsActive { get; private set; }

    public SoundCue? M_FlurryPunches => m_flurryPunches;

    private bool Unlocked => m_flurryUnlockable is { IsUnlocked: true };

    /// <summary>The gauge; reaching the target switches the flurry on.</summary>
    public float CurrentPoint
    {
        get => m_currentPoint;
        set
        {
            m_currentPoint = MathF.Max(0f, value);
            // While the flurry is on, the value is stored but cannot start another. With a target
            // of 20, going from 19 to 20 is enough.
            if (IsActive || m_currentPoint < m_pointsToReach) return;
            ActivateFlurry();
            m_flurryActivated?.Play(AudioManager.Instance, Transform.Position);
        }
    }

    protected override void Start()
    {
        if (Unlocked) ListenToTheFight();
        else UnlockableManagager.OnSkillUnlocked += OnSkillUnlocked;
        m_visual?.SetActive(Unlocked);
        // Only the alpha is cleared; the configured colour stays for the flashes to come.
        m_backgroundColor = m_backgroundColor.WithAlpha(0f);
        if (m_flurryBackground != null) m_flurryBackground.Color = new Color(1, 1, 1, 0);
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was never added does nothing, so these two need no flag.
        UnlockableManagager.OnSkillUnlocked -= OnSkillUnlocked;
        SkillUnlockDisplay.OnPopupActivated -= OnSkillPopupActivated;
        if (_listening)
        {
            Player.Attacked -= OnPlayerAttacked;
            Player.ReceivedDamage -= OnPlayerReceivedDamage;
            Player.PerfectBlocked -= OnPlayerPerfectBlocked;
            Entity.OnEntityKilled -= OnEntityKilled;
        }
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (!Unlocked) return;
        var dt = Time.DeltaTime;
        // Fades in both states, so a flash still visible when the flurry ends dies away instead of
        // vanishing.
        SetFlash(m_backgroundColor.A - m_backgroundAlphaDecreaseOverTime * dt);
        if (IsActive)
        {
            // The clock stands still during the player's uppercut, so the long move does not use
            // up the flurry. Without a player it keeps running.
            if (Player.Instance is not { IsUppercutting: true }) m_flurryTimeLeft -= dt;
            if (m_flurryTimeLeft <= 0)
            {
                DeactivateFlurry();
                return;
            }
            // During the flurry the gauge image shows the time left instead of the points.
            if (m_fillAmount != null) m_fillAmount.FillAmount = m_flurryTimeLeft / m_flurryDuration;
            if (m_flurryBackground != null) m_flurryBackground.Color = m_backgroundColor;
            return;
        }
        // Goes through the setter, which stops the drain at 0.
        CurrentPoint = m_currentPoint - m_pointDecreaseOverTime * dt;
        if (m_fillAmount != null) m_fillAmount.FillAmount = m_pointsToReach > 0 ? m_currentPoint / m_pointsToReach : 0f;
        if (m_flurryBackground == null) return;
        // Switched off once the flash has faded; ActivateFlurry switches it on again.
        if (m_backgroundColor.A <= 0) m_flurryBackground.Enabled = false;
        else m_flurryBackground.Color = m_backgroundColor;
    }

    public void ActivateFlurry()
    {
        // A flurry already running is not extended or restarted.
        if (IsActive) return;
        IsActive = true;
        m_flurryTimeLeft = m_flurryDuration;
        if (m_flurryBackground != null) m_flurryBackground.Enabled = true;
        foreach (var animation in m_flurryActiveAnimation) animation?.DORestart();
    }

    public void DeactivateFlurry()
    {
        if (!IsActive) return;
        CurrentPoint = 0; // still on, so emptying the gauge cannot start it again
        IsActive = false;
        foreach (var animation in m_flurryActiveAnimation) animation?.DORewind();
    }

    public void OnPlayerAttacked(int damage)
    {
        // A hit is worth one point whatever its damage. During the flurry it brightens the
        // background instead and leaves the gauge alone.
        if (!IsActive) CurrentPoint = m_currentPoint + 1;
        else SetFlash(m_backgroundColor.A + m_backgroundAlphaIncreaseOnAttack);
    }

    public void OnPlayerPerfectBlocked()
    {
        if (!IsActive) CurrentPoint = m_currentPoint + m_pointIncreaseOnPerfectBlock;
        else SetFlash(m_backgroundColor.A + 2 * m_backgroundAlphaIncreaseOnAttack);
    }

    public void OnPlayerReceivedDamage(int damage, bool wasDefending)
    {
        // With -10, a gauge of 12 falls to 2 and one of 5 stops at 0. Guarded hits and hits during
        // the flurry cost nothing.
        if (!IsActive && !wasDefending) CurrentPoint = m_currentPoint + m_pointDecreaseOnDamageReceived;
    }

    public void OnEntityKilled(Entity entity)
    {
        // Empties the gauge only; a flurry in progress runs on until its time is up.
        if (entity is Player && m_resetPointOnDeath) CurrentPoint = 0;
    }

    /// <summary>The gauge counts from the unlock on; it appears with the unlock announcement.</summary>
    public void OnSkillUnlocked(Unlockable unlockable)
    {
        // The event also reports other skills, so the subscription stays until the flurry's own
        // unlock arrives.
        if (!ReferenceEquals(unlockable, m_flurryUnlockable)) return;
        UnlockableManagager.OnSkillUnlocked -= OnSkillUnlocked;
        SkillUnlockDisplay.OnPopupActivated += OnSkillPopupActivated;
        ListenToTheFight();
    }

    public void OnSkillPopupActivated(SkillUnlockDisplay skillUnlockDisplay)
    {
        m_visual?.SetActive(true);
        SkillUnlockDisplay.OnPopupActivated -= OnSkillPopupActivated;
    }

    private void ListenToTheFight()
    {
        if (_listening) return;
        _listening = true;
        Player.Attacked += OnPlayerAttacked;
        Player.ReceivedDamage += OnPlayerReceivedDamage;
        Player.PerfectBlocked += OnPlayerPerfectBlocked;
        Entity.OnEntityKilled += OnEntityKilled;
    }

    /// <summary>
    /// Keeps the alpha within 0 and 1, so quick hits cannot store up brightness: 0.9 plus 0.2 gives
    /// 1.
    /// </summary>
    private void SetFlash(float alpha) => m_backgroundColor = m_backgroundColor.WithAlpha(Math.Clamp(alpha, 0f, 1f));
}
