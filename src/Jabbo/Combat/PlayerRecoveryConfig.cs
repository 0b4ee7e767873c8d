using Jabbo.Engine.Assets;

namespace Jabbo.Combat;

/// <summary>Length of a knockout recovery, what shortens it, and how much the player is weakened meanwhile.</summary>
public class PlayerRecoveryConfig : ConfigAsset
{
    public int m_overallRecoveryTime;
    public int m_timeRecoveredOnAttack;
    public int m_timeRecoveredOnBlock;
    public int m_timeRecoveredOnKill;
    public float m_attackReduction;
    public float m_blockReduction;
}
