/*
 * Supplies the numbers, sounds and looks a fighter reads while it fights. The duration sums let
 * other code time itself against the moves without adding up the phases. The chosen variant is
 * kept in StoredSettings under m_spriteEntityID: GenerateNewSprite writes an index there and
 * SpriteVisuals reads it on each access, so assets with the same key share one choice.
 */
using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Settings;
using Jabbo.Progression;

namespace Jabbo.Combat;

/// <summary>A fighter's configuration: its scaled stats, its looks and the durations of its moves.</summary>
public class EntityStats : ConfigAsset
{
    public string m_entityID = "NewEntity";
    public bool m_useSpriteVisuals;
    public CharacterSpritesConfig? m_spriteVisuals;
    public bool m_hasVariants;
    public string m_spriteEntityID = "NewEntitySprite";
    public CharacterSpritesConfig[] m_spriteVariants = [];
    public ScaleableStat? m_health;
    public ScaleableStat? m_strength;
    public ScaleableStat? m_speed;
    public ScaleableStat? m_defense;
    public bool m_canDefend;
    public bool m_healOverTime;
    /// <summary>
    /// Seconds between heals, not heals per second: 0.5 gives two a second.
    /// </summary>
    [Positive] public float m_healRepeatRate = 0.5f;
    public ScaleableStat? m_healthRegen;
    public bool m_earnCurrencyOnAttack;
    public CurrencyConfig? m_currencyToEarnOnAttack;
    public int m_uppercutCurrencyMultiplier;
    public int m_perfectBlockCurrencyMultiplier;
    public bool m_telegraphAttacks;
    [NotNegative] public float m_telegraphPullDuration;
    [NotNegative] public float m_hitDuration;
    [NotNegative] public float m_hitStayDuration;
    [NotNegative] public float m_returnDuration;
    [NotNegative] public float m_uppercutPullDuration;
    [NotNegative] public float m_uppercutHitDuration;
    [NotNegative] public float m_uppercutStayDuration;
    [NotNegative] public float m_uppercutEndDuration;
    public SoundCue? m_onDamageSound;
    public SoundCue? m_onDeathSound;
    public SoundCue? m_onBlockSound;

    /// <summary>
    /// With phases of 0.3, 0.1, 0.2 and 0.4 seconds, the blow lands at 0.4, the rest takes 0.6 and
    /// the full move lasts 1.0.
    /// </summary>
    public float TelegraphToHitDuration => m_telegraphPullDuration + m_hitDuration;
    public float TelegraphFromHitDuration => m_hitStayDuration + m_returnDuration;
    public float TelegraphFullDuration => m_telegraphPullDuration + m_hitDuration + m_hitStayDuration + m_returnDuration;
    /// <summary>
    /// Counted from the moment the damage lands, so the pull and the hit are left out.
    /// </summary>
    public float UppercutHitToEndDuration => m_uppercutStayDuration + m_uppercutEndDuration;

    /// <summary>The look in force: the single look, or the variant whose index is stored under the sprite key.</summary>
    public CharacterSpritesConfig? SpriteVisuals
    {
        get
        {
            if (!m_hasVariants) return m_spriteVisuals;
            // Has to be ruled out before the clamp below, which would throw with an upper bound of
            // -1.
            if (m_spriteVariants.Length == 0)
            {
                Log.Error($"no sprite variants for: {name}");
                return m_spriteVisuals;
            }
            var i = StoredSettings.GetInt(m_spriteEntityID, 0);
            if (i >= m_spriteVariants.Length)
                Log.Error($"index was too high for enemy: {name},with spriteEntityID:{m_spriteEntityID}");
            // An index out of range still yields a look: with 5 variants a stored 7 gives the last
            // one, index 4, and a negative index gives the first.
            return m_spriteVariants[Math.Clamp(i, 0, m_spriteVariants.Length - 1)];
        }
    }

    /// <summary>Draws the next look; the draw stops one short of the last variant, which only a stored index reaches.</summary>
    public void GenerateNewSprite() =>
        StoredSettings.SetInt(m_spriteEntityID, GameHost.Current.Random.Range(0, m_spriteVariants.Length - 1));
}
