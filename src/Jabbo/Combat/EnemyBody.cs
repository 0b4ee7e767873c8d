using Jabbo.Engine;
using Jabbo.Engine.Presentation;

namespace Jabbo.Combat;

/// <summary>A knocked-out enemy's body thrown into the crowd; pooled by <see cref="BodyManager"/>.</summary>
public class EnemyBody : Component
{
    public SpriteRenderer? m_spriteRenderer;
    public RigidbodySpinner2D? m_spinner;
    public bool m_isActive;

    public void SetBodyActive(Sprite? sprite)
    {
        m_isActive = true;
        if (m_spriteRenderer != null) m_spriteRenderer.Sprite = sprite;
        GameObject.SetActive(true);
        m_spinner?.SpinRandomSpeed();
    }

    /// <summary>Puts the body away and frees it for reuse.</summary>
    public void SetBodyInactive()
    {
        GameObject.SetActive(false);
        m_isActive = false;
    }
}
