/*
 * Sells stat levels and keeps four upgrade buttons in step with the currency balance. Upgrade
 * picks a method by the stat's save ID; that method pays and levels through BuyLevel, then
 * AfterPurchase redraws the labels, judges affordability again and plays the effect. Balance
 * changes reach CheckUpgradability through an event held while the component is enabled, and Start
 * does the first full styling. Each stat's m_wasUpgradable remembers the last verdict, so Restyle
 * can skip buttons whose state stays the same.
 */
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Progression;

/// <summary>
/// Buys levels of the player's damage, defence, health and speed, and styles the four upgrade buttons by
/// whether each is affordable. All four stats are paid in one currency.
/// </summary>
public sealed class UpgradeManager : Component
{
    /// <summary>
    /// These must equal the m_saveID of the stats, because Upgrade dispatches on them; a stat with
    /// another ID ends in the error branch and is not sold.
    /// </summary>
    private const string DamageID = "P_Damage";
    private const string DefenseID = "P_Defense";
    private const string HealthID = "P_Health";
    private const string SpeedID = "P_Speed";

    private static readonly HostLocal<Action> s_upgradesReset = new();

    /// <summary>Raised by <see cref="ResetUpgrades"/>.</summary>
    public static event Action? m_upgradesReset
    {
        add => s_upgradesReset.Update(h => h + value);
        remove => s_upgradesReset.Update(h => h - value);
    }

    public EntityStats? m_playerStats;
    public UpgradeVisual m_damageVisuals = new();
    public UpgradeVisual m_defenceVisuals = new();
    public UpgradeVisual m_healthVisuals = new();
    public UpgradeVisual m_speedVisuals = new();
    public GameObject? strengthIcon, defenceIcon, healthIcon, speedIcon;
    public Button? strengthButton, defenceButton, healthButton, speedButton;
    /// <summary>
    /// These two colour the icon, while star and text switch between white and greyColor.
    /// </summary>
    public Color upgradeAvailableColor = Color.White;
    public Color upgradeNotAvailableColor = Color.White;
    public Image? strengthStar, defenceStar, healthStar, speedStar;
    public Label? strengthText, defenceText, healthText, speedText;
    public Color greyColor = Color.White;
    /// <summary>
    /// Replayed after a successful purchase, unlike the effects below, which replay when Restyle
    /// finds a stat affordable.
    /// </summary>
    public GameObject? healthUpgradeParticleSystem, strengthUpgradeParticleSystem, defenceUpgradeParticleSystem, speedUpgradeParticleSystem;
    public GameObject? healthUpgradePSAvailable, strengthUpgradePSAvailable, defenceUpgradePSAvailable, speedUpgradePSAvailable;

    public static UpgradeManager? Instance => HostSingleton<UpgradeManager>.Instance;

    /// <summary>
    /// These stats are null while no player stats are assigned; buying, styling and resetting then
    /// skip them.
    /// </summary>
    public ScaleableStat? PlayerHealth => m_playerStats?.m_health;
    public ScaleableStat? PlayerHealthRegen => m_playerStats?.m_healthRegen;
    public ScaleableStat? PlayerDamage => m_playerStats?.m_strength;
    public ScaleableStat? PlayerDefense => m_playerStats?.m_defense;
    public ScaleableStat? PlayerSpeed => m_playerStats?.m_speed;

    /// <summary>
    /// Null when the scene has no player; a level can still be bought then, and the calls on the
    /// player are skipped.
    /// </summary>
    private static Player? ScenePlayer => Player.Instance;

    protected override void OnEnable() => CurrencyConfig.BalanceChanged += OnBalanceChanged;

    protected override void OnDisable() => CurrencyConfig.BalanceChanged -= OnBalanceChanged;

    private void OnBalanceChanged(CurrencyConfig currency, int balance) => CheckUpgradability(balance, initial: false);

    protected override void Start()
    {
        ScenePlayer?.UpdateEntityStats();
        RefreshVisuals();
        // The initial flag forces styling even where m_wasUpgradable already equals the verdict,
        // since the buttons have not been styled yet. One stat's currency serves for all four.
        if (PlayerDamage?.m_upgradeCurrency is { } currency) CheckUpgradability(currency.GetSavedCurrency(), initial: true);
    }

    public void UpgradeDamage()
    {
        if (!BuyLevel(PlayerDamage)) return;
        ScenePlayer?.UpdateEntityStats();
        AfterPurchase(strengthUpgradeParticleSystem);
    }

    public void UpgradeDefense()
    {
        if (!BuyLevel(PlayerDefense)) return;
        AfterPurchase(defenceUpgradeParticleSystem);
    }

    public void UpgradeSpeed()
    {
        if (!BuyLevel(PlayerSpeed)) return;
        AfterPurchase(speedUpgradeParticleSystem);
    }

    /// <summary>A health level also raises regeneration, and the new capacity arrives filled.</summary>
    public void UpgradeHealth()
    {
        // The value is read on both sides of the purchase, so the player is healed by the gain
        // alone. If a level raises health from 100 to 110, a player at 40 is healed by 10, not to
        // full. Regeneration rises without a price of its own, and only once the health level is
        // paid.
        var health = PlayerHealth;
        if (health == null) return;
        var before = health.GetValueFromSavedLevel();
        if (!BuyLevel(health)) return;
        var after = health.GetValueFromSavedLevel();
        PlayerHealthRegen?.LevelUp(1);
        if (ScenePlayer is { } player)
        {
            // The new stats must reach the player before the heal, which is meant to fill the
            // capacity they add.
            player.UpdateEntityStats();
            player.HealDamage(after - before);
        }
        AfterPurchase(healthUpgradeParticleSystem);
    }

    public void Upgrade(ScaleableStat scaleableStat)
    {
        // The argument only selects the branch: the level is bought on the matching stat of
        // m_playerStats, not on the object passed in.
        switch (scaleableStat.m_saveID)
        {
            case DamageID: UpgradeDamage(); break;
            case DefenseID: UpgradeDefense(); break;
            case HealthID: UpgradeHealth(); break;
            case SpeedID: UpgradeSpeed(); break;
            default: Log.Error("did not recognise stat:" + scaleableStat.m_saveID); break;
        }
    }

    /// <summary>Re-styles the buttons for a balance; a stat is only touched when its affordability changed.</summary>
    public void CheckUpgradability(int playerCurrencyAmount, bool initial)
    {
        Restyle(PlayerSpeed, speedButton, speedStar, speedText, speedIcon, speedUpgradePSAvailable, playerCurrencyAmount, initial);
        Restyle(PlayerDamage, strengthButton, strengthStar, strengthText, strengthIcon, strengthUpgradePSAvailable, playerCurrencyAmount, initial);
        Restyle(PlayerHealth, healthButton, healthStar, healthText, healthIcon, healthUpgradePSAvailable, playerCurrencyAmount, initial);
        Restyle(PlayerDefense, defenceButton, defenceStar, defenceText, defenceIcon, defenceUpgradePSAvailable, playerCurrencyAmount, initial);
    }

    public void ResetUpgrades()
    {
        // The levels go back before the event is raised, because listeners such as UpgradeButton
        // read the saved level again in their handler.
        PlayerHealth?.ResetLevel();
        PlayerDamage?.ResetLevel();
        PlayerDefense?.ResetLevel();
        PlayerHealthRegen?.ResetLevel();
        PlayerSpeed?.ResetLevel();
        s_upgradesReset.Value?.Invoke();
    }

    /// <summary>Whether buying the next level changes the stat at all: one at its limit is shown as MAX and not sold.</summary>
    public static bool NextLevelChangesSomething(ScaleableStat stat)
    {
        // Compares the scaled values of two neighbouring levels exactly. If levels 9 and 10 both
        // give 2.0, the answer at level 9 is false, which blocks the sale and makes UpgradeButton
        // show MAX.
        var level = stat.GetSavedLevel();
        return stat.CalculateScaledFloatValue(level + 1) != stat.CalculateScaledFloatValue(level);
    }

    private static bool BuyLevel(ScaleableStat? stat)
    {
        // A stat at its limit is turned away before any currency is spent.
        if (stat == null || !NextLevelChangesSomething(stat)) return false;
        if (stat.m_upgradeCurrency == null)
        {
            Log.Error($"stat {stat.m_saveID} has no upgrade currency");
            return false;
        }
        // The price belongs to the current level, so it is read before LevelUp moves to the next
        // one.
        var price = stat.GetCostFromSavedLevel();
        // Comparing with true also refuses the sale when there is no CurrencyManager; the level
        // rises only after the payment succeeds.
        if (CurrencyManager.Instance?.TrySpendCurrency(price, stat.m_upgradeCurrency) != true) return false;
        stat.LevelUp(1);
        return true;
    }

    private void AfterPurchase(GameObject? purchaseEffect)
    {
        RefreshVisuals();
        // The level has risen and the next price may differ, so affordability is judged again
        // here; a check made during the payment would still have used the old level.
        if (PlayerSpeed?.m_upgradeCurrency is { } currency) CheckUpgradability(currency.GetSavedCurrency(), initial: false);
        Replay(purchaseEffect);
    }

    private void RefreshVisuals()
    {
        if (PlayerDamage != null) m_damageVisuals.UpdateVisuals(PlayerDamage);
        if (PlayerDefense != null) m_defenceVisuals.UpdateVisuals(PlayerDefense);
        if (PlayerHealth != null) m_healthVisuals.UpdateVisuals(PlayerHealth);
        if (PlayerSpeed != null) m_speedVisuals.UpdateVisuals(PlayerSpeed);
    }

    private void Restyle(ScaleableStat? stat, Button? button, Image? star, Label? text, GameObject? icon,
        GameObject? availableEffect, int balance, bool initial)
    {
        if (stat == null) return;
        // A stat at its limit counts as not affordable, however high the balance is.
        var affordable = stat.IsAffordable(balance) && NextLevelChangesSomething(stat);
        // A balance change that leaves the verdict alone stops here, so the available effect does
        // not restart with each coin earned.
        if (affordable == stat.m_wasUpgradable && !initial) return;
        stat.m_wasUpgradable = affordable;
        if (button != null) button.Interactable = affordable;
        // Without a button, tint and effect follow the affordability itself.
        var interactable = button?.Interactable ?? affordable;
        var tint = interactable ? Color.White : greyColor;
        if (star != null) star.Color = tint;
        if (text != null) text.Color = tint;
        if (interactable) Replay(availableEffect);
        if (icon?.GetComponent<Image>() is { } iconImage)
            iconImage.Color = affordable ? upgradeAvailableColor : upgradeNotAvailableColor;
    }

    /// <summary>One-shot effects replay by switching their object off and on.</summary>
    private static void Replay(GameObject? effect)
    {
        if (effect == null) return;
        // Setting an already active object active changes nothing, so it has to go off first for
        // the effect to start over.
        effect.SetActive(false);
        effect.SetActive(true);
    }
}
