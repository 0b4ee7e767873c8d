using System.Collections;
using System.Numerics;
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

    /// <summary>
    /// Tilts the sprite by a random angle of up to <paramref name="strengthAngle"/> degrees and flushes it red, fading
    /// back to white over <paramref name="duration"/>. The position arguments are kept for callers and not used.
    /// </summary>
    public IEnumerator ShakeSprite(Vector3 basePosition, Vector3 strengthOffset, float strengthAngle, float duration)
    {
        var random = GameHost.Current.Random;
        var angle = random.Range(0.5f, strengthAngle);
        if (random.Value < 0.5f) angle = -angle;
        var sprite = m_spriteRenderer?.Transform;
        if (sprite != null) sprite.LocalEulerAngles = new Vector3(0, 180, angle);
        var c = 0.8f;
        for (var elapsed = 0f; elapsed < duration; elapsed += Time.DeltaTime)
        {
            if (!GamePause.IsPaused)
            {
                Tint(new Color(1, c, c));
                c = 0.9f + 0.1f * Math.Clamp(elapsed / duration, 0f, 1f);
            }
            yield return null;
        }
        Tint(Color.White);
        if (sprite != null) sprite.LocalEulerAngles = new Vector3(0, 180, 0);
    }

    private void Tint(Color color)
    {
        if (m_spriteRenderer != null) m_spriteRenderer.Color = color;
    }
}
