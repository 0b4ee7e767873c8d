using Jabbo.Engine.Assets;

namespace Jabbo.Combat;

/// <summary>Length of a knockout recovery, what shortens it, and how much the player is weakened meanwhile.</summary>
public class PlayerRecoveryConfig : ConfigAsset
{
    [Positive] public int m_overallRecoveryTime;
    [NotNegative] public int m_timeRecoveredOnAttack;
    [NotNegative] public int m_timeRecoveredOnBlock;
    [NotNegative] public int m_timeRecoveredOnKill;
    public float m_attackReduction;
    public float m_blockReduction;
}
