/*
 * Builds the purchase set-up shared by the upgrade tests, along with a counter component that
 * stands for particle effects. The constructor creates the stats and a currency manager, then
 * wires an upgrade manager on an inactive object. A test saves a starting balance first and then
 * calls Start, which activates the manager and steps one frame so that it styles its buttons from
 * that balance. Slots keeps the wired visuals by save id for the assertions.
 */
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Tests.Progression;

/// <summary>A currency, the player's five stats priced in it, and an upgrade manager with all its visuals wired.</summary>
internal sealed class UpgradeFixture
{
    /// <summary>
    /// The three colours differ from each other and from white, so an assertion can tell which
    /// style was applied.
    /// </summary>
    public static readonly Color Available = new(0, 1, 0);
    public static readonly Color NotAvailable = new(1, 0, 0);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// One income is 9 + 1 = 10, exactly the first damage price, so each EarnIncome with a bonus of
    /// 1 brings another 10 coins.
    /// </summary>
    public readonly CurrencyConfig Coins = new()
    {
        name = "coins", m_ID = "coins", m_levelID = "coins_level", m_baseIncome = 9, m_baseMultiplier = 1, m_incomeDivider = 1,
    };

    public readonly EntityStats Stats;
    public readonly CurrencyManager Currency;
    public readonly UpgradeManager Upgrades;
    public readonly Dictionary<string, Slot> Slots = new();

    /// <summary>The visuals of one stat's button.</summary>
    public sealed record Slot(Button Button, Image Star, Label Text, Image Icon, EnableCounter Purchase, EnableCounter Available);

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
        // This entry has no label, so earning and spending have to work without a text to refresh.
        Currency.m_currencies.Add(new CurrencyManager.LiveCurrency { m_currency = Coins });

        var holder = new GameObject("upgrades");
        // The object is switched off before the component is added, so the manager does not come
        // to life while its references are still null.
        holder.SetActive(false);
        Upgrades = holder.AddComponent<UpgradeManager>();
        Upgrades.m_playerStats = Stats;
        Upgrades.upgradeAvailableColor = Available;
        Upgrades.upgradeNotAvailableColor = NotAvailable;
        Upgrades.greyColor = Grey;
        // The tuple order has to match the return of Wire. The last three values are all
        // GameObjects, so swapping the purchase and available effects would still compile and only
        // show up as wrong counts.
        var m = Upgrades;
        (m.strengthButton, m.strengthStar, m.strengthText, m.strengthIcon, m.strengthUpgradeParticleSystem, m.strengthUpgradePSAvailable) = Wire("P_Damage");
        (m.defenceButton, m.defenceStar, m.defenceText, m.defenceIcon, m.defenceUpgradeParticleSystem, m.defenceUpgradePSAvailable) = Wire("P_Defense");
        (m.healthButton, m.healthStar, m.healthText, m.healthIcon, m.healthUpgradeParticleSystem, m.healthUpgradePSAvailable) = Wire("P_Health");
        (m.speedButton, m.speedStar, m.speedText, m.speedIcon, m.speedUpgradeParticleSystem, m.speedUpgradePSAvailable) = Wire("P_Speed");
    }

    public void Start(GameHost host)
    {
        Upgrades.GameObject.SetActive(true);
        host.Step(1f / 60);
    }

    /// <summary>
    /// Covers regeneration as well, which has a stat but no slot. An unknown id makes First throw,
    /// so a mistyped id fails at once.
    /// </summary>
    public ScaleableStat StatOf(string id) => new[] { Stats.m_strength, Stats.m_defense, Stats.m_health, Stats.m_speed, Stats.m_healthRegen }
        .First(s => s!.m_saveID == id)!;

    /// <summary>
    /// Adds a price button for a stat, separate from the Button in its slot. It is wired while
    /// inactive, then activated and stepped once on the current host, so the level and cost texts
    /// are filled when it is returned.
    /// </summary>
    public UpgradeButton ButtonFor(string id)
    {
        var go = new GameObject("button " + id);
        go.SetActive(false);
        var button = go.AddComponent<UpgradeButton>();
        button.m_scaleableStat = StatOf(id);
        button.m_levelText = new GameObject("level").AddComponent<Label>();
        button.m_costText = new GameObject("cost").AddComponent<Label>();
        go.SetActive(true);
        // A button starts before anyone can press it.
        GameHost.Current.Step(1f / 60);
        return button;
    }

    /// <summary>
    /// Save id and name are the same string, so log messages and stored keys can be checked with
    /// one id. The wide limits keep clamping out of the way, also for speed, whose value falls by 2
    /// per level.
    /// </summary>
    private ScaleableStat Stat(string id, float baseCost, int baseValue, int increase) => new()
    {
        name = id, m_saveID = id, m_scalingType = ScalingType.Linear, m_baseValue = baseValue, m_linearIncrease = increase,
        m_minValue = -1000, m_maxValue = 100000, m_baseCost = baseCost, m_costIncreasePower = 1, m_upgradeCurrency = Coins,
    };

    /// <summary>
    /// The manager receives the icon and the effects as game objects, while the slot keeps their
    /// components, so tests can read the colour and the play counts directly.
    /// </summary>
    private (Button, Image, Label, GameObject, GameObject, GameObject) Wire(string id)
    {
        var button = new GameObject(id + " button").AddComponent<Button>();
        var star = new GameObject(id + " star").AddComponent<Image>();
        var text = new GameObject(id + " text").AddComponent<Label>();
        var icon = new GameObject(id + " icon").AddComponent<Image>();
        var purchase = EnableCounter.Create(id + " bought");
        var available = EnableCounter.Create(id + " available");
        Slots[id] = new Slot(button, star, text, icon, purchase, available);
        return (button, star, text, icon.GameObject, purchase.GameObject, available.GameObject);
    }
}

/// <summary>Stands in for a one-shot effect: counts how often its object is switched on.</summary>
internal sealed class EnableCounter : Component
{
    public int PlayCount;

    /// <summary>
    /// Runs on each switch from inactive to active. Activating an object that is already active
    /// adds nothing to the count.
    /// </summary>
    protected override void OnEnable() => PlayCount++;

    /// <summary>An effect object that starts switched off, as the scene's do.</summary>
    public static EnableCounter Create(string name)
    {
        var go = new GameObject(name);
        // Has to come before AddComponent: on an active object OnEnable would run at once and the
        // count would start at 1 instead of 0.
        go.SetActive(false);
        return go.AddComponent<EnableCounter>();
    }
}
