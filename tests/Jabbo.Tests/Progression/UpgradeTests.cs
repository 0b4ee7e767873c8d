/*
 * Tests buying upgrades: when buttons open and close, what a purchase changes, and what a reset
 * restores. Each test builds an UpgradeFixture, usually saves a balance, and starts it on the
 * host. From then on, changes of the balance make the upgrade manager compare it with the prices
 * and restyle buttons whose state has changed. The log is collected so that a refused stat can be
 * checked by its error message.
 */
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Progression;

namespace Jabbo.Tests.Progression;

public sealed class UpgradeTests : IDisposable
{
    /// <summary>
    /// The four stats with a button of their own. Regeneration is missing because it rises only
    /// with health, so the reset test appends it by hand.
    /// </summary>
    private static readonly string[] Ids = ["P_Damage", "P_Defense", "P_Health", "P_Speed"];
    private readonly GameHost _host = new(seed: 1);
    private readonly List<(LogLevel Level, string Message)> _log = new();

    public UpgradeTests()
    {
        Log.ConsoleEnabled = false;
        _host.Logged += (level, message) => _log.Add((level, message));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Start_with_too_little_money_disables_every_button_without_effects()
    {
        var f = new UpgradeFixture();
        // One coin below the cheapest price of 10, so no button may open.
        f.Coins.Save(9);
        f.Start(_host);

        foreach (var id in Ids)
        {
            var slot = f.Slots[id];
            Assert.False(slot.Button.Interactable);
            Assert.Equal(UpgradeFixture.Grey, slot.Star.Color);
            Assert.Equal(UpgradeFixture.Grey, slot.Text.Color);
            Assert.Equal(UpgradeFixture.NotAvailable, slot.Icon.Color);
            Assert.Equal(0, slot.Available.PlayCount);
            // m_wasUpgradable holds the last known state, against which later balance changes are
            // compared to decide on a restyle.
            Assert.False(f.StatOf(id).m_wasUpgradable);
        }
    }

    /// <summary>
    /// The balance starts at 0 and grows by 10 per call. Damage opens at 10 and defence at 20.
    /// Restyling damage again at 20 would replay its effect although nothing had changed for it.
    /// </summary>
    [Fact]
    public void Crossing_a_price_enables_that_button_once()
    {
        var f = new UpgradeFixture();
        f.Start(_host);
        var damage = f.Slots["P_Damage"];

        f.Currency.EarnIncome(f.Coins, 1); // 10: damage now affordable
        Assert.True(damage.Button.Interactable);
        Assert.Equal(Color.White, damage.Star.Color);
        Assert.Equal(Color.White, damage.Text.Color);
        Assert.Equal(UpgradeFixture.Available, damage.Icon.Color);
        Assert.Equal(1, damage.Available.PlayCount);
        Assert.False(f.Slots["P_Defense"].Button.Interactable);

        damage.Star.Color = new Color(0.1f, 0.2f, 0.3f); // a restyle would overwrite this
        f.Currency.EarnIncome(f.Coins, 1); // 20: defence joins, damage unchanged
        Assert.Equal(1, damage.Available.PlayCount);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), damage.Star.Color);
        Assert.True(f.Slots["P_Defense"].Button.Interactable);
        Assert.Equal(1, f.Slots["P_Defense"].Available.PlayCount);
    }

    /// <summary>
    /// A balance of 100 covers any single price. Damage leaves 90 and its next price is 20; speed
    /// leaves 60 and its next price is 80. A purchase also raises the coin's own income level from
    /// 1 to 2, apart from the level of the stat.
    /// </summary>
    [Theory]
    [InlineData("P_Damage", 10, "Level 2", "20")]
    [InlineData("P_Defense", 20, "Level 2", "40")]
    [InlineData("P_Speed", 40, "Level 2", "80")]
    [InlineData("P_Health", 30, "Level 2", "60")]
    public void A_purchase_spends_the_price_levels_the_stat_and_raises_the_income_level(string id, int price, string level, string cost)
    {
        var f = new UpgradeFixture();
        f.Coins.Save(100);
        f.Start(_host);
        var button = f.ButtonFor(id);
        Assert.Equal(("Level 1", price.ToString()), (button.m_levelText!.Text, button.m_costText!.Text));
        var raised = 0;
        // Subscribed after the start and before the purchase, so the count covers this one
        // level-up.
        f.StatOf(id).OnLevelUp += () => raised++;

        button.Upgrade();

        Assert.Equal(100 - price, f.Coins.GetSavedCurrency());
        Assert.Equal(2, f.StatOf(id).GetSavedLevel());
        Assert.Equal(1, raised);
        Assert.Equal(2, f.Coins.GetSavedLevel());
        Assert.Equal((level, cost), (button.m_levelText.Text, button.m_costText.Text));
        Assert.Equal(1, f.Slots[id].Purchase.PlayCount);
        // Health is the exception among the four: buying it lifts regeneration by one level at no
        // extra price.
        Assert.Equal(id == "P_Health" ? 2 : 1, f.StatOf("P_HealthRegen").GetSavedLevel());
    }

    /// <summary>
    /// With 45 coins even speed at 40 is affordable, so the four buttons start open. Buying speed
    /// leaves 5, below the cheapest price of 10, and the buttons of stats that were not bought have
    /// to close as well.
    /// </summary>
    [Fact]
    public void Spending_down_restyles_buttons_that_became_unaffordable()
    {
        var f = new UpgradeFixture();
        f.Coins.Save(45);
        f.Start(_host);
        Assert.All(Ids, id => Assert.True(f.Slots[id].Button.Interactable));

        f.Upgrades.UpgradeSpeed(); // 5 left: nothing affordable
        Assert.All(Ids, id => Assert.False(f.Slots[id].Button.Interactable));
        Assert.Equal(UpgradeFixture.NotAvailable, f.Slots["P_Damage"].Icon.Color);
        Assert.Equal(UpgradeFixture.Grey, f.Slots["P_Damage"].Text.Color);
    }

    /// <summary>
    /// The balance is one coin short of the health price of 30. The call goes straight to the
    /// manager, past the disabled button, so the manager has to check the money itself and leave
    /// regeneration and income level alone too.
    /// </summary>
    [Fact]
    public void Without_enough_money_a_purchase_changes_nothing()
    {
        var f = new UpgradeFixture();
        f.Coins.Save(29);
        f.Start(_host);

        f.Upgrades.UpgradeHealth();

        Assert.Equal(29, f.Coins.GetSavedCurrency());
        Assert.Equal(1, f.StatOf("P_Health").GetSavedLevel());
        Assert.Equal(1, f.StatOf("P_HealthRegen").GetSavedLevel());
        Assert.Equal(1, f.Coins.GetSavedLevel());
        Assert.Equal(0, f.Slots["P_Health"].Purchase.PlayCount);
    }

    /// <summary>
    /// Regeneration costs nothing in the fixture and the balance is 1000, so a lack of money cannot
    /// be the reason for the refusal. It is refused because it is not one of the four stats the
    /// manager knows.
    /// </summary>
    [Fact]
    public void An_unknown_stat_is_reported_and_nothing_is_bought()
    {
        var f = new UpgradeFixture();
        f.Coins.Save(1000);
        f.Start(_host);

        f.Upgrades.Upgrade(f.StatOf("P_HealthRegen"));

        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Message == "did not recognise stat:P_HealthRegen");
        Assert.Equal(1000, f.Coins.GetSavedCurrency());
    }

    /// <summary>
    /// The four purchases cost 10 + 30 + 20 + 40 = 100 of the 1000 coins, and the health purchase
    /// has raised regeneration too, so five levels have to return to one.
    /// </summary>
    [Fact]
    public void Reset_returns_all_five_stats_to_level_one_and_enabled_buttons_refresh()
    {
        var f = new UpgradeFixture();
        f.Coins.Save(1000);
        f.Start(_host);
        var damage = f.ButtonFor("P_Damage");
        var disabled = f.ButtonFor("P_Defense");
        f.Upgrades.UpgradeDamage();
        f.Upgrades.UpgradeHealth();
        f.Upgrades.UpgradeDefense();
        f.Upgrades.UpgradeSpeed();
        // The purchases went through the manager, not through these buttons, so both texts are
        // brought up to Level 2 by hand before one button is switched off.
        damage.UpdateText();
        disabled.UpdateText();
        disabled.GameObject.SetActive(false);

        f.Upgrades.ResetUpgrades();

        foreach (var id in Ids.Append("P_HealthRegen")) Assert.Equal(1, StoredSettings.GetInt(id));
        Assert.Equal(("Level 1", "10"), (damage.m_levelText!.Text, damage.m_costText!.Text));
        // A switched-off button does not react to the reset and keeps its old text, although the
        // stored level behind it is one again.
        Assert.Equal("Level 2", disabled.m_levelText!.Text);
    }
}
