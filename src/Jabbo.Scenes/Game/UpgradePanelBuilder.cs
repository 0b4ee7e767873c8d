/*
 * Builds four upgrade cards on the canvas and a separate holder object that carries the upgrade
 * manager and the nudge. BuildSlot makes one card, gives it an UpgradeButton for its stat and an
 * UpgradeAffordance that follows its button, and returns the parts the manager restyles as a Slot.
 * Build unpacks each Slot into the manager's fields for that stat, then adds the nudge. The holder
 * is still inactive when Build returns; GameScene activates it after the other managers, so
 * manager and nudge start only then.
 */
using Jabbo.Combat;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game;

/// <summary>The four upgrade buttons along the bottom, wired to the upgrade manager that styles them.</summary>
internal static class UpgradePanelBuilder
{
    /// <summary>
    /// Loaded once, when the class is initialised, and shared by the four cards: the coin serves as
    /// price icon and as purchase burst.
    /// </summary>
    private static readonly Sprite Coin = GameUi.Art("art/ui/coin.png");
    private static readonly Sprite Star = GameUi.Art("art/ui/star.png");

    /// <summary>The parts of one button that the manager restyles.</summary>
    private readonly record struct Slot(Button Button, GameObject Icon, Image Coin, Label Cost, GameObject Bought, GameObject Available);

    public static UpgradeManager Build(RectTransform canvas, EntityStats playerStats, GameObject keyLegend)
    {
        GameUi.Image(canvas, "Upgrade Panel", GameLayout.UpgradePanel, Palette.Panel);
        var holder = new GameObject("Upgrades");
        // Keeps the manager and the nudge asleep until the caller activates the holder, so neither
        // wakes with its fields unset.
        holder.SetActive(false);
        var manager = holder.AddComponent<UpgradeManager>();
        manager.m_playerStats = playerStats;
        manager.upgradeAvailableColor = Color.White;
        manager.upgradeNotAvailableColor = Palette.Unavailable;
        manager.greyColor = Palette.Muted;

        // The assignments below unpack each Slot by position, so its member order must match the
        // order of the manager fields. The names are no guide: the Star fields receive the coin
        // image. Swapping Bought and Available, both GameObjects, would still compile.
        var damage = BuildSlot(canvas, 0, "DAMAGE", "Game/Upgrade_Damage", "icon_damage", playerStats.m_strength, ScreenTexts.Get("Game/Gain_Damage"));
        var defence = BuildSlot(canvas, 1, "DEFENCE", "Game/Upgrade_Defence", "icon_defence", playerStats.m_defense, ScreenTexts.Get("Game/Gain_Guard"));
        var health = BuildSlot(canvas, 2, "HEALTH", "Game/Upgrade_Health", "icon_health", playerStats.m_health, ScreenTexts.Get("Game/Gain_Health"));
        // The first speed level starts the automatic punches; each later one shortens their interval.
        var speed = BuildSlot(canvas, 3, "SPEED", "Game/Upgrade_Speed", "icon_speed", playerStats.m_speed, ScreenTexts.Get("Game/Gain_Speed"),
            ScreenTexts.Get("Game/Gain_AutoPunches"));
        (manager.strengthButton, manager.strengthIcon, manager.strengthStar, manager.strengthText, manager.strengthUpgradeParticleSystem, manager.strengthUpgradePSAvailable) = damage;
        (manager.defenceButton, manager.defenceIcon, manager.defenceStar, manager.defenceText, manager.defenceUpgradeParticleSystem, manager.defenceUpgradePSAvailable) = defence;
        (manager.healthButton, manager.healthIcon, manager.healthStar, manager.healthText, manager.healthUpgradeParticleSystem, manager.healthUpgradePSAvailable) = health;
        (manager.speedButton, manager.speedIcon, manager.speedStar, manager.speedText, manager.speedUpgradeParticleSystem, manager.speedUpgradePSAvailable) = speed;
        Nudge(canvas, holder, playerStats, keyLegend);
        return manager;
    }

    /// <summary>The hint over the panel that money is piling up unspent.</summary>
    private static void Nudge(RectTransform canvas, GameObject holder, EntityStats playerStats, GameObject keyLegend)
    {
        var hint = GameUi.Image(canvas, "Upgrade Nudge", GameLayout.UpgradeNudge, Palette.Ink.WithAlpha(0.8f)).RectTransform;
        GameUi.Text(hint, "Text", new RectF(0, 0, GameLayout.UpgradeNudge.Width, GameLayout.UpgradeNudge.Height),
            ScreenTexts.Get("Game/UpgradeNudge"), 36, Palette.Gold, TextAlignment.Center);
        hint.GameObject.SetActive(false);
        var nudge = holder.AddComponent<UpgradeNudge>();
        nudge.m_hint = hint.GameObject;
        nudge.m_yieldTo = keyLegend;
        // The balance is read in the strength stat's currency. Without a strength stat this is
        // null, and UpgradeNudge.Update returns early with the hint still hidden.
        nudge.m_money = playerStats.m_strength?.m_upgradeCurrency;
        // OfType drops missing stats, so the nudge's price loop meets no null. With prices of 50,
        // 80 and 120 and the default factor of 3, the hint needs a balance of 150.
        nudge.m_stats = new[] { playerStats.m_strength, playerStats.m_defense, playerStats.m_health, playerStats.m_speed }.OfType<ScaleableStat>().ToArray();
    }

    private const float FrameWidth = 5f;

    /// <summary>The gold frame of a buyable card, on top of its face, and the fade of one that is not.</summary>
    private static void Affordance(RectTransform card, Button button, RectF area)
    {
        // The area holds the card's place on the canvas, but children are placed from the card's
        // own corner, so only its size is used here.
        var frame = GameUi.Rect(card, "Buyable Frame", new RectF(0, 0, area.Width, area.Height));
        GameUi.Image(frame, "Top", new RectF(0, 0, area.Width, FrameWidth), Palette.Gold);
        GameUi.Image(frame, "Bottom", new RectF(0, area.Height - FrameWidth, area.Width, FrameWidth), Palette.Gold);
        GameUi.Image(frame, "Left", new RectF(0, 0, FrameWidth, area.Height), Palette.Gold);
        GameUi.Image(frame, "Right", new RectF(area.Width - FrameWidth, 0, FrameWidth, area.Height), Palette.Gold);
        frame.GameObject.SetActive(false);
        var affordance = card.GameObject.AddComponent<UpgradeAffordance>();
        affordance.m_button = button;
        affordance.m_frame = frame.GameObject;
        // The group sits on the card's root, so the fade covers the frame, icon and texts
        // together.
        affordance.m_group = card.GameObject.AddComponent<CanvasGroup>();
    }

    private static Slot BuildSlot(RectTransform canvas, int index, string title, string titleTerm, string icon, ScaleableStat? stat,
        string gainFormat, string? firstLevelGain = null)
    {
        var area = GameLayout.UpgradeButton(index);
        var background = GameUi.Image(canvas, title + " Upgrade", area, Palette.Button);
        background.RaycastTarget = true;
        var root = background.RectTransform;
        var go = root.GameObject;
        // Off while it is wired, so UpgradeButton does not wake before it has its stat and labels;
        // the card is switched on at the end.
        go.SetActive(false);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = background;
        var iconImage = GameUi.Image(root, "Icon", new RectF((area.Width - 76) / 2, 8, 76, 76), Color.White, GameUi.Art($"art/ui/{icon}.png"));
        GameUi.Text(root, "Title", new RectF(0, 84, area.Width, 36), ScreenTexts.Get(titleTerm), 30, Color.White, TextAlignment.Center);
        var level = GameUi.Text(root, "Level", new RectF(0, 118, area.Width, 30), "", 24, Color.FromBytes(200, 190, 220), TextAlignment.Center, bold: false);
        var gain = GameUi.Text(root, "Gain", new RectF(0, 148, area.Width, 32), "", 26, Palette.Confirm, TextAlignment.Center);
        // The label is still empty, so its reading direction is taken from the format given to
        // UpgradeButton.
        gain.RightToLeft = ScreenTexts.ReadsRightToLeft(gainFormat);
        var coin = GameUi.Image(root, "Coin", new RectF(38, 184, 44, 44), Color.White, Coin);
        // Starts 6 past the coin (38 + 44 = 82) and ends 12 short of the card's right edge (88 +
        // width - 100 = width - 12).
        var cost = GameUi.Text(root, "Cost", new RectF(88, 178, area.Width - 100, 56), "", 38, Color.White, TextAlignment.MiddleLeft);

        var upgrade = go.AddComponent<UpgradeButton>();
        upgrade.m_scaleableStat = stat;
        upgrade.m_levelText = level;
        upgrade.m_costText = cost;
        upgrade.m_gainText = gain;
        upgrade.m_gainFormat = gainFormat;
        // Null for every card but speed, which passes its own text for the first level.
        upgrade.m_firstLevelGain = firstLevelGain;
        // The coin and the cost label also reach the manager through the Slot, so two components
        // hold them.
        upgrade.m_costIcon = coin.GameObject;
        button.Clicked += upgrade.Upgrade;
        Affordance(root, button, area);
        var bought = FightEffects.CanvasBurst(root, "Bought", Coin, Palette.Gold, 18);
        var available = FightEffects.CanvasBurst(root, "Available", Star, Color.White, 6, size: 30);
        go.SetActive(true);
        return new Slot(button, iconImage.GameObject, coin, cost, bought, available);
    }
}
