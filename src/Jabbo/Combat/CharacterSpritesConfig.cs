using Jabbo.Audio;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Presentation;

namespace Jabbo.Combat;

/// <summary>
/// One look of a fighter. Normal hits cycle <see cref="m_attackingSprites"/>; <see cref="m_altAttackingSprites"/>
/// holds the hit thrown while knocked down at 0 and the flurry punches from 1 on.
/// </summary>
public class CharacterSpritesConfig : ConfigAsset
{
    public Sprite? m_idleSprite;
    public Sprite? m_damageSprite;
    public Sprite? m_defeatSprite;
    public Sprite[] m_attackingSprites = [];
    public Sprite[] m_altAttackingSprites = [];
    public Sprite? m_blockingSprite;
    public Sprite? m_uppercutSprite;
    /// <summary>Sounds of this look; when set they take precedence over the fighter's own.</summary>
    public SoundCue? m_onDamageSound;
    public SoundCue? m_onDeathSound;
}
