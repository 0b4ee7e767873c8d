using Jabbo.Engine.Assets;

namespace Jabbo.Combat;

/// <summary>Base turn timers of the two fighters, in seconds.</summary>
public class TimeCycleConfig : ConfigAsset
{
    public bool m_usePlayerTurnTimerByDefault;
    [Positive] public float m_baseTurnTimerPlayer = 5f;
    [Positive] public float m_baseTurnTimerEnemy = 3f;
}
