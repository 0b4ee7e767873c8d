using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Settings;
using Jabbo.Progression;

namespace Jabbo.Combat;

/// <summary>
/// A stat whose value and upgrade cost follow a level kept in the stored settings under <see cref="m_saveID"/>,
/// so every holder of a stat with that key sees the same level.
/// </summary>
public class ScaleableStat : ConfigAsset
{
    /// <summary>An income multiplier that applies once a level reaches <see cref="m_levelToReach"/>.</summary>
    [Serializable]
    public struct GatedMultiplier
    {
        public int m_levelToReach;
        public float m_multiplier;
    }

    public ScalingType m_scalingType = ScalingType.Linear;
    public int m_baseValue;
    public int m_maxValue;
    public int m_minValue = 99999;
    public int m_linearIncrease;
    public float m_logarithmicIncrease;
    public float m_exponentialIncrease;
    public bool m_raiseBaseToPowerOfIncrease;
    [Positive] public float m_divideValueBy = 1f;
    public float m_exponentialBaseMultiplier = 1f;
    public CurrencyConfig? m_upgradeCurrency;
    public float m_baseCost;
    public float m_costIncreasePower;
    public bool m_wasUpgradable;
    [RequiredField] public string m_saveID = "";

    public event Action? OnLevelUp;

    public int GetSavedLevel() => StoredSettings.GetIntInRange(m_saveID, 1, min: 0);

    public void LevelUp(int byLevels)
    {
        StoredSettings.SetInt(m_saveID, GetSavedLevel() + byLevels);
        Notification.Raise(OnLevelUp, nameof(OnLevelUp));
    }

    public void ResetLevel() => StoredSettings.SetInt(m_saveID, 1);

    public void ResetLevel(int roundNumber) => StoredSettings.SetInt(m_saveID, roundNumber);

    public int CalculateScaledValue(int level)
    {
        // Terms are summed in double precision so a steep curve clamps to its maximum instead of wrapping round;
        // the logarithm of 0 (minus infinity) still lands on the minimum.
        double v = m_scalingType switch
        {
            ScalingType.Linear => m_baseValue + (long)m_linearIncrease * level,
            ScalingType.Logarithmic => m_baseValue + Math.Floor(MathF.Log(m_logarithmicIncrease * level)),
            ScalingType.Exponential => Math.Floor(MathF.Exp(m_exponentialIncrease * level))
                                       + Math.Truncate(m_exponentialBaseMultiplier * m_baseValue),
            _ => throw new ArgumentOutOfRangeException(nameof(m_scalingType), m_scalingType, "unknown scaling type"),
        };
        if (double.IsNaN(v) || v < m_minValue) return m_minValue;
        if (v > m_maxValue) return m_maxValue;
        return (int)v;
    }

    public float CalculateScaledFloatValue(int level)
    {
        var v = m_scalingType switch
        {
            ScalingType.Linear => m_baseValue + (long)m_linearIncrease * level,
            ScalingType.Logarithmic => MathF.Log(m_logarithmicIncrease * level) + m_baseValue,
            ScalingType.Exponential when m_raiseBaseToPowerOfIncrease =>
                m_baseValue * MathF.Pow(m_exponentialBaseMultiplier, m_exponentialIncrease * level),
            ScalingType.Exponential => m_exponentialBaseMultiplier * m_baseValue + MathF.Exp(m_exponentialIncrease * level),
            _ => throw new ArgumentOutOfRangeException(nameof(m_scalingType), m_scalingType, "unknown scaling type"),
        };
        // A logarithm of a negative product is NaN, which no comparison catches; it counts as below the range.
        if (float.IsNaN(v) || v < m_minValue) return m_minValue;
        if (v > m_maxValue) return m_maxValue;
        return v;
    }

    public int GetValue(int level) => CalculateScaledValue(level);

    public int GetValueFromSavedLevel() => CalculateScaledValue(GetSavedLevel());

    public float GetFloatValue(int level) => CalculateScaledFloatValue(level) / m_divideValueBy;

    public float GetFloatValueFronSavedLevel() => CalculateScaledFloatValue(GetSavedLevel()) / m_divideValueBy;

    public int GetCost(int level)
    {
        var cost = MathF.Ceiling(MathF.Pow(m_baseCost * level, m_costIncreasePower));
        // A price beyond the integer range stays unaffordable rather than turning negative.
        if (float.IsNaN(cost)) return int.MaxValue;
        return cost >= int.MaxValue ? int.MaxValue : (int)cost;
    }

    public int GetCostFromSavedLevel() => GetCost(GetSavedLevel());

    public bool IsAffordable(int playerCurrencyAmount) => playerCurrencyAmount >= GetCostFromSavedLevel();
}
