using Jabbo.Engine;
using Jabbo.Engine.Presentation;

namespace Jabbo.Combat;

/// <summary>Shows a fighter's idle sprite, and timed sprites (attack, hit, getting up) that fall back to it after a delay.</summary>
public class EntitySpriteHandler : Component
{
    public SpriteRenderer? m_spriteRenderer;
    public float m_damageToIdleDelay = 0.1f;
    public float m_attackToIdleDelay = 0.1f;
    public bool m_inDelay;
    public float m_currentDelay;
    public Sprite? m_currentIdleSprite;

    /// <param name="cancelDelay">Ends a running timed sprite now; without it the new idle sprite shows when it ends.</param>
    public void SetIdleSprite(Sprite? toSprite, bool instantlyApplyVisuals, bool cancelDelay)
    {
        m_currentIdleSprite = toSprite;
        if (instantlyApplyVisuals && m_spriteRenderer != null) m_spriteRenderer.Sprite = toSprite;
        if (cancelDelay) m_inDelay = false;
    }

    public void SetSprite(Sprite? toSprite, float delayToIdle)
    {
        if (m_spriteRenderer != null) m_spriteRenderer.Sprite = toSprite;
        m_currentDelay = delayToIdle;
        m_inDelay = true;
    }

    public void SetAttackSprite(Sprite? toSprite) => SetSprite(toSprite, m_attackToIdleDelay);

    public void SetDownedSprite(Sprite? toSprite) => SetSprite(toSprite, m_attackToIdleDelay);

    public void SetDamageSprite(Sprite? toSprite) => SetSprite(toSprite, m_damageToIdleDelay);

    protected override void Update()
    {
        if (!m_inDelay) return;
        if (m_currentDelay > 0)
        {
            m_currentDelay -= Time.DeltaTime;
            return;
        }
        if (m_spriteRenderer != null) m_spriteRenderer.Sprite = m_currentIdleSprite;
        m_inDelay = false;
    }
}
