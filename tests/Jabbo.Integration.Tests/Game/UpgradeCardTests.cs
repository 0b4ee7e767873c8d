/*
 * Starts the game with a balance of 170 and compares the look of the four upgrade cards as the
 * money changes: enough for damage alone, then enough for all, then none. Frames are run after
 * each change, since the cards are read only once they have had time to react.
 */
using Jabbo.Engine;
using Jabbo.Progression;
using Jabbo.Scenes.Game;

namespace Jabbo.Integration.Tests.Game;

/// <summary>An upgrade card shows whether the money buys it: framed in gold when it does, faded when it does not.</summary>
public sealed class UpgradeCardTests
{
    [Fact]
    public void Only_the_cards_the_balance_buys_are_framed_and_the_rest_fade_until_the_money_comes()
    {
        using var game = new GameSceneFixture(before: s => s.SetInt("Money", 170));
        game.RunFor(0.1f);
        var cards = GameObject.FindObjectsOfType<UpgradeAffordance>();
        Assert.Equal(4, cards.Count);
        // Sums up the cards as one line sorted by name, such as "DAMAGE Upgrade:framed/1.0", so
        // the result does not depend on the order in which they are found.
        string Looks() => string.Join(" ", cards.OrderBy(c => c.Name).Select(c =>
            $"{c.Name}:{(c.m_frame!.ActiveSelf ? "framed" : "plain")}/{c.m_group!.Alpha:0.0}"));
        var cheapest = UpgradeManager.Instance!.PlayerDamage!.GetCostFromSavedLevel();
        // Checks the premise first: if prices change, this message explains the failure better
        // than the comparison of looks.
        Assert.True(cheapest <= 170, $"the damage upgrade costs {cheapest}; the fixture's balance buys nothing");
        Assert.Equal("DAMAGE Upgrade:framed/1.0 DEFENCE Upgrade:plain/0.5 HEALTH Upgrade:plain/0.5 SPEED Upgrade:plain/0.5", Looks());

        var money = CurrencyManager.Instance!.MainCurrency!;
        CurrencyManager.Instance.AddMoneyFromTimeAwayInIdle(money, 100000);
        game.RunFor(0.1f);
        Assert.All(cards, c => Assert.True(c.m_frame!.ActiveSelf && c.m_group!.Alpha == 1f, Looks()));

        // Spending the exact saved balance leaves nothing, so no card can stay affordable.
        Assert.True(CurrencyManager.Instance.TrySpendCurrency(money.GetSavedCurrency(), money));
        game.RunFor(0.1f);
        Assert.All(cards, c => Assert.False(c.m_frame!.ActiveSelf, Looks()));
    }
}
