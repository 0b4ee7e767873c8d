using Jabbo.Combat;
using Jabbo.Desktop;
using Jabbo.Engine;
using Jabbo.Engine.Input;
using Jabbo.Engine.Settings;
using Jabbo.Progression;
using Jabbo.Scenes;

namespace Jabbo.Balance;

/// <summary>What one strategy reached: when it met each area and where it stood at each sampled minute.</summary>
public sealed record RunResult(Strategy Strategy, IReadOnlyDictionary<string, double> AreaMinutes,
    IReadOnlyList<(int Minute, int Level, int Money)> Samples, double KnockdownsPerMinute, int Blows, int PerfectBlocks,
    int IdleNight, int LastHourEarnings, string UpgradeLevels);

/// <summary>Plays the real game scene on a headless host with a fresh profile, driven by one strategy's bot.</summary>
public static class BalanceRun
{
    private const float Frame = 1f / 60f;
    private const int NightSeconds = 8 * 3600;

    /// <summary>The minutes at which a run of <paramref name="minutes"/> samples its level and money.</summary>
    public static IReadOnlyList<int> SampleMinutes(int minutes) => [.. new[] { 5, 15, 30, 60 }.Where(s => s <= minutes)];

    /// <summary>
    /// Every strategy <paramref name="runs"/> times, side by side (hosts are per thread): run k of each strategy
    /// plays with seed k, for its game and its bot's hands. One list of runs per strategy, in strategy order.
    /// </summary>
    public static IReadOnlyList<IReadOnlyList<RunResult>> PlayAll(int minutes, int runs = 1)
    {
        var results = new RunResult[Strategy.All.Count, runs];
        var samples = SampleMinutes(minutes);
        var threads = Strategy.All.SelectMany((s, i) => Enumerable.Range(0, runs).Select(k =>
            new Thread(() => results[i, k] = Play(s, minutes, samples, seed: k + 1), 64 << 20))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        return [.. Strategy.All.Select((_, i) => (IReadOnlyList<RunResult>)[.. Enumerable.Range(0, runs).Select(k => results[i, k])])];
    }

    public static RunResult Play(Strategy strategy, int minutes, IReadOnlyList<int> sampleMinutes, int seed)
    {
        Log.ConsoleEnabled = false;
        var data = Path.Combine(Path.GetTempPath(), "jabbo-balance-" + Guid.NewGuid().ToString("N"));
        using var host = new GameHost(new MemoryStoredSettings(), seed, dataDirectory: data);
        try
        {
            return Play(host, strategy, minutes, sampleMinutes, seed);
        }
        finally
        {
            host.Quit();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private static RunResult Play(GameHost host, Strategy strategy, int minutes, IReadOnlyList<int> sampleMinutes, int seed)
    {
        var input = InputSystem.Install(host);
        GameScenes.Register(host);
        host.Scenes.LoadImmediately(GameScene.Name);
        host.Step(Frame);
        using var bot = new BotInput(strategy, host.Time, seed);
        input.AddSource(bot);

        var knockdowns = 0;
        var blows = 0;
        var perfect = 0;
        void OnKilled(Entity e) { if (e is Player) knockdowns++; }
        void OnHit(int damage, bool blocked) => blows++;
        void OnPerfect() => perfect++;
        Entity.OnEntityKilled += OnKilled;
        Player.ReceivedDamage += OnHit;
        Player.PerfectBlocked += OnPerfect;

        var areas = new Dictionary<string, double>();
        var samples = new List<(int, int, int)>();
        var menu = SettingsMenu.Instance!;
        var upgrades = UpgradeManager.Instance!;
        var enemy = Enemy.Instance!;
        var area = HostSingleton<AreaManager>.Instance!;
        var currency = upgrades.PlayerDamage!.m_upgradeCurrency!;
        var hourStart = Math.Max(0, minutes - 60);
        var moneyAtHourStart = 0;
        var spentSinceHourStart = 0;
        var frames = minutes * 3600;
        for (var frame = 1; frame <= frames; frame++)
        {
            var minute = frame * Frame / 60;
            PressOnThrough(menu);
            var before = currency.GetSavedCurrency();
            Buyer.Spend(strategy, upgrades, enemy);
            if (frame >= hourStart * 3600) spentSinceHourStart += Math.Max(0, before - currency.GetSavedCurrency());
            host.Step(Frame);
            if (area.m_currentArea is { } current) areas.TryAdd(current.m_areaName, minute);
            if (frame == hourStart * 3600) moneyAtHourStart = currency.GetSavedCurrency();
            if (frame % 3600 == 0 && sampleMinutes.Contains(frame / 3600))
                samples.Add((frame / 3600, enemy.CurrentLevel, currency.GetSavedCurrency()));
        }
        Entity.OnEntityKilled -= OnKilled;
        Player.ReceivedDamage -= OnHit;
        Player.PerfectBlocked -= OnPerfect;
        var earned = currency.GetSavedCurrency() - moneyAtHourStart + spentSinceHourStart;
        return new RunResult(strategy, areas, samples, knockdowns / (double)minutes, blows, perfect,
            IdleRewardFor(NightSeconds), earned, UpgradeLevels(upgrades));
    }

    /// <summary>Damage, health, defence and speed levels, in that order.</summary>
    private static string UpgradeLevels(UpgradeManager u) =>
        string.Join("/", new[] { u.PlayerDamage, u.PlayerHealth, u.PlayerDefense, u.PlayerSpeed }.Select(s => s?.GetSavedLevel() ?? 0));

    /// <summary>Closes what stops the fight as a player would: the opening pause and each unlock card once it takes a press.</summary>
    private static void PressOnThrough(SettingsMenu menu)
    {
        foreach (var card in GameObject.FindObjectsOfType<SkillUnlockDisplay>())
        {
            if (card.IsShowing && card.m_resumeButton is { Interactable: true } button) button.OnSubmit();
        }
        if (menu.IsPausedBy(menu)) menu.TogglePause(false);
    }

    private static int IdleRewardFor(int seconds) =>
        GameObject.FindObjectsOfType<IdleMenu>().FirstOrDefault()?.RewardFor(seconds) ?? 0;
}
