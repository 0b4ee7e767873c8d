using System.Numerics;
using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game;

/// <summary>The fight's screen furniture: money, health bars, level, bonus popup, floating numbers and the controls.</summary>
internal static class HudBuilder
{

    public static RectTransform Canvas() => Ui.CreateCanvas("HUD").RectTransform;

    /// <summary>An invisible area over the fight that takes taps (and the keyboard's strikes) as attacks.</summary>
    public static void AttackArea(RectTransform canvas)
    {
        var area = GameUi.Image(canvas, "Attack Area", GameLayout.AttackArea, Color.Clear);
        area.RaycastTarget = true;
        area.GameObject.AddComponent<FightControls>();
    }

    public static Label Money(RectTransform canvas)
    {
        var panel = GameUi.Image(canvas, "Money", GameLayout.MoneyPanel, Palette.Panel).RectTransform;
        GameUi.Image(panel, "Coin", new RectF(18, 12, 80, 80), Color.White, GameUi.Art("art/ui/coin.png"));
        return GameUi.Text(panel, "Money Amount", new RectF(110, 0, 292, 104), "0", 64, Palette.Gold, TextAlignment.MiddleLeft);
    }

    public static FighterBuilder.HealthDisplay HealthBar(RectTransform canvas, string name, RectF area, bool fromRight)
    {
        var back = GameUi.Image(canvas, name + " Health", area, Palette.Ink).RectTransform;
        var inner = new RectF(5, 5, area.Width - 10, area.Height - 10);
        GameUi.Image(back, "Track", inner, Palette.BarBack);
        var fill = GameUi.Image(back, "Fill", inner, fromRight ? Palette.Danger : Palette.PlayerHealth);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = fromRight ? FillOrigin.Right : FillOrigin.Left;
        var text = GameUi.Text(back, name + " Health Text", new RectF(0, 0, area.Width, area.Height), "", 36, Color.White, TextAlignment.Center);
        return new FighterBuilder.HealthDisplay(fill, text);
    }

    public static void PlayerTag(RectTransform canvas)
    {
        var tag = GameUi.Image(canvas, "Player Tag", GameLayout.PlayerTag, Palette.Panel).RectTransform;
        GameUi.Text(tag, "Name", new RectF(0, 0, GameLayout.PlayerTag.Width, GameLayout.PlayerTag.Height), ScreenTexts.Get("Game/You"), 32, Color.White, TextAlignment.Center);
    }

    /// <summary>The enemy's level badge; returns the number label the enemy writes its level into.</summary>
    public static Label EnemyLevel(RectTransform canvas)
    {
        var area = GameLayout.EnemyLevelTag;
        var tag = GameUi.Image(canvas, "Enemy Level", area, Palette.Panel).RectTransform;
        GameUi.Text(tag, "Caption", new RectF(14, 0, 96, area.Height), ScreenTexts.Get("Game/Level"), 26, Color.FromBytes(200, 190, 220), TextAlignment.MiddleLeft);
        // However many digits the level grows to, it shrinks to its own box rather than run into the caption.
        var number = GameUi.Text(tag, "Enemy Level Number", new RectF(118, 0, area.Width - 132, area.Height), "1", 40, Palette.Gold, TextAlignment.MiddleRight);
        number.AutoSize = true;
        number.MinFontSize = 20;
        return number;
    }

    /// <summary>
    /// The bonus popup: the amount label the player writes the bonus into and shows, with stars and a coin around
    /// it. Showing the label starts the popup's animation, whose end pays the bonus.
    /// </summary>
    public static Label BonusPopup(RectTransform canvas)
    {
        var area = GameLayout.BonusPopup;
        var amount = GameUi.Text(canvas, "Bonus Popup", area, "", 80, Palette.Gold, TextAlignment.Center);
        var root = amount.RectTransform;
        var group = root.GameObject.AddComponent<CanvasGroup>();
        var star = GameUi.Art("art/ui/star.png");
        GameUi.Image(root, "Star Left", new RectF(110, -70, 90, 90), Color.White, star).Transform.LocalEulerAngles = new Vector3(0, 0, 14);
        GameUi.Image(root, "Star", new RectF(190, -110, 120, 120), Color.White, star);
        GameUi.Image(root, "Star Right", new RectF(300, -70, 90, 90), Color.White, star).Transform.LocalEulerAngles = new Vector3(0, 0, -14);
        GameUi.Image(root, "Coin", new RectF(20, 35, 70, 70), Color.White, GameUi.Art("art/ui/coin.png"));
        var popup = root.GameObject.AddComponent<BonusPopup>();
        popup.m_amount = amount;
        popup.m_group = group;
        root.GameObject.SetActive(false);
        return amount;
    }

    /// <summary>The wind-up mark beside the enemy's head and the "PERFECT!" callout over the fight, above the bonus it pays.</summary>
    public static void Callouts(RectTransform canvas, AssetDatabase assets)
    {
        var root = GameUi.Rect(canvas, "Callouts", RectTransform.CanvasRect);
        var callouts = root.GameObject.AddComponent<FightCallouts>();
        callouts.m_windUpMark = Callout(root, "Wind-Up Mark", GameLayout.WindUpMark, "!", 170, Palette.Gold);
        callouts.m_perfect = Callout(root, "Perfect", GameLayout.PerfectCallout, ScreenTexts.Get("Game/Perfect"), 88, Palette.Gold);
        callouts.m_perfectSound = assets.Get<SoundCue>("SFX.PerfectCallout");
    }

    /// <summary>A callout stamped in about its centre, on a drop shadow so it reads over the moon, the signs and the crowd.</summary>
    private static PopCallout Callout(RectTransform parent, string name, RectF area, string text, float size, Color color)
    {
        var root = GameUi.ShadowText(parent, name, area, text, size, color);
        var callout = root.GameObject.AddComponent<PopCallout>();
        callout.m_group = root.GameObject.AddComponent<CanvasGroup>();
        root.GameObject.SetActive(false);
        return callout;
    }

    /// <summary>
    /// The current area's name on a plate of its own, so it reads over the moon and any backdrop; shown while an
    /// enemy stands, hidden by uppercuts and knockdowns.
    /// </summary>
    public static Label AreaName(RectTransform canvas)
    {
        // The plate is the label's own object, drawn first: hiding the name hides both.
        var plate = GameUi.Image(canvas, "Area Name", GameLayout.AreaName, Palette.Panel);
        var label = GameUi.Style(plate.GameObject.AddComponent<Label>(), "", 40, Palette.Gold, TextAlignment.Center);
        label.AutoSize = true;
        label.GameObject.SetActive(false);
        return label;
    }

    public static void DamageNumbers(RectTransform canvas)
    {
        var layer = GameUi.Rect(canvas, "Numbers", RectTransform.CanvasRect);
        var manager = layer.GameObject.AddComponent<DamageNumberManager>();
        manager.m_canvas = canvas.GameObject;
        (manager.m_playerDamageNumber, manager.m_playerDamagePosition) = Number(layer, "Player Damage", GameLayout.PlayerDamageNumber, "-{0}", Palette.Damage, 64);
        (manager.m_playerHealNumber, manager.m_playerHealPosition) = Number(layer, "Player Heal", GameLayout.PlayerHealNumber, "+{0}", Palette.Heal, 48);
        (manager.m_playerDefenseNumber, manager.m_playerDefensePosition) = Number(layer, "Player Defense", GameLayout.PlayerDefenseNumber, ScreenTexts.Get("Game/Block"), Palette.Defense, 50);
        (manager.m_enemyDamageNumber, manager.m_enemyDamagePosition) = Number(layer, "Enemy Damage", GameLayout.EnemyDamageNumber, "{0}", Palette.Hit, 72);
    }

    public static void GuardButton(RectTransform canvas)
    {
        var area = GameLayout.GuardButton;
        var button = GameUi.Image(canvas, "Guard Button", area, Color.White, GameUi.Art("art/ui/icon_defence.png"));
        button.RaycastTarget = true;
        button.GameObject.AddComponent<GuardButton>();
        GameUi.Text(button.RectTransform, "Caption", new RectF(-20, area.Height - 36, area.Width + 40, 44), ScreenTexts.Get("Game/Guard"), 30, Color.White, TextAlignment.Center);
    }

    public static GameObject Hint(RectTransform canvas)
    {
        var root = GameUi.Image(canvas, "Controls Hint", GameLayout.ControlsHint, Palette.Ink.WithAlpha(0.55f)).RectTransform;
        var hint = root.GameObject.AddComponent<ControlsHint>();
        hint.m_group = root.GameObject.AddComponent<CanvasGroup>();
        GameUi.Text(root, "Text", new RectF(16, 0, GameLayout.ControlsHint.Width - 32, GameLayout.ControlsHint.Height), ControlsHint.Text,
            26, Color.FromBytes(235, 230, 245), TextAlignment.MiddleLeft, bold: false);
        return root.GameObject;
    }

    private static (FloatingNumber Template, Transform Anchor) Number(RectTransform layer, string name, Vector2 at, string format, Color color, float size)
    {
        var anchor = Ui.CreateRect(layer, name + " Anchor").Place(Vector2.Zero, at, Vector2.Zero, new Vector2(0.5f, 0.5f));
        var label = Ui.Create<Label>(layer, name + " Number");
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 100));
        label.FontSize = size;
        label.Color = color;
        label.Bold = true;
        label.Alignment = TextAlignment.Center;
        label.WordWrap = false;
        label.FontFamily = Palette.FontFamily;
        // A template stays off: only its copies scatter and float.
        label.GameObject.SetActive(false);
        label.GameObject.AddComponent<NumberScatter>();
        var number = label.GameObject.AddComponent<FloatingNumber>();
        number.m_label = label;
        number.m_format = format;
        number.m_rise = new System.Numerics.Vector3(0, -110, 0);
        return (number, anchor.Transform);
    }
}
