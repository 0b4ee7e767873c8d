/*
 * Checks the shipped currency and upgrade configuration rather than values built in the test. The
 * constructor loads the config content into an AssetDatabase, and the tests fetch assets from it
 * by name. They check how assets refer to each other, how the first price compares with early
 * income, and how costs and values move with level, so a balance change in the files can fail here
 * without a code change.
 */
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Progression;

using Jabbo.Tests.Common;

namespace Jabbo.Tests.Progression;

/// <summary>The authored currency and upgrade files load and keep the economy's promises.</summary>
public sealed class ProgressionAssetsTests : IDisposable
{
    /// <summary>
    /// The order matters: the purchase key test compares the save keys with its expected list
    /// position by position.
    /// </summary>
    private static readonly string[] UpgradeStats = ["PlayerDamage", "PlayerDefense", "PlayerHealth", "PlayerSpeed"];
    private readonly GameHost _host = new(seed: 1);
    private readonly AssetDatabase _assets;

    public ProgressionAssetsTests()
    {
        Log.ConsoleEnabled = false;
        // Assets refer to each other across folders, so the whole configuration loads as the game loads it.
        _assets = ShippedContent.Load("config");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_upgrade_is_paid_in_money_under_its_purchase_key()
    {
        var money = _assets.Get<CurrencyConfig>("Money");
        var keys = UpgradeStats.Select(n => _assets.Get<ScaleableStat>(n)).Select(s => (s.m_saveID, s.m_upgradeCurrency)).ToArray();
        Assert.Equal(["P_Damage", "P_Defense", "P_Health", "P_Speed"], keys.Select(k => k.m_saveID));
        // The same instance is required, not an equal copy, so a reference inside a stat file has
        // to resolve to the object the database returns for Money.
        Assert.All(keys, k => Assert.Same(money, k.m_upgradeCurrency));
        Assert.NotNull(money.m_displaySprite);
    }

    [Fact]
    public void The_first_upgrade_is_paid_by_the_first_knockouts_and_every_price_rises_with_its_level()
    {
        var money = _assets.Get<CurrencyConfig>("Money");
        var cheapest = UpgradeStats.Min(n => _assets.Get<ScaleableStat>(n).GetCost(1));
        // One knockout of the first enemy: a hit's income per tap it takes, and the knockout bonus of ten.
        var enemyHealth = _assets.Get<ScaleableStat>("EnemyHealth").GetValue(1);
        // Whole-number division that rounds up, so a partly used last tap counts as a full one: 25
        // health against 10 damage gives 34 / 10 = 3 taps.
        var taps = (enemyHealth + _assets.Get<ScaleableStat>("PlayerDamage").GetValue(1) - 1) / _assets.Get<ScaleableStat>("PlayerDamage").GetValue(1);
        // With 3 taps and an income of 5, a knockout is worth 13 × 5 = 65, and the cheapest
        // upgrade would have to cost between 65 and 195, both ends included.
        var knockout = (taps + 10) * money.GetIncome(1);
        Assert.InRange(cheapest, knockout, 3 * knockout);

        foreach (var name in UpgradeStats)
        {
            var stat = _assets.Get<ScaleableStat>(name);
            // Neighbouring levels are compared up to 59 against 60. Prices have to rise strictly,
            // while the income check further down also accepts equal neighbours.
            for (var level = 1; level < 60; level++)
                Assert.True(stat.GetCost(level + 1) > stat.GetCost(level), $"{name} level {level + 1} is not dearer");
        }
        for (var level = 1; level < 60; level++) Assert.True(money.GetIncome(level + 1) >= money.GetIncome(level));
    }

    [Fact]
    public void Upgrades_make_the_fighter_stronger_and_faster()
    {
        Assert.True(_assets.Get<ScaleableStat>("PlayerDamage").GetValue(2) > _assets.Get<ScaleableStat>("PlayerDamage").GetValue(1));
        Assert.True(_assets.Get<ScaleableStat>("PlayerHealth").GetValue(2) > _assets.Get<ScaleableStat>("PlayerHealth").GetValue(1));
        // Speed improves downwards, so the level 30 value has to lie below the level 2 value. The
        // check at level 1000 demands a floor above 0.3, so many purchases cannot bring the value
        // to zero or below.
        var speed = _assets.Get<ScaleableStat>("PlayerSpeed");
        Assert.InRange(speed.GetFloatValue(2), 1f, 5f);
        Assert.True(speed.GetFloatValue(30) < speed.GetFloatValue(2));
        Assert.True(speed.GetFloatValue(1000) > 0.3f);
    }
}
