using Jabbo.Analytics;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;
using Jabbo.Progression;
using Jabbo.Tests.Analytics;

namespace Jabbo.Tests.TimeAway;

/// <summary>
/// One run of the game with the time-away pieces wired: a wall clock, the idle unlockable, a speed stat, a money
/// currency, the focus tracker and the idle menu with its panel and labels. Runs share one settings store, so a
/// second fixture on the same store is the next start of the game.
/// </summary>
internal sealed class TimeAwayFixture : IDisposable
{
    public static readonly DateTime Start = new(2025, 3, 1, 12, 0, 0);

    public readonly GameHost Host;
    public readonly ManualWallClock Clock;
    public readonly RecordingAnalyticsService Analytics = new();
    public readonly Unlockable Idle = new() { name = "IdleReward", skillName = "IdleReward" };
    public readonly CurrencyConfig Money = new() { name = "money", m_ID = "Money", m_levelID = "MoneyLevel", m_incomeDivider = 1 };
    public readonly ScaleableStat Speed = new()
    {
        name = "P_Speed", m_saveID = "P_Speed", m_scalingType = ScalingType.Linear, m_baseValue = 0, m_linearIncrease = 1,
        m_minValue = 0, m_maxValue = 1000, m_divideValueBy = 1,
    };
    public readonly List<(LogLevel Level, string Message)> Logs = new();
    public ApplicationFocus Focus = null!;
    public IdleMenu Menu = null!;
    public GameObject Panel = null!;
    public Label Message = null!;
    public Label Amount = null!;
    public GameObject Effect = null!;
    public GameObject Profile = null!;

    public TimeAwayFixture(IStoredSettings settings, DateTime now, bool idleUnlocked = true)
    {
        Log.ConsoleEnabled = false;
        Host = new GameHost(settings, seed: 7);
        Host.Logged += (level, message) => Logs.Add((level, message));
        Clock = new ManualWallClock(now);
        Host.SetService<TimeProvider>(Clock);
        Host.SetService<IAnalyticsService>(Analytics);
        FirebaseAnalyticsManager.Instance.OnFirebaseInitialize();
        if (idleUnlocked) Idle.IsUnlocked = true;

        var upgrades = new GameObject("upgrades").AddComponent<UpgradeManager>();
        upgrades.m_playerStats = new EntityStats { name = "player", m_speed = Speed };
        new GameObject("currency").AddComponent<CurrencyManager>().m_currencies.Add(new CurrencyManager.LiveCurrency { m_currency = Money });
        _ = SettingsMenu.Instance;
    }

    public int Balance => StoredSettings.GetInt(Money.m_ID);
    public bool Paused => SettingsMenu.Instance.IsPaused;

    /// <summary>Speed after division, the enemy's stored level and the divider of the reward formula.</summary>
    public TimeAwayFixture With(int speed, int enemyLevel)
    {
        StoredSettings.SetInt(Speed.m_saveID, speed);
        StoredSettings.SetInt("Enemy1", enemyLevel);
        return this;
    }

    /// <summary>Builds the scene's focus tracker and idle menu and runs the first frame, which starts them.</summary>
    public TimeAwayFixture Open()
    {
        var canvas = new GameObject("idle");
        Focus = canvas.AddComponent<ApplicationFocus>();
        Focus.m_idleXpUnlockable = Idle;
        Panel = new GameObject("claim panel");
        Panel.SetActive(false);
        Message = new GameObject("message").AddComponent<Label>();
        Amount = new GameObject("amount").AddComponent<Label>();
        Effect = new GameObject("claim effect");
        Effect.SetActive(false);
        Profile = new GameObject("profile button");
        Menu = canvas.AddComponent<IdleMenu>();
        Menu.m_claimRewardPanel = Panel;
        Menu.m_xpGained = Message;
        Menu.m_currencyToAddText = Amount;
        Menu.m_effectsToActivate = [Effect];
        Menu.m_xpCurrency = Money;
        Menu.m_idleXpUnlockable = Idle;
        Menu.m_qlProfileObject = Profile;
        Host.Step(1f / 60);
        return this;
    }

    /// <summary>The application goes to the background, the wall clock moves on, and it comes back.</summary>
    public void AwayFor(TimeSpan time)
    {
        Host.SendApplicationPause(true);
        Clock.Advance(time);
        Host.SendApplicationPause(false);
    }

    public void Dispose() => Host.Dispose();
}
