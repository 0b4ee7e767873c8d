using System.Numerics;
using Jabbo.Engine.Assets;

namespace Jabbo.Combat;

/// <summary>How the fighters feel: the shake of a fighter that takes a hit, the camera shakes of the player's
/// blows, how long a pose holds, how soon a knocked-out enemy comes back, and how often a blow is heard.</summary>
public class FighterTuning : ConfigAsset
{
    public Vector3 m_hitShakeStrength;
    public float m_hitShakeDuration;
    public int m_hitShakeVibrato;
    public float m_cameraShakeDuration;
    public float m_cameraShakeAmount;
    public float m_cameraShakeDelayUppercut;
    public float m_cameraShakeDurationUppercut;
    public float m_cameraShakeAmountUppercut;
    public float m_attackPoseTime;
    public float m_damagedPoseTime;
    public float m_respawnWaitDuration;
    /// <summary>Seconds before a blow within which lowering the guard once is a perfect block.</summary>
    [Positive] public float m_perfectBlockTimeWindow = 0.5f;
    /// <summary>Chance in percent that a non-fatal hit also plays the area's punch cheer.</summary>
    public float m_punchCheerChance;
}
