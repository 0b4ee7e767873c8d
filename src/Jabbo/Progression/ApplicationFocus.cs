using System.Globalization;
using Jabbo.Analytics;
using Jabbo.Analytics.AnalyticsJabbo;
using Jabbo.Engine;
using Jabbo.Engine.Settings;

namespace Jabbo.Progression;

/// <summary>
/// Notes when the game leaves the foreground and when it comes back, so the time away can be paid; announces each
/// change of focus, keeps the screen awake and reports the time played.
/// </summary>
public class ApplicationFocus : Component
{
    public const string EndTimeKey = "EndTime";

    private static readonly HostLocal<Action<bool>> s_onAppPauseChanged = new();

    public float timePlayed;
    public int roundedTimePlayed;
    public int timeDifferenceInSeconds;
    public int currencyToAddNow;
    public Unlockable? m_idleXpUnlockable;

    /// <summary>The stored text the last load read, to tell whether a pause has written a newer one since.</summary>
    private string? _loadedEndTime;

    public static ApplicationFocus? Instance => HostSingleton<ApplicationFocus>.Instance;

    /// <summary>Raised with true when the application goes to the background, with false at start and on every return.</summary>
    public static event Action<bool>? OnAppPauseChanged
    {
        add => s_onAppPauseChanged.Update(h => h + value);
        remove => s_onAppPauseChanged.Update(h => h - value);
    }

    public DateTime StartTime { get; private set; }
    public DateTime EndTime { get; private set; }

    protected override void Awake()
    {
        Screen.SleepTimeout = DisplayState.SleepTimeoutNeverSleep;
        if (HostSingleton<ApplicationFocus>.Registered is { } other && !ReferenceEquals(other, this))
        {
            Log.Error("application Focus already exist");
            return;
        }
        HostSingleton<ApplicationFocus>.Register(this);
    }

    protected override void Start()
    {
        LoadPauseTime();
        RaiseAppPauseChanged(false);
    }

    protected override void Update() => timePlayed += Time.DeltaTime;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            RunAnalyticsEvent();
            SavePauseTime();
            RaiseAppPauseChanged(true);
        }
        else
        {
            LoadPauseTime();
            RaiseAppPauseChanged(false);
        }
    }

    protected override void OnApplicationQuit()
    {
        RunAnalyticsEvent();
        SavePauseTime();
    }

    protected override void OnDestroy()
    {
    }

    public void LoadPauseTime()
    {
        StartTime = WallClock.Now;
        _loadedEndTime = StoredSettings.HasKey(EndTimeKey) ? StoredSettings.GetString(EndTimeKey) : null;
        EndTime = _loadedEndTime == null ? StartTime : ParseStoredTime(_loadedEndTime) ?? StartTime;
        var settings = SettingsMenu.Instance;
        if (m_idleXpUnlockable is { IsUnlocked: false } && !settings.SettingsOpened) settings.TogglePause(true);
    }

    public void SavePauseTime()
    {
        EndTime = WallClock.Now;
        StoredSettings.SetString(EndTimeKey, FormatStoredTime(EndTime));
    }

    /// <summary>
    /// Called once the reward for the last time away is paid: moves the stored pause time up to the return, so a
    /// run that ends without a pause notice (a crash, a killed process) does not pay the same time again next start.
    /// A pause that stored a newer time since the return is kept.
    /// </summary>
    public void MarkTimeAwayPaid()
    {
        if (_loadedEndTime == null || StoredSettings.GetString(EndTimeKey) != _loadedEndTime) return;
        _loadedEndTime = FormatStoredTime(StartTime);
        StoredSettings.SetString(EndTimeKey, _loadedEndTime);
        EndTime = StartTime;
    }

    public void RunAnalyticsEvent()
    {
        roundedTimePlayed = (int)MathF.Round(timePlayed, MidpointRounding.ToEven);
        FirebaseAnalyticsManager.Instance.EmitEvent(new length_of_playTime
        {
            play_time_this_session = ConvertIntStatToTime(roundedTimePlayed),
        });
    }

    /// <summary>Seconds as "01D 01H 01M 01s", starting at the largest unit that is not zero.</summary>
    public static string ConvertIntStatToTime(int nameOfStat)
    {
        var span = TimeSpan.FromSeconds(nameOfStat);
        var c = CultureInfo.InvariantCulture;
        if (span.Days > 0) return string.Format(c, "{0:D2}D {1:D2}H {2:D2}M {3:D2}s", span.Days, span.Hours, span.Minutes, span.Seconds);
        if (span.Hours > 0) return string.Format(c, "{0:D2}H {1:D2}M {2:D2}s", span.Hours, span.Minutes, span.Seconds);
        if (span.Minutes > 0) return string.Format(c, "{0:D2}M {1:D2}s", span.Minutes, span.Seconds);
        return string.Format(c, "{0:D2}s", span.Seconds);
    }

    /// <summary>
    /// The round-trip form, the same under every culture: the device culture's pattern, as earlier versions wrote
    /// it, reads with day and month swapped under a culture that orders them the other way.
    /// </summary>
    public static string FormatStoredTime(DateTime time) => time.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the round-trip form, else the older device-culture text (tried in the invariant culture too).
    /// Unreadable text counts as no time away rather than a guess.
    /// </summary>
    public static DateTime? ParseStoredTime(string text)
    {
        if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var exact)) return exact;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var local)) return local;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var invariant)) return invariant;
        Log.Warning($"the stored pause time '{text}' cannot be read; no time away is counted");
        return null;
    }

    private static void RaiseAppPauseChanged(bool isPaused) =>
        Notification.Raise(s_onAppPauseChanged.Value, isPaused, "OnAppPauseChanged");
}
