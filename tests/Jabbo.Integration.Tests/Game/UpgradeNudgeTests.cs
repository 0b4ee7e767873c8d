using Jabbo.Engine;
using Jabbo.Progression;
using Jabbo.Scenes.Game.Progress;

namespace Jabbo.Integration.Tests.Game;

/// <summary>Money piling up unspent brings a hint at the upgrades, and spending it sends the hint away.</summary>
public sealed class UpgradeNudgeTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(400, false)] // about two of the cheapest upgrades: a player saving up is left alone
    [InlineData(5000, true)]
    public void The_hint_shows_while_the_money_would_buy_the_cheapest_upgrade_several_times(int money, bool shown)
    {
        // Past the first fight: the key legend that shares the hint's place is gone.
        using var game = new GameSceneFixture(before: s =>
        {
            s.SetInt("Money", money);
            s.SetInt(TutorialHints.LearnedKey, 1);
        });
        game.RunFor(0.1f);
        Assert.Equal(shown, GameObject.Find("Upgrade Nudge") is { ActiveSelf: true });
        if (!shown) return;

        // Spent as the buttons allow, the cheapest first, until nothing is affordable.
        var upgrades = UpgradeManager.Instance!;
        var stats = new[] { upgrades.PlayerDamage!, upgrades.PlayerDefense!, upgrades.PlayerHealth!, upgrades.PlayerSpeed! };
        var currency = stats[0].m_upgradeCurrency!;
        while (stats.Where(st => st.IsAffordable(currency.GetSavedCurrency())).MinBy(st => st.GetCostFromSavedLevel()) is { } next)
            upgrades.Upgrade(next);
        game.RunFor(0.1f);
        Assert.False(GameObject.Find("Upgrade Nudge") is { ActiveSelf: true });
    }
}
