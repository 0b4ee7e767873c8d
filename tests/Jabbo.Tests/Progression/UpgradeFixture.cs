using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Tests.Progression;

/// <summary>A currency, the player's five stats priced in it, and an upgrade manager with all its visuals wired.</summary>
internal sealed class UpgradeFixture
{
    public static readonly Color Available = new(0, 1, 0);
    public static readonly Color NotAvailable = new(1, 0, 0);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public readonly CurrencyConfig Coins = new()
    {
        name = "coins", m_ID = "coins", m_levelID = "coins_level", m_baseIncome = 9, m_baseMultiplier = 1, m_incomeDivider = 1,
    };

    public readonly EntityStats Stats;
    public readonly CurrencyManager Currency;
    public readonly UpgradeManager Upgrades;
    public readonly Dictionary<string, Slot> Slots = new();

    /// <summary>The visuals of one stat's button.</summary>
    public sealed record Slot(Button Button, Image Star, Image Icon);

    public UpgradeFixture()
    {
        // Prices at level 1: damage 10, defence 20, health 30, speed 40; each doubles by level 2.
        Stats = new EntityStats
        {
            name = "player",
            m_strength = Stat("P_Damage", 10, baseValue: 5, increase: 5),
            m_defense = Stat("P_Defense", 20, baseValue: 1, increase: 1),
            m_health = Stat("P_Health", 30, baseValue: 80, increase: 20),
            m_speed = Stat("P_Speed", 40, baseValue: 30, increase: -2),
            m_healthRegen = Stat("P_HealthRegen", 0, baseValue: 0, increase: 1),
        };
        Currency = new GameObject("currency").AddComponent<CurrencyManager>();
        Currency.m_currencies.Add(new CurrencyManager.LiveCurrency { m_currency = Coins });

        var holder = new GameObject("upgrades");
        holder.SetActive(false);
        Upgrades = holder.AddComponent<UpgradeManager>();
        Upgrades.m_playerStats = Stats;
        Upgrades.upgradeAvailableColor = Available;
        Upgrades.upgradeNotAvailableColor = NotAvailable;
        Upgrades.greyColor = Grey;
        var m = Upgrades;
        (m.strengthButton, m.strengthStar, m.strengthIcon) = Wire("P_Damage");
        (m.defenceButton, m.defenceStar, m.defenceIcon) = Wire("P_Defense");
        (m.healthButton, m.healthStar, m.healthIcon) = Wire("P_Health");
        (m.speedButton, m.speedStar, m.speedIcon) = Wire("P_Speed");
    }

    public void Start(GameHost host)
    {
        Upgrades.GameObject.SetActive(true);
        host.Step(1f / 60);
    }

    public ScaleableStat StatOf(string id) => new[] { Stats.m_strength, Stats.m_defense, Stats.m_health, Stats.m_speed, Stats.m_healthRegen }
        .First(s => s!.m_saveID == id)!;

    private ScaleableStat Stat(string id, float baseCost, int baseValue, int increase) => new()
    {
        name = id, m_saveID = id, m_scalingType = ScalingType.Linear, m_baseValue = baseValue, m_linearIncrease = increase,
        m_minValue = -1000, m_maxValue = 100000, m_baseCost = baseCost, m_costIncreasePower = 1, m_upgradeCurrency = Coins,
    };

    private (Button, Image, GameObject) Wire(string id)
    {
        var button = new GameObject(id + " button").AddComponent<Button>();
        var star = new GameObject(id + " star").AddComponent<Image>();
        var icon = new GameObject(id + " icon").AddComponent<Image>();
        Slots[id] = new Slot(button, star, icon);
        return (button, star, icon.GameObject);
    }
}
