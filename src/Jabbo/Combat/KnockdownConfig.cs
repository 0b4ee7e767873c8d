using Jabbo.Engine.Assets;

namespace Jabbo.Combat;

/// <summary>One step of the get-up counter: the points to reach, the health kept and the gauge's drain.</summary>
public class KnockdownConfig : ConfigAsset
{
    [Positive] public int m_knockdownPointsToReach;
    [NotNegative] public float m_healthToGiveBack;
    [NotNegative] public int m_decreasePointOverTime;
}
