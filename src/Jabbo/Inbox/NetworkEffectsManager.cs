using System.Collections;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Jabbo.Account.Core;
using Jabbo.Engine;
using Jabbo.Messaging;
using Jabbo.NetTime;
using Jabbo.Platform.RemoteConfig;
using Jabbo.Progression;

namespace Jabbo.Inbox;

/// <summary>
/// Connects the one inbox engine to the rest of the game: reads the index and the placements from remote
/// configuration, fills the fetch options from the account service and the network time, relays the unread count
/// to the badge and screens, reports inbox and cross-promotion interactions, and opens post buttons' links.
/// </summary>
public sealed partial class NetworkEffectsManager : Component
{
    public const string m_defaultIndexKey = "nfxp_index";
    public const string PlacementsKey = "zoz_placements";

    public string remoteConfigIndexKey = m_defaultIndexKey;
    public float fetchDataTimeout = 30;

    private LiveopsMessaging? m_liveopsMessaging;

    public static NetworkEffectsManager? Instance => HostSingleton<NetworkEffectsManager>.Registered;

    /// <summary>Raised with the new unread count.</summary>
    public event Action<int>? OnUnreadCountChanged;

    public int UnreadCount => m_liveopsMessaging?.UnreadMessagesCount ?? 0;

    /// <summary>The engine this manager owns; none once it is destroyed.</summary>
    public LiveopsMessaging? Messaging => m_liveopsMessaging;

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Log.Warning("[ZOZ+] There should only be one instance of NetworkEffectsManager! " +
                        $"this={RuntimeHelpers.GetHashCode(this)}, Instance={RuntimeHelpers.GetHashCode(other)}");
            GameObject.Destroy(this);
            return;
        }
        HostSingleton<NetworkEffectsManager>.Register(this);
        m_liveopsMessaging = new LiveopsMessaging(this, InitialOptions())
        {
            InstalledAppQuery = static package => quillonPlusSystem.Services?.CredentialsPlugin.isInstalled(package) ?? false,
        };
        m_liveopsMessaging.OnUnreadCountChanged += RaiseUnreadCountChanged;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        quillonPlusSystem.OnRemoteConfigFetch += OnRemoteConfigFetch;
        // The account service outlives scene loads: a configuration it activated before this scene still counts.
        if (quillonPlusSystem.Instance is { m_remoteConfigInit: true }) OnRemoteConfigFetch();
    }

    protected override void OnDestroy()
    {
        if (HostSingleton<NetworkEffectsManager>.Registered != this) return;
        quillonPlusSystem.OnRemoteConfigFetch -= OnRemoteConfigFetch;
        StopAllRoutines();
        if (m_liveopsMessaging != null) m_liveopsMessaging.OnUnreadCountChanged -= RaiseUnreadCountChanged;
        m_liveopsMessaging = null;
        HostSingleton<SettingsMenu>.Instance?.SetPause(this, false, false);
    }

    private void RaiseUnreadCountChanged(int count) => Notification.Raise(OnUnreadCountChanged, count, "OnUnreadCountChanged");

    /// <summary>Every activated configuration fetch refreshes the badge from the posts the inbox would list.</summary>
    private void OnRemoteConfigFetch() => StartRoutine(CountUnread());

    private IEnumerator CountUnread()
    {
        RichInboxIndex? index = null;
        yield return GetIndex(i => index = i);
        if (index != null && m_liveopsMessaging is { } engine) yield return engine.SetUnreadMessageCount(index, FetchOptions(onTimeout: null));
    }

    /// <summary>Starts a fetch of the posts; the list or a reason arrives later on the main loop.</summary>
    public void FetchInboxMessages(Action<IReadOnlyList<RichInboxPost>> onResults, Action<string> onFetchFailed) =>
        StartRoutine(DoFetchInboxMessages(onResults, onFetchFailed));

    public void MarkRead(RichInboxPost post) => m_liveopsMessaging?.MarkMessageAsRead(post);

    /// <summary>Shows the cross-promotion page of placement <paramref name="id"/> when its conditions hold.</summary>
    public bool TryShowInterstitial(string id) => m_liveopsMessaging?.ShowPlacement(id, getPlacementsValue) ?? false;

    public string getPlacementsValue() => RemoteValue(PlacementsKey).StringValue;

    private static ConfigValue RemoteValue(string key) =>
        quillonPlusSystem.Services is { } services
            ? services.DefaultInstance.RemoteConfig.GetValue(key)
            : throw new InvalidOperationException("this game has no remote configuration");

    /// <summary>Reads the index from remote configuration and hands it to <paramref name="onSuccess"/>; any problem is logged and ends it.</summary>
    public IEnumerator GetIndex(Action<RichInboxIndex> onSuccess)
    {
        var key = string.IsNullOrEmpty(remoteConfigIndexKey) ? m_defaultIndexKey : remoteConfigIndexKey;
        Log.Info("[ZOZ+] Attempting to fetch remote config index: " + key);
        ConfigValue value;
        try { value = RemoteValue(key); }
        catch (Exception e)
        {
            Log.Warning("[ZOZ+] Failed to fetch index: " + e.Message);
            yield break;
        }
        if (value.Source != ValueSource.RemoteValue)
        {
            Log.Info("[ZOZ+] Index value is not sourced from remote: " + value.Source);
            Log.Warning("[ZOZ+] It is likely that this game has no ZOZ setup, please contact support.");
            yield break;
        }
        if (string.IsNullOrEmpty(value.StringValue))
        {
            Log.Warning("[ZOZ+] No index value available in remote config, please contact support.");
            yield break;
        }
        RichInboxIndex? index;
        try { index = InboxJson.ReadGeneral<RichInboxIndex>(value.StringValue); }
        catch (JsonException e)
        {
            Log.Warning("[ZOZ+] Failed to parse remote config, error: " + e.Message);
            yield break;
        }
        if (index == null)
        {
            Log.Warning("[ZOZ+] Parsed remote index is null");
            yield break;
        }
        onSuccess(index);
    }

    public IEnumerator DoFetchInboxMessages(Action<IReadOnlyList<RichInboxPost>> onResults, Action<string> onFetchFailed)
    {
        RichInboxIndex? index = null;
        yield return GetIndex(i => index = i);
        if (index == null || m_liveopsMessaging is not { } engine)
        {
            onFetchFailed("unable to retrieve remote config index");
            yield break;
        }
        yield return engine.FetchMessages(onResults, index, FetchOptions(() => onFetchFailed("timed out")));
    }

    /// <summary>
    /// The options of every fetch, the badge's count included, so both filter alike; a popup opened during the
    /// count's fetch gets that fetch's posts, whose buttons must open links as its own would.
    /// </summary>
    private RichInboxFetchOptions FetchOptions(Action? onTimeout)
    {
        var options = WiredOptions(new RichInboxFetchOptions(fetchDataTimeout));
        options.OnTimeout = onTimeout;
        options.handleOpenUrl = false;
        options.OnButtonClick = ButtonClickURLOpen;
        options.UtcTimeSeconds = GetReliableUtcTimeSeconds();
        options.CountryCode = GetCountryCode();
        options.LanguageCode = GetLanguageCode();
        return options;
    }

    /// <summary>Before the first fetch, so placements work at once.</summary>
    private RichInboxFetchOptions InitialOptions() => WiredOptions(new RichInboxFetchOptions(30));

    private RichInboxFetchOptions WiredOptions(RichInboxFetchOptions options)
    {
        options.GetPlayedDay = static () => quillonPlusSystem.Instance?.GetRollingPlayedDay() ?? 0;
        options.GetVendorId = static () => quillonPlusSystem.Instance?.GetVendorId() ?? "";
        options.SendCrossPromoPresentAnalytic = CrossPromoPresent;
        options.SendCrossPromoClickAnalytic = CrossPromoClick;
        options.SendCrossPromoErrorAnalytic = CrossPromoError;
        // The game stands still under the page and runs on once it is gone.
        options.CallbackBeforeWebView = () => HostSingleton<SettingsMenu>.Instance?.SetPause(this, true, true);
        options.CallbackAfterWebView = () => HostSingleton<SettingsMenu>.Instance?.SetPause(this, false, false);
        options.Platform = Application.Platform;
        return options;
    }

    public static string GetLanguageCode() => GetLanguageCode(quillonPlusSystem.GetSystemLanguage());

    /// <summary>The inbox's code of a system language: lower case with "-", and the Spanish and Chinese variants named.</summary>
    public static string GetLanguageCode(string systemLanguage)
    {
        var code = systemLanguage.ToLowerInvariant().Replace('_', '-');
        return code switch
        {
            "es" => "es-es",
            _ when code.StartsWith("es-", StringComparison.Ordinal) => "es-419",
            "zh" or "zh-cn" => "zh-hans",
            "zh-tw" => "zh-hant",
            _ => code,
        };
    }

    public static string GetCountryCode() => quillonPlusSystem.Instance?.GetCountryCode() ?? "";

    /// <summary>The network time, or the device's UTC time while no network time is known.</summary>
    public static int GetReliableUtcTimeSeconds()
    {
        if (ReliableTimeManager.Instance is { } time)
        {
            time.GetTimestamp(out var seconds);
            return (int)seconds;
        }
        return (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    }
}
