using Jabbo.Engine.Assets;

namespace Jabbo.Progression;

/// <summary>The idle reward's content: what a second away is worth and the cap a long absence meets.</summary>
public class IdleRewardConfig : ConfigAsset
{
    [Positive] public float m_divideCurrencyBy = 4;
    public float m_minIdleTime = 10;
    /// <summary>The cap is drawn from this amount (inclusive) up to <see cref="m_maxRewardCap"/> (exclusive).</summary>
    public int m_minRewardCap = 48000;
    public int m_maxRewardCap = 52000;
}
