/*
 * Follows purchases and income through to the player's fighter in a running fight. The constructor
 * prices four player stats at 10 in the fight's money before the fight starts. The tests then save
 * a balance, buy through the upgrade manager, and read the fighter's health, strength and damage
 * dealt.
 */
using Jabbo.Combat;
using Jabbo.Engine.Settings;
using Jabbo.Tests.Combat;

namespace Jabbo.Tests.Progression;

/// <summary>Purchases and income as the player's fighter feels them.</summary>
public sealed class UpgradePlayerTests : IDisposable
{
    private readonly FightFixture _fight = new() { WithTurns = false };

    public UpgradePlayerTests()
    {
        // Regeneration is left out because it is not bought by itself; its level rises with a
        // health purchase.
        foreach (var stat in new[] { _fight.PlayerHealth, _fight.PlayerDamage, _fight.PlayerDefense, _fight.PlayerSpeed })
        {
            stat.m_upgradeCurrency = _fight.Money;
            stat.m_baseCost = 10;
            stat.m_costIncreasePower = 1;
        }
        _fight.Start();
    }

    public void Dispose() => _fight.Dispose();

    /// <summary>
    /// The maximum grows by 10 and the current health by the same 10, so 60/100 becomes 70/110. The
    /// damage already taken stays; the purchase is no full heal.
    /// </summary>
    [Fact]
    public void A_health_purchase_arrives_filled_and_raises_regeneration()
    {
        var player = _fight.Player;
        player.ReceiveDamage(40);
        Assert.Equal((60, 100), (player.m_currentHealth, player.m_maxHealth));
        _fight.Money.Save(10);

        _fight.Upgrades.UpgradeHealth();

        Assert.Equal((70, 110), (player.m_currentHealth, player.m_maxHealth));
        Assert.Equal(2, _fight.PlayerRegen.GetSavedLevel());
        Assert.Equal("70/110", _fight.PlayerHealthText.Text);
        Assert.Equal(0, _fight.Money.GetSavedCurrency());
    }

    [Fact]
    public void A_damage_purchase_makes_the_next_hit_harder()
    {
        _fight.Money.Save(10);
        _fight.Upgrades.UpgradeDamage();

        Assert.Equal(15, _fight.Player.m_currentStrength);
        var before = _fight.Enemy.m_currentHealth;
        _fight.Attacks.PlayerAttack(false);
        Assert.Equal(before - 15, _fight.Enemy.m_currentHealth);
    }

    /// <summary>
    /// Strength is added after the division: 4 ÷ 2 + 10 = 12, whereas dividing the sum would give
    /// 14 ÷ 2 = 7.
    /// </summary>
    [Fact]
    public void Income_can_include_the_players_current_strength()
    {
        _fight.Money.m_plusPlayerDamage = true;
        _fight.Money.m_incomeDivider = 2;
        // (3 + 1) ÷ 2 + 10 strength
        Assert.Equal(12, _fight.Money.GetIncome(1));

        // Writing the key bypasses the purchase path, so the fighter has to reread its stats
        // before the income sees the level 3 strength of 20: 2 + 20 = 22.
        StoredSettings.SetInt("p_damage", 3);
        _fight.Player.UpdateEntityStats();
        Assert.Equal(22, _fight.Money.GetIncome(1));
    }
}
