using Jabbo.Combat;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Presentation;

namespace Jabbo.Progression;

/// <summary>
/// A currency: the stored keys of its balance and income level and the terms of its income formula.
/// Holds the authored data only for now; earning, spending and the income formula come with the currency feature.
/// </summary>
public class CurrencyConfig : ConfigAsset
{
    public string m_ID = "";
    public string m_levelID = "";
    public string m_displayName = "";
    public string m_levelDisplayName = "";
    public Sprite? m_displaySprite;
    public int m_baseIncome;
    public float m_baseMultiplier;
    public bool m_increaseIncomePerLevel;
    public int m_increasePerLevel;
    public int m_incomeDivider = 1;
    public bool m_plusPlayerDamage;
    public float m_recoveryReduction;
    public bool m_useGatedMultipliers;
    public ScaleableStat.GatedMultiplier[] m_gatedMultipliers = [];
    public int m_testLevel;
    public int m_workingInt;
    public int m_returnInt;
    public float m_selectedGateMultiplier;
    public float m_workingReduction;
}
