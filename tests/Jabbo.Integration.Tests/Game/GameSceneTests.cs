/*
 * Plays the built game scene headless and checks what the player sees against the live objects and
 * the stored values. Each test gives GameSceneFixture a timed input script and, where needed,
 * settings stored before the scene loads, then advances the clock with RunFor or RunUntil. Script
 * times count from the start of the scene, so the waits in a test must line up with them. Parts
 * are found by exact object name, which makes those names part of what the tests depend on.
 */
using System.Text.Json;
using Jabbo.Combat;
using Jabbo.Scenes.Game;
using Jabbo.Engine;
using Jabbo.Engine.Input;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;
using Jabbo.Engine.Tweening;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Integration.Tests.Game;

/// <summary>The game scene as built, played headless through the same input path as the keyboard and taps.</summary>
public sealed class GameSceneTests
{
    /// <summary>
    /// Each name must belong to exactly one object, since Find uses Single. The 14 parts give 91
    /// pairs for the overlap check, so a part added to the HUD is only covered once it is listed
    /// here.
    /// </summary>
    private static readonly string[] HudParts =
        ["Money", "Player Health", "Enemy Health", "Player Tag", "Enemy Level", "Area Name", "Guard Button", "Controls Hint", "Attack Hint", "Guard Hint",
         "DAMAGE Upgrade", "DEFENCE Upgrade", "HEALTH Upgrade", "SPEED Upgrade"];

    [Fact]
    public void The_scene_opens_on_a_fresh_fight_with_every_display_filled()
    {
        using var game = new GameSceneFixture();

        Assert.NotNull(Player.Instance);
        Assert.NotNull(Enemy.Instance);
        Assert.Equal(Player.Instance!.HealthString, game.Find<Label>("Player Health Text").Text);
        Assert.Equal(Enemy.Instance!.HealthString, game.Find<Label>("Enemy Health Text").Text);
        Assert.Equal("1", game.Find<Label>("Enemy Level Number").Text);
        Assert.Equal("0", game.Find<Label>("Money Amount").Text);
        Assert.NotNull(BoundControls.Current.TapTarget(FightControls.AttackTarget));
        // Restarting by id reports one tween, so the uppercut's camera move is already set up
        // before any uppercut is thrown.
        Assert.Equal(1, Tween.Restart(Player.UppercutCameraTweenId));

        var upgrades = GameObject.FindObjectsOfType<UpgradeButton>();
        Assert.Equal(4, upgrades.Count);
        foreach (var upgrade in upgrades)
        {
            Assert.Equal("Level 1", upgrade.m_levelText!.Text);
            Assert.Equal(upgrade.m_scaleableStat!.GetCost(1).ToString(), upgrade.m_costText!.Text);
            // The fresh game has no money, so no upgrade can be affordable yet.
            Assert.False(upgrade.GetComponent<Button>()!.Interactable);
        }
    }

    [Fact]
    public void Screen_parts_stay_inside_the_canvas_and_clear_of_each_other()
    {
        using var game = new GameSceneFixture();
        var rects = HudParts.Select(name => (name, game.Find<RectTransform>(name).Rect)).ToList();
        var canvas = RectTransform.CanvasRect;

        foreach (var (name, rect) in rects)
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= canvas.Width && rect.Bottom <= canvas.Height, $"{name} leaves the canvas: {rect}");
        // The inner loop starts after i, so each pair is compared once and no part is compared
        // with itself.
        for (var i = 0; i < rects.Count; i++)
        for (var j = i + 1; j < rects.Count; j++)
            Assert.False(Overlap(rects[i].Rect, rects[j].Rect), $"{rects[i].name} overlaps {rects[j].name}");

        // Labels fit their rectangles at their size: no text runs past its box.
        foreach (var label in GameObject.FindObjectsOfType<Label>())
        {
            var layout = label.Layout;
            Assert.True(layout.Width <= label.RectTransform.Rect.Width + 1, $"'{label.Text}' in {label.Name} is wider than its box");
        }
    }

    [Fact]
    public void Strikes_knock_the_enemy_out_and_the_bonus_pays_when_its_popup_ends()
    {
        // Strikes go on until 60 seconds, longer than both waits below together, so hits keep
        // paying while the popup is up.
        using var game = new GameSceneFixture("0.1 every 0.2 until 60 key SPACE");
        var money = CurrencyManager.Instance!.MainCurrency!;
        var popup = game.Find<BonusPopup>("Bonus Popup");

        Assert.True(game.RunUntil(() => popup.GameObject.ActiveSelf, 30));
        // Taken while the popup is still showing, when the bonus has been announced but not yet
        // paid.
        var before = money.GetSavedCurrency();
        // The bonus is ten times the income of one hit at the saved level: an income of 5 would
        // make the popup read 50.
        var bonus = 10 * money.GetIncome(money.GetSavedLevel());
        Assert.Equal(bonus.ToString(), popup.m_amount!.Text);
        // The stored value has already moved to 2, so progress is saved before the bonus is paid.
        Assert.Equal(2, StoredSettings.GetInt("Enemy1"));

        Assert.True(game.RunUntil(() => !popup.GameObject.ActiveSelf, 3));
        // Removes the bonus from the gain and leaves what hits earned in the meantime, which must
        // be a whole number of incomes. With an income of 5, a balance going from 40 to 105 leaves
        // 15 after the bonus of 50, or three hits.
        var hitsSince = money.GetSavedCurrency() - before - bonus;
        Assert.True(hitsSince >= 0 && hitsSince % money.GetIncome(money.GetSavedLevel()) == 0, $"paid {money.GetSavedCurrency() - before}, bonus {bonus}");
        Assert.Equal(money.GetSavedCurrency().ToString(), game.Find<Label>("Money Amount").Text);

        // The account service's user properties and user id are recorded beside the events.
        var events = File.ReadAllLines(Path.Combine(game.DataDirectory, "analytics", "events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.TryGetProperty("event", out _));
        var round = Assert.Single(events);
        Assert.Equal("on_round_change", round.GetProperty("event").GetString());
        // The event carries the balance without the bonus, so it is recorded at the knockout and
        // not when the popup ends.
        Assert.Equal(before, round.GetProperty("params").GetProperty("currency").GetInt32());
    }

    [Fact]
    public void The_guard_key_and_the_guard_button_raise_the_guard_only_while_held()
    {
        // The press position comes from the layout, so the script follows the button if it is
        // moved.
        var guard = GameLayout.GuardButton.Center;
        using var game = new GameSceneFixture($"""
            0.5 keydown LEFT_SHIFT
            1.0 keyup LEFT_SHIFT
            1.5 press {guard.X} {guard.Y}
            2.0 release
            """);
        var player = Player.Instance!;

        // The checks fall at about 0.6, 1.1, 1.6 and 2.2 seconds, each shortly after one scripted
        // change: key down, key up, press, release.
        game.RunFor(0.6f);
        Assert.True(player.IsDefending);
        game.RunFor(0.5f);
        Assert.False(player.IsDefending);
        game.RunFor(0.5f);
        Assert.True(player.IsDefending);
        game.RunFor(0.6f);
        Assert.False(player.IsDefending);
    }

    [Fact]
    public void Tapping_an_affordable_upgrade_buys_it_and_the_button_shows_the_next_level()
    {
        var damage = GameLayout.UpgradeButton(0).Center;
        // The money is stored before the scene loads, so the currency and the buttons start out
        // from 1000.
        using var game = new GameSceneFixture($"0.5 tap {damage.X} {damage.Y}", before: s => s.SetInt("Money", 1000));
        var upgrade = game.Find<UpgradeButton>("DAMAGE Upgrade");
        // Price and strength are read before the tap at half a second; afterwards the upgrade
        // would already be at level 2.
        var price = upgrade.m_scaleableStat!.GetCost(1);
        var strength = Player.Instance!.m_currentStrength;

        game.RunFor(1);

        Assert.Equal(2, StoredSettings.GetInt("P_Damage"));
        Assert.Equal(1000 - price, StoredSettings.GetInt("Money"));
        Assert.Equal("Level 2", upgrade.m_levelText!.Text);
        Assert.Equal(upgrade.m_scaleableStat.GetCost(2).ToString(), upgrade.m_costText!.Text);
        Assert.True(Player.Instance.m_currentStrength > strength);
        Assert.Equal((1000 - price).ToString(), game.Find<Label>("Money Amount").Text);
    }

    [Fact]
    public void Blows_flash_on_the_fighter_they_land_on()
    {
        using var game = new GameSceneFixture("0.5 key SPACE");
        var flashes = GameObject.FindObjectsOfType<ImpactFlash>();
        // Single also checks that the scene holds exactly one flash for each side.
        var onEnemy = flashes.Single(f => f.m_onEnemy).m_renderer!;
        var onPlayer = flashes.Single(f => !f.m_onEnemy).m_renderer!;

        Assert.False(onEnemy.Enabled);
        Assert.True(game.RunUntil(() => onEnemy.Enabled, 1));
        // The enemy's flash is lit at this moment, so this shows that a blow does not light the
        // striker's flash as well.
        Assert.False(onPlayer.Enabled);
        Assert.True(game.RunUntil(() => !onEnemy.Enabled, 0.5f));
        // The script never guards and strikes only once, so the enemy gets to land a blow of its
        // own within the wait.
        Assert.True(game.RunUntil(() => onPlayer.Enabled, 10));
    }

    [Fact]
    public void A_knocked_down_player_gets_up_by_tapping_on_the_knocked_down_screen()
    {
        // With 1 health stored, the first blow that lands knocks the player down. The same key
        // then serves twice: its presses strike during the fight and count as taps once the
        // knocked down screen is up.
        using var game = new GameSceneFixture("3 every 0.1 until 30 key SPACE", before: s => s.SetInt("P_CurrentHealth", 1));
        var player = Player.Instance!;
        var screen = game.Find<RecoveryCounter>("Knocked Down").GameObject;

        Assert.True(game.RunUntil(() => RecoveryManager.RecoveryActive, 10));
        Assert.True(screen.ActiveSelf);
        Assert.True(player.m_isDead);
        // The knockdown is written to the settings as well as held in memory, so both have to
        // agree.
        Assert.Equal(1, StoredSettings.GetInt(RecoveryManager.RecoveryActiveStorage));

        Assert.True(game.RunUntil(() => !RecoveryManager.RecoveryActive, 15));
        Assert.False(screen.ActiveSelf);
        Assert.False(player.m_isDead);
        // The first get-up keeps the first knockdown step's share of the maximum health.
        Assert.Equal((int)(player.m_maxHealth * 0.6f), player.m_currentHealth);
        // The stored health was 1 at the start, so a match shows that the restored health was
        // saved too.
        Assert.Equal(player.m_currentHealth, StoredSettings.GetInt("P_CurrentHealth"));
    }

    /// <summary>
    /// The comparisons are strict, so parts that only share an edge do not overlap: one ending at
    /// 100 and the next starting at 100 are clear of each other.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
