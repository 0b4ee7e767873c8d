using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Settings;

namespace Jabbo.Progression;

/// <summary>
/// A currency: the stored keys of its balance and income level and the terms of its income formula. The balance
/// and the level live only in the stored settings, so every read goes to the store.
/// </summary>
public class CurrencyConfig : ConfigAsset
{
    private static readonly HostLocal<Action<CurrencyConfig, int>> s_balanceChanged = new();

    /// <summary>Raised after every earning and spending with the currency and its new balance; the upgrades follow it.</summary>
    public static event Action<CurrencyConfig, int>? BalanceChanged
    {
        add => s_balanceChanged.Update(h => h + value);
        remove => s_balanceChanged.Update(h => h - value);
    }

    [RequiredField] public string m_ID = "";
    [RequiredField] public string m_levelID = "";
    public string m_displayName = "";
    public string m_levelDisplayName = "";
    public Sprite? m_displaySprite;
    [NotNegative] public int m_baseIncome;
    public float m_baseMultiplier;
    public bool m_increaseIncomePerLevel;
    public int m_increasePerLevel;
    [NotNegative] public int m_incomeDivider = 1;
    public bool m_plusPlayerDamage;
    public float m_recoveryReduction;
    public bool m_useGatedMultipliers;
    public ScaleableStat.GatedMultiplier[] m_gatedMultipliers = [];

    /// <summary>
    /// The income of one payment at <paramref name="level"/>; every rounding on the way is a ceiling. It only
    /// reads the asset, which every caller shares.
    /// </summary>
    public int GetIncome(int level)
    {
        var income = m_baseIncome + (m_increaseIncomePerLevel ? level * m_increasePerLevel : 1);
        income = CeilToInt(m_baseMultiplier * income);

        if (m_useGatedMultipliers)
        {
            // The last gate reached in authored order wins, not the largest.
            var gateMultiplier = 1f;
            foreach (var gate in m_gatedMultipliers)
                if (gate.m_levelToReach <= level) gateMultiplier = gate.m_multiplier;
            income = CeilToInt(gateMultiplier * income);
        }

        var reduction = RecoveryManager.RecoveryActive ? 1f - m_recoveryReduction : 1f;
        var damage = m_plusPlayerDamage ? PlayerDamage() : 0;
        var divider = m_incomeDivider == 0 ? 1 : m_incomeDivider;
        return CeilToInt(reduction * ((float)income / divider + damage));
    }

    public int GetIncomeFromSavedLevel() => GetIncome(GetSavedLevel());

    public int GetSavedLevel() => StoredSettings.GetIntInRange(m_levelID, 1, min: 0);

    public int GetSavedCurrency() => StoredSettings.GetIntInRange(m_ID, 0, min: 0);

    public void Save(int currentAmount) => StoredSettings.SetInt(m_ID, currentAmount);

    /// <summary>Adds <paramref name="amount"/> (negative to spend); an overflowing sum stops at the largest balance.</summary>
    public void UpdateCurrency(int amount)
    {
        var balance = GetSavedCurrency();
        // Widened, so that an overflowing sum stops at the largest balance and spending never goes below nothing.
        Save((int)Math.Clamp((long)balance + amount, 0, int.MaxValue));
        Notification.Raise(s_balanceChanged.Value, this, GetSavedCurrency(), nameof(BalanceChanged));
    }

    public void LevelUp() => StoredSettings.SetInt(m_levelID, GetSavedLevel() + 1);

    public void Reset()
    {
        Save(0);
        StoredSettings.SetInt(m_levelID, 1);
    }

    private static int PlayerDamage()
    {
        if (Player.Instance is { } player) return player.m_currentStrength;
        var strength = Engine.GameObject.FindObjectOfType<Player>()?.Stats?.m_strength;
        return strength?.CalculateScaledValue(strength.GetSavedLevel()) ?? 0;
    }

    // Ceilings saturate so a runaway formula caps the income instead of wrapping it negative.
    private static int CeilToInt(float value)
    {
        var ceiling = MathF.Ceiling(value);
        if (float.IsNaN(ceiling)) return 0;
        if (ceiling >= int.MaxValue) return int.MaxValue;
        return ceiling <= int.MinValue ? int.MinValue : (int)ceiling;
    }
}
