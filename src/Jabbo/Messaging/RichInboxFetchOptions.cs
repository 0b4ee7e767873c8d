using Jabbo.Engine;

namespace Jabbo.Messaging;

/// <summary>
/// What one inbox fetch needs from the rest of the program: its time limit, the player's country, language,
/// played days, vendor id and platform, the current UTC time, and the callbacks of the web view and its reports.
/// A callback set to null falls back to a default that logs that it is missing.
/// </summary>
public sealed class RichInboxFetchOptions
{
    private Action _onTimeout = null!;
    private Func<int> _getPlayedDay = null!;
    private Func<string> _getVendorId = null!;
    private Action _callbackBeforeWebView = null!;
    private Action _callbackAfterWebView = null!;
    private Action<string, string, string, string, int> _sendCrossPromoPresentAnalytic = null!;
    private Action<string, string, string, string, int> _sendCrossPromoClickAnalytic = null!;
    private Action<string, string, string, string, string, int> _sendCrossPromoErrorAnalytic = null!;
    private int _utcTimeSeconds;
    private string? _languageCode;
    private string? _countryCode;

    public RichInboxFetchOptions(float timeout)
    {
        Timeout = timeout;
        OnTimeout = null;
        GetPlayedDay = null;
        GetVendorId = null;
        CallbackBeforeWebView = null;
        CallbackAfterWebView = null;
        SendCrossPromoPresentAnalytic = null;
        SendCrossPromoClickAnalytic = null;
        SendCrossPromoErrorAnalytic = null;
        UtcTimeSeconds = 0;
    }

    /// <summary>Seconds the whole fetch may take before its caller is told it timed out.</summary>
    public float Timeout { get; set; }

    public Action? OnTimeout
    {
        get => _onTimeout;
        set => _onTimeout = value ?? (() => Log.Error($"[ZOZ+]: Failed to retrieve messages within {Timeout} seconds"));
    }

    public Func<int>? GetPlayedDay
    {
        get => _getPlayedDay;
        set => _getPlayedDay = value ?? (static () =>
        {
            Log.Error("[ZOZ+]: GetPlayedDay not implemented");
            return 0;
        });
    }

    public Func<string>? GetVendorId
    {
        get => _getVendorId;
        set => _getVendorId = value ?? (static () =>
        {
            Log.Error("[ZOZ+]: GetVendorId not implemented");
            return "";
        });
    }

    public Action? CallbackBeforeWebView
    {
        get => _callbackBeforeWebView;
        set => _callbackBeforeWebView = value ?? (static () => Log.Warning("[ZOZ+]: PauseGameBeforeWebView not implemented"));
    }

    public Action? CallbackAfterWebView
    {
        get => _callbackAfterWebView;
        set => _callbackAfterWebView = value ?? (static () => Log.Warning("[ZOZ+]: ResumeGameAfterWebView not implemented"));
    }

    /// <summary>Reports a cross-promotion shown: campaign id, game promoted, placement, sub-placement, session counter.</summary>
    public Action<string, string, string, string, int>? SendCrossPromoPresentAnalytic
    {
        get => _sendCrossPromoPresentAnalytic;
        set => _sendCrossPromoPresentAnalytic = value ?? (static (_, _, _, _, _) => Log.Warning("[ZOZ+]: CrossPromoPresent not implemented"));
    }

    public Action<string, string, string, string, int>? SendCrossPromoClickAnalytic
    {
        get => _sendCrossPromoClickAnalytic;
        set => _sendCrossPromoClickAnalytic = value ?? (static (_, _, _, _, _) => Log.Warning("[ZOZ+]: CrossPromoClick not implemented"));
    }

    /// <summary>Reports a cross-promotion page that failed to load: the error first, then the five values of a report.</summary>
    public Action<string, string, string, string, string, int>? SendCrossPromoErrorAnalytic
    {
        get => _sendCrossPromoErrorAnalytic;
        set => _sendCrossPromoErrorAnalytic = value ?? (static (_, _, _, _, _, _) => Log.Warning("[ZOZ+]: CrossPromoError not implemented"));
    }

    /// <summary>Whether a post button opens its address itself before calling <see cref="OnButtonClick"/>.</summary>
    public bool handleOpenUrl { get; set; } = true;

    /// <summary>Called with the post and the address when one of a delivered post's buttons is clicked.</summary>
    public Action<RichInboxPost, string>? OnButtonClick { get; set; }

    /// <summary>Seconds since 1970-01-01 UTC that the date filter compares with; 0 takes the device's clock.</summary>
    public int UtcTimeSeconds
    {
        get => _utcTimeSeconds;
        set => _utcTimeSeconds = value != 0 ? value : (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    }

    public string? LanguageCode
    {
        get => _languageCode;
        set => _languageCode = value?.ToLowerInvariant();
    }

    public string? CountryCode
    {
        get => _countryCode;
        set => _countryCode = value?.ToLowerInvariant();
    }

    /// <summary>The platform the platform filter tests; none turns the filter off.</summary>
    public RuntimePlatform? Platform { get; set; }

    public bool IsTestDevice => false;
}
