using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Scenes.Game;
using Jabbo.Scenes.Game.Progress;
using Jabbo.Scenes.Inbox;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Audio;
using Jabbo.Progression;

namespace Jabbo.Scenes;

/// <summary>
/// The fight: the arena, both fighters with their bars, the attack area and guard, the money and upgrade buttons,
/// the bonus popup and the hit feedback, with the managers that run the fight.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";
    public const int BuildIndex = 1;

    public static void Build(Scene scene)
    {
        var host = GameHost.Current;
        if (Content(host) is not { } assets) return;
        // The fight's sounds decode on worker threads from here on (music and crowd beds stream), so no play waits.
        foreach (var sound in assets.All<ISound>()) sound.Load();
        assets.All<AudioMixer>().FirstOrDefault()?.ApplyTo(AudioEngine.Of(host));
        LocalAnalyticsConnection.Ensure();
        AccountServices.Ensure();

        var managers = new GameObject("Fight");
        managers.SetActive(false);
        // The pause authority has an object of its own: it is a singleton, and a duplicate destroys its object.
        var menuObject = new GameObject("SettingsMenu");
        menuObject.SetActive(false);
        var menu = menuObject.AddComponent<SettingsMenu>();
        // The audio manager wakes before the area manager, which starts the area's crowd as it wakes.
        managers.AddComponent<AudioManager>();
        var area = managers.AddComponent<AreaManager>();
        area.m_progressionConfig = assets.All<AreaProgressionConfig>().FirstOrDefault();

        ArenaBuilder.BuildCamera();
        ArenaBuilder.BuildStage(area);
        var bodies = FeedbackBuilder.BodyPool(assets);

        var canvas = HudBuilder.Canvas();
        HudBuilder.AttackArea(canvas);
        var money = HudBuilder.Money(canvas);
        var playerHealth = HudBuilder.HealthBar(canvas, "Player", GameLayout.PlayerBar, fromRight: false);
        var enemyHealth = HudBuilder.HealthBar(canvas, "Enemy", GameLayout.EnemyBar, fromRight: true);
        HudBuilder.PlayerTag(canvas);
        var level = HudBuilder.EnemyLevel(canvas);
        HudBuilder.GuardButton(canvas);
        var hint = HudBuilder.Hint(canvas);
        var upgrades = UpgradePanelBuilder.Build(canvas, assets.Get<EntityStats>("PlayerStats"), hint);
        HudBuilder.DamageNumbers(canvas);
        HudBuilder.Callouts(canvas, assets);
        var bonus = HudBuilder.BonusPopup(canvas);
        area.m_areaNameStayText = HudBuilder.AreaName(canvas);

        var currency = managers.AddComponent<CurrencyManager>();
        currency.m_currencies.Add(new CurrencyManager.LiveCurrency { m_currency = assets.Get<CurrencyConfig>("Money"), m_currencyText = money });
        managers.AddComponent<AttackManager>();
        var recovery = managers.AddComponent<RecoveryManager>();
        recovery.m_recoveryConfig = assets.Get<PlayerRecoveryConfig>("Recovery");
        area.recoveryManager = recovery;
        var turns = managers.AddComponent<TurnTimeCycleManager>();
        turns.m_config = assets.Get<TimeCycleConfig>("TimeCycle");
        turns.m_useEnemySpeedStat = true;

        var effects = new FightEffects();
        var player = FighterBuilder.BuildPlayer(assets, playerHealth, bonus, area, effects);
        var enemy = FighterBuilder.BuildEnemy(assets, enemyHealth, level, area, effects);
        // The area manager wakes first and hands the enemy its area's stats before the fighters wake.
        area.m_enemy = enemy;
        RecoveryScreenBuilder.Build(canvas, recovery, area, player, assets);
        ProgressContent.Build(assets, canvas, managers, menu, area, player, enemy, hint);
        InboxBuilder.Build(canvas, area);
        // The menu wakes first: the managers ask it whether the game is paused as they wake.
        menuObject.SetActive(true);
        managers.SetActive(true);
        upgrades.GameObject.SetActive(true);
        FighterBuilder.Activate(player, enemy);
        bodies.GameObject.SetActive(true);
    }

    /// <summary>The game's configuration; when a file is bad the game cannot be played, so it says where and quits.</summary>
    private static AssetDatabase? Content(GameHost host)
    {
        try
        {
            return GameContent.Of(host);
        }
        catch (AssetLoadException e)
        {
            Log.Error("cannot start the game: " + e.Message);
            host.Quit(exitCode: 1);
            return null;
        }
    }
}
