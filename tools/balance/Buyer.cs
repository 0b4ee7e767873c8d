using Jabbo.Combat;
using Jabbo.Engine.Settings;
using Jabbo.Progression;

namespace Jabbo.Balance;

/// <summary>Spends the scripted player's money the way its strategy says, through the upgrade manager as a button would.</summary>
internal static class Buyer
{
    public static void Spend(Strategy strategy, UpgradeManager upgrades, Enemy enemy)
    {
        if (strategy.Buying == Buying.Never) return;
        // One purchase a frame, as fast as a player can press.
        var pick = strategy.Buying == Buying.Cheapest ? Cheapest(upgrades) : BestValue(strategy, upgrades, enemy);
        if (pick == null || pick.m_upgradeCurrency is not { } money) return;
        if (money.GetSavedCurrency() >= pick.GetCostFromSavedLevel()) upgrades.Upgrade(pick);
    }

    private static IEnumerable<ScaleableStat> Buyable(UpgradeManager upgrades) =>
        new[] { upgrades.PlayerDamage, upgrades.PlayerHealth, upgrades.PlayerDefense, upgrades.PlayerSpeed }
            .OfType<ScaleableStat>().Where(UpgradeManager.NextLevelChangesSomething);

    private static ScaleableStat? Cheapest(UpgradeManager upgrades) =>
        Buyable(upgrades).MinBy(s => s.GetCostFromSavedLevel());

    /// <summary>The stat whose next level adds the most to the fight per coin: saves up for it if need be.</summary>
    private static ScaleableStat? BestValue(Strategy strategy, UpgradeManager upgrades, Enemy enemy) =>
        Buyable(upgrades).MaxBy(s => Gain(strategy, upgrades, enemy, s) / s.GetCostFromSavedLevel());

    /// <summary>Every purchase also raises the income of each later hit, whichever stat it buys.</summary>
    private static double Gain(Strategy strategy, UpgradeManager upgrades, Enemy enemy, ScaleableStat stat)
    {
        var money = stat.m_upgradeCurrency!;
        var incomeLevel = StoredSettings.GetInt(money.m_levelID, 1);
        var income = money.GetIncome(incomeLevel);
        return StatGain(strategy, upgrades, enemy, stat) + (money.GetIncome(incomeLevel + 1) - income) / (double)Math.Max(1, income);
    }

    private static double StatGain(Strategy strategy, UpgradeManager upgrades, Enemy enemy, ScaleableStat stat)
    {
        var level = stat.GetSavedLevel();
        if (stat == upgrades.PlayerSpeed)
        {
            // The first level starts the automatic attacks; each further one shortens their interval.
            var now = level > 1 ? 1 / stat.GetFloatValue(level) : 0;
            return (1 / stat.GetFloatValue(level + 1) - now) / (strategy.TapsPerSecond + now);
        }
        double current = stat.GetValue(level), next = stat.GetValue(level + 1);
        if (stat == upgrades.PlayerDefense)
        {
            // Defence only counts behind a raised guard, measured against the blow it absorbs.
            if (strategy.Guarding == Guarding.Never) return 0;
            var blow = Math.Max(1, enemy.Stats.m_strength?.GetValue(enemy.CurrentLevel) ?? 1);
            return (Math.Min(next, blow) - Math.Min(current, blow)) / blow;
        }
        return (next - current) / Math.Max(1, current);
    }
}
