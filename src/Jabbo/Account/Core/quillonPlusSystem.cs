/*
 * Connects the game to its hosted services once per run and keeps the resulting state: user,
 * country, vendor id, remote configuration and page links. Awake settles which object is the
 * service, then Start, or a quit that comes first, runs BeginStart, which begins the country
 * look-up and ConnectAsync. When the dependency check succeeds, InitializeFirebase creates the
 * app, follows its sign-in state and starts routines for the vendor id, configuration and links.
 * These routines share fields such as m_countryCode and _lookingUpCountry, and OnDestroy cancels
 * their requests through _stopping. The stored flags, screen switches and translation helpers work
 * without a connection.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Jabbo.Account.Plugins;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Platform;
using Jabbo.Platform.Auth;
using Jabbo.Platform.Functions;
using Jabbo.Progression;

namespace Jabbo.Account.Core;

/// <summary>
/// The account service, reached through <see cref="Instance"/>: one object that survives scene loads, owns the
/// connection to the hosted services (our server), tracks the signed-in user, fetches remote configuration, learns
/// the vendor id, country and language, counts played days and translates. Its authentication operations and remote
/// calls live in the Auth and Remote folders.
/// </summary>
public partial class quillonPlusSystem : Component
{
    /// <summary>
    /// These strings are keys in the stored settings, so changing one abandons the value saved by
    /// existing installs. The install version and rolling day keys also serve as analytics property
    /// names.
    /// </summary>
    public const string COUNTRYKEY = "country";
    public const string INSTALLVERSIONKEY = "install_version";
    public const string LASTPLAYEDDAYSTRING = "lastPlayedDay";
    public const string ROLLINGPLAYEDDAYSTRING = "rollingPlayedDay";
    public const string FeedbackSentKey = "feedbackSent";
    public const string PreviouslyLoggedKey = "previouslyLogged";
    public const string SkipLoginKey = "skipLogin";
    public static readonly string k_email_link_key = "email_link";
    public static readonly string k_verification_source = "verification_source";

    private const string SdkVersion = "1.0.167";
    // Round-trip form: unambiguous in any locale, and sorts and parses as it stands.
    private const string RemoteConfigTimeFormat = "o";

    /// <summary>
    /// Link defaults, in use until PointLinksAtServer replaces the help, privacy, agreement and
    /// action links. They stay if the server's address cannot be found.
    /// </summary>
    public string subAgreement = "https://jabbo.example/agreement";
    public string privacyLink = "https://jabbo.example/privacy";
    public string gameName = "Jabbo";
    public string actionLink = "https://jabbo.example/signin";
    public string supportLink = "https://jabbo.example/support";
    public string androidPackageName = "com.jabbo.game";
    public string iosPackageName = "com.jabbo.game";

    /// <summary>
    /// Holders behind the static events below. Subscribing and unsubscribing replace the combined
    /// delegate through Update; raising reads Value, which may be null when nobody listens.
    /// </summary>
    private static readonly HostLocal<Action<bool, string>> s_deepLinkActivated = new();
    private static readonly HostLocal<Action<string>> s_firebaseTokenReceived = new();
    private static readonly HostLocal<Action<string, string, bool>> s_firebaseMessageReceived = new();
    private static readonly HostLocal<Action> s_onFirebaseInitialize = new();
    private static readonly HostLocal<Action> s_onRemoteConfigFetch = new();

    public HostedFunctions? functions;
    public HostedAuth? auth;
    /// <summary>
    /// The last user seen for each app name. AuthStateChanged compares the client's current user
    /// with this entry to tell a real change from a repeated notice.
    /// </summary>
    public readonly Dictionary<string, HostedUser?> userByAuth = new();
    /// <summary>
    /// Set after an activation has ended, just before OnRemoteConfigFetch is raised.
    /// m_remoteConfigCompleted is set later and also after a failed fetch, so it says only that the
    /// attempt is over.
    /// </summary>
    public bool m_remoteConfigInit;
    public bool m_remoteConfigCompleted;
    /// <summary>How long a configuration fetch waits for a first run's country look-up.</summary>
    public const float CountryLookupWaitSeconds = 3f;
    /// <summary>
    /// True only while the country request is under way; FetchRemoteConfig polls it to decide
    /// whether to keep waiting.
    /// </summary>
    private bool _lookingUpCountry;
    public bool m_firebaseInitialized;
    public HostedUser? user;
    public string m_deepLinkUrl;
    public int m_savedOrientation;
    public List<string> m_queuedDeepLink;
    public string m_lastError = "";
    /// <summary>
    /// Cache for CredentialKey. Any length but 16 means the key is not loaded yet, so the empty
    /// array set in the constructor makes the first use ask the credentials plugin.
    /// </summary>
    public byte[] savedKey;
    public string? m_customToken;
    public string? m_vendorId;
    public int m_vendorIdScope;
    public static string AppIdentifier = "";
    public static bool m_callbackConditionMet;
    public static int m_callbackIosError;
    public string m_lastEmailLink = "";
    public int m_codeProcessEmailLink;
    public bool m_fromLoading;
    public AuthError m_lastErrorCode;
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public Dictionary<AuthError, AuthErrorMessageWrapper> errorCodesDict = new();
    /// <summary>
    /// Set when the dependency check has ended, whatever its outcome. It does not show that the
    /// services are connected; m_firebaseInitialized does.
    /// </summary>
    public bool m_isInit;
    public string? m_countryCode;
    /// <summary>
    /// Day number built as year times 1000 plus day of the year; see CheckNewDay.
    /// </summary>
    public int lastPlayedDay;
    public int rollingPlayedDay;

    /// <summary>
    /// Cancelled in OnDestroy. Its token goes to the pending crash reports, the configuration fetch
    /// and the country request, so none of them is meant to outlast this object.
    /// </summary>
    private readonly CancellationTokenSource _stopping = new();

    public quillonPlusSystem()
    {
        m_deepLinkUrl = "";
        m_queuedDeepLink = new List<string>();
        savedKey = [];
    }

    /// <summary>The scene's account service, looked up on first use and remembered.</summary>
    public static quillonPlusSystem? Instance => HostSingleton<quillonPlusSystem>.Instance;

    public static event Action<bool, string>? DeepLinkActivated
    {
        add => s_deepLinkActivated.Update(h => h + value);
        remove => s_deepLinkActivated.Update(h => h - value);
    }

    public static event Action<string>? FirebaseTokenReceived
    {
        add => s_firebaseTokenReceived.Update(h => h + value);
        remove => s_firebaseTokenReceived.Update(h => h - value);
    }

    public static event Action<string, string, bool>? FirebaseMessageReceived
    {
        add => s_firebaseMessageReceived.Update(h => h + value);
        remove => s_firebaseMessageReceived.Update(h => h - value);
    }

    /// <summary>Raised once the hosted services are connected.</summary>
    public static event Action? OnFirebaseInitialize
    {
        add => s_onFirebaseInitialize.Update(h => h + value);
        remove => s_onFirebaseInitialize.Update(h => h - value);
    }

    /// <summary>Raised when fetched remote configuration has been activated.</summary>
    public static event Action? OnRemoteConfigFetch
    {
        add => s_onRemoteConfigFetch.Update(h => h + value);
        remove => s_onRemoteConfigFetch.Update(h => h - value);
    }

    /// <summary>The hosted services of this run; none when the host has no client configured.</summary>
    public static HostedServices? Services => GameHost.HasCurrent ? GameHost.Current.GetService<HostedServices>() : null;

    public Action? pauseGameInteraction { get; set; }
    public Action? unpauseGameInteraction { get; set; }
    public Action? helpshiftShowFaqsCallback { get; set; }

    /// <summary>The account screens this service opens; set by the account screens, none until they exist.</summary>
    public GameObject? FeedbackPopup { get; set; }
    /// <summary>
    /// Screens may be unset, so the methods below open them with null-conditional calls that do
    /// nothing until the account screens have assigned them.
    /// </summary>
    public GameObject? TrySignUpPrompt { get; set; }
    public GameObject? ProfileScreen { get; set; }
    public GameObject? RegisterScreen { get; set; }
    public GameObject? LoginSubScreen { get; set; }
    public GameObject? SignUpSubScreen { get; set; }
    public GameObject? ProfileButtonScreen { get; set; }

    /// <summary>Whether the in-game profile button is to be shown, as last saved.</summary>
    public bool profileButtonWasActive { get; private set; } = true;

    /// <summary>The dependency check and connection of this run, for callers that wait for it.</summary>
    public Task? Connecting { get; private set; }

    public bool IsInit => m_isInit;

    protected override void Awake()
    {
        // A second service destroys its own object and returns before registering, which leaves
        // the first one with its connection and state.
        if (Instance is { } other && other != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        HostSingleton<quillonPlusSystem>.Register(this);
        m_savedOrientation = (int)Screen.Orientation;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => BeginStart();

    // A quit before the first frame still connects, so the events held for the connection reach the record.
    protected override void OnApplicationQuit() => BeginStart();

    private void BeginStart()
    {
        // Connecting doubles as the mark that the start has happened, so a quit after Start does
        // nothing here. The first test keeps an object that is not the registered service from
        // connecting.
        if (Instance != this || Connecting != null) return;
        initErrorCodes();
        RegisterDeepLinkHandlers();
        StartPushMessages();
        // The country is asked for before connecting: the configuration fetch the connection starts waits for it.
        if (StoredSettings.HasKey(COUNTRYKEY)) m_countryCode = StoredSettings.GetString(COUNTRYKEY);
        else StartRoutine(LookUpCountryCode());
        // ConnectAsync runs on this call until its first unfinished await. With no services it
        // runs to its end before Connecting is assigned.
        Connecting = ConnectAsync();
    }

    protected override void OnDestroy()
    {
        _stopping.Cancel();
        UnregisterDeepLinkHandlers();
        StopPushMessages();
        // The auth client holds a delegate to this object, so without this removal it would go on
        // calling a destroyed component.
        if (auth != null) auth.StateChanged -= AuthStateChanged;
        auth = null;
    }

    private async Task ConnectAsync()
    {
        var services = Services;
        DependencyStatus status;
        // Each path yields a status: no services gives UnavailableMissing without waiting, and an
        // exception is logged and becomes UnavailableOther. A failed check therefore still leads
        // to the version and day bookkeeping below.
        try { status = services == null ? DependencyStatus.UnavailableMissing : await services.CheckAndFixDependenciesAsync(); }
        catch (Exception e)
        {
            Log.Exception(e, "hosted services dependency check");
            status = DependencyStatus.UnavailableOther;
        }
        // The object can be destroyed during the await; going on would subscribe and start
        // routines on a dead component.
        if (!IsAlive) return;
        dependencyStatus = status;
        m_isInit = true;
        // This must come before CheckNewDay. It reads the presence of a last played day as a sign
        // of an earlier install, and CheckNewDay writes that very key; swapped, a fresh install
        // would be recorded as "0.0.0".
        RecordInstallVersion();
        CheckNewDay();
        if (status == DependencyStatus.Available) InitializeFirebase(services!);
        else Log.Error("Could not resolve all Firebase dependencies: " + status);
    }

    private void RecordInstallVersion()
    {
        // A version already stored is kept, so updates do not change it. With none stored, an
        // earlier played day means the installing version is unknown and gives "0.0.0"; with
        // neither key this is a first run and the current version is taken.
        var version = StoredSettings.HasKey(INSTALLVERSIONKEY) ? StoredSettings.GetString(INSTALLVERSIONKEY)
            : StoredSettings.HasKey(LASTPLAYEDDAYSTRING) ? "0.0.0"
            : Application.Version;
        StoredSettings.SetString(INSTALLVERSIONKEY, version);
        FirebaseAnalyticsManager.Instance.SetUserProperty(INSTALLVERSIONKEY, version);
    }

    /// <summary>Counts today as a played day once: the day number grows with the year, so a clock set back counts nothing.</summary>
    private void CheckNewDay()
    {
        var now = WallClock.Now;
        // The day of the year is at most 366, so a factor of 1000 keeps the numbers rising across
        // years: 31 December 2024 gives 2024366 and 1 January 2025 gives 2025001.
        var today = now.Year * 1000 + now.DayOfYear;
        lastPlayedDay = StoredSettings.GetInt(LASTPLAYEDDAYSTRING, 0);
        rollingPlayedDay = StoredSettings.GetInt(ROLLINGPLAYEDDAYSTRING, 0);
        // With 2024366 and a count of 4 stored, a start on 2025001 stores 5, and a second start
        // that day changes nothing. Skipped days add nothing, so this counts days played and not a
        // streak.
        if (lastPlayedDay < today)
        {
            lastPlayedDay = today;
            rollingPlayedDay++;
            StoredSettings.SetInt(LASTPLAYEDDAYSTRING, lastPlayedDay);
            StoredSettings.SetInt(ROLLINGPLAYEDDAYSTRING, rollingPlayedDay);
        }
        // Sent on each run, also when the day was already counted.
        FirebaseAnalyticsManager.Instance.SetUserProperty(ROLLINGPLAYEDDAYSTRING, rollingPlayedDay.ToString(CultureInfo.InvariantCulture));
    }

    private void InitializeFirebase(HostedServices services)
    {
        _ = services.DefaultInstance;
        services.Crashlytics.ReportUncaughtExceptionsAsFatal = true;
        _ = services.Crashlytics.SendPendingAsync(_stopping.Token);
        // Sign-in and remote functions use this secondary app, while FetchRemoteConfig reads its
        // configuration from DefaultInstance. The two are separate apps, so state set on one
        // should not be looked for on the other.
        var app = services.Create(services.DefaultOptions, HostedServices.SecondaryAppName);
        auth = app.Auth;
        functions = app.Functions;
        auth.StateChanged += AuthStateChanged;
        // The event reports later changes only, so this direct call picks up a user the client
        // already has. Subscribing first leaves no gap in which a change could be missed.
        AuthStateChanged(auth, EventArgs.Empty);
        FetchQLID();
        StartRoutine(FetchRemoteConfig(false));
        StartRoutine(PointLinksAtServer(services.Connection));
        // Handlers of this event run while m_firebaseInitialized is still false. The flag is set
        // before the queued deep links are processed.
        RaiseFirebaseInitialize();
        m_firebaseInitialized = true;
        ProcessQueuedDeepLinks();
    }

    /// <summary>The help, privacy, agreement and mailed links lead to the server's own pages once its address is known.</summary>
    private IEnumerator PointLinksAtServer(ServerConnection connection)
    {
        var address = connection.BaseAddressAsync();
        // YieldTask ends on failure and cancellation too, hence the success test before Result is
        // read; on failure the default links remain.
        yield return new YieldTask(address);
        if (!address.IsCompletedSuccessfully) yield break;
        var language = GetSystemLanguage();
        supportLink = ServerPages.Address(address.Result, ServerPages.Help, language);
        privacyLink = ServerPages.Address(address.Result, ServerPages.Privacy, language);
        subAgreement = ServerPages.Address(address.Result, ServerPages.Agreement, language);
        actionLink = ServerPages.ActionPage(address.Result, language);
    }

    internal static void RaiseFirebaseInitialize() => s_onFirebaseInitialize.Value?.Invoke();

    private void AuthStateChanged(object? sender, EventArgs args)
    {
        var client = sender as HostedAuth;
        // Starts from the user recorded for this app, or null the first time, so the comparison
        // below is made against this client's own history.
        user = client != null ? userByAuth.GetValueOrDefault(client.App.Name) : null;
        if (client == null || client != auth) return;
        // An unchanged user ends here without a log line, as when a start finds nobody signed in.
        // On sign-out CurrentUser is null and the recorded user differs, so the previous id is
        // logged.
        if (client.CurrentUser == user) return;
        var previous = user;
        user = client.CurrentUser;
        userByAuth[client.App.Name] = user;
        if (user == null) Log.Info("Signed out " + previous?.UserId);
        else Log.Info("AuthStateChanged Signed in " + user.UserId);
    }

    /// <summary>Fetches remote configuration afresh each run and activates it; the argument is kept for callers and unused.</summary>
    public IEnumerator FetchRemoteConfig(bool bypassCacheTime)
    {
        var remoteConfig = Services?.DefaultInstance.RemoteConfig;
        // Without services the routine ends with both configuration flags false and no event
        // raised.
        if (remoteConfig == null) yield break;
        // A first run's configuration and inbox badge follow the player's country, so its look-up gets a moment to answer.
        var waitedFor = Time.RealtimeSinceStartup;
        while (_lookingUpCountry && Time.RealtimeSinceStartup - waitedFor < CountryLookupWaitSeconds) yield return null;
        // Set after the wait so that a country found meanwhile goes out with this fetch. It is
        // null if the look-up failed or took longer than the limit.
        remoteConfig.Language = GetSystemLanguage();
        remoteConfig.Country = m_countryCode;
        var fetch = remoteConfig.FetchAsync(TimeSpan.Zero, _stopping.Token);
        while (!fetch.IsCompleted) yield return null;
        // C# allows no yield inside a try that has a catch, so the activation is started in the
        // try and waited for after it.
        Task<bool>? activation = null;
        try
        {
            // The outcome is taken from the recorded fetch status and not from the task, whose own
            // exception is not rethrown here. Only Success starts an activation.
            switch (remoteConfig.Info.LastFetchStatus)
            {
                case Platform.RemoteConfig.LastFetchStatus.Success:
                    activation = remoteConfig.ActivateAsync();
                    break;
                case Platform.RemoteConfig.LastFetchStatus.Failure:
                    Log.Info("error remote config fetch");
                    break;
                default:
                    Log.Info("error remote config fetch pending");
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "remote config");
            yield break;
        }
        if (activation != null)
        {
            yield return new YieldTask(activation);
            // Set before the event so that handlers already find it true; m_remoteConfigCompleted
            // is still false while they run.
            m_remoteConfigInit = true;
            s_onRemoteConfigFetch.Value?.Invoke();
            Log.Info("[RemoteConfig] Fetch completed. Fetch time = " +
                remoteConfig.Info.FetchTime.ToLocalTime().ToString(RemoteConfigTimeFormat, CultureInfo.InvariantCulture));
        }
        // Also reached when the fetch failed or is pending, but not after the early exits above.
        m_remoteConfigCompleted = true;
    }

    /// <summary>
    /// Gives an empty string when there are no hosted services.
    /// </summary>
    public static string GetRemoteConfigString(string key) => Services?.DefaultInstance.RemoteConfig.GetValue(key).StringValue ?? "";

    /// <summary>One look-up at the maker's country service; a failure is logged and tried again next run.</summary>
    private IEnumerator LookUpCountryCode()
    {
        var services = Services;
        if (services == null) yield break;
        _lookingUpCountry = true;
        // A try with only a finally may contain yields. The finally clears the flag on each way
        // out, so a failed look-up releases the configuration fetch at once instead of holding it
        // for the full wait.
        try
        {
            // Escaping keeps reserved characters from splitting the query: "a&b" is sent as
            // "a%26b".
            var request = services.Connection.GetAsync("/GeoIPLookup?secret=" + Uri.EscapeDataString(services.GeoIpSecret), _stopping.Token);
            yield return new YieldTask(request);
            // Reading Result of a failed task would throw. A cancelled task has no Exception,
            // which is why the message has a fallback.
            if (!request.IsCompletedSuccessfully)
            {
                Log.Info("Error getting country code: " + (request.Exception?.InnerException?.Message ?? "the request was cancelled"));
                yield break;
            }
            var reply = request.Result;
            string? code = null;
            // A reply of {"country":{"iso_code":"FR"}} gives "FR". An unsuccessful reply,
            // malformed JSON or a missing country leaves the code null, and nothing is stored.
            try { code = reply.IsSuccess ? JsonSerializer.Deserialize<GeoIPLookup>(reply.Body)?.country?.iso_code : null; }
            catch (JsonException) { }
            if (string.IsNullOrEmpty(code))
            {
                Log.Info("Error getting country code: " + reply.Body);
                yield break;
            }
            m_countryCode = code;
            // Once this key exists, BeginStart reads it and makes no request, so the look-up runs
            // only until it has succeeded once.
            StoredSettings.SetString(COUNTRYKEY, code);
        }
        finally { _lookingUpCountry = false; }
    }

    private void FetchQLID()
    {
        if (Services is not { } services) return;
        var callback = new AndroidPluginQLIDCallback();
        services.FirebaseUtils.getQLID(callback);
        // The answer arrives in the callback object, which the routine polls once per frame, so
        // SetVendorId is called from the routine.
        StartRoutine(WaitForConditionQLID(callback, services));
    }

    private IEnumerator WaitForConditionQLID(AndroidPluginQLIDCallback callback, HostedServices services)
    {
        while (!callback.IsConditionMet()) yield return null;
        var error = callback.GetLastError();
        if (error.Length > 0) Log.Error("vendor id: " + error);
        // An empty error text means success. Any error passes null, which still lets SetVendorId
        // process the queued links.
        SetVendorId(error.Length == 0 ? callback.GetSuccessResult() : null);
        m_vendorIdScope = services.FirebaseUtils.getVendorIdScope();
        Log.Info("New vendor id scope: " + m_vendorIdScope);
    }

    public void SetVendorId(string? id)
    {
        m_vendorId = id;
        // Runs for a null id too, so queued links get their turn after a failed look-up. Only a
        // real id goes on to analytics and the crash reporter.
        ProcessQueuedDeepLinks();
        if (id == null) return;
        FirebaseAnalyticsManager.Instance.SetUserProperty("vendor_id", id);
        FirebaseAnalyticsManager.Instance.SetFirebaseUserID(id);
        Services?.Crashlytics.SetUserId(id);
    }

    /// <summary>
    /// Reads the user tracked by AuthStateChanged, whereas GetCurrentUserId asks the auth client
    /// directly.
    /// </summary>
    public bool isSignedIn() => user != null;

    public bool isUserValidated() => user is { IsEmailVerified: true };

    public string? getUserEmail() => user?.Email;

    public string? GetCurrentUserId() => auth?.CurrentUser?.UserId;

    public string? GetVendorId() => m_vendorId;

    public int GetVendorIdScope() => m_vendorIdScope;

    public string? GetCountryCode() => m_countryCode;

    /// <summary>
    /// Reads the stored count and not the field, so it is right even before CheckNewDay has loaded
    /// the field.
    /// </summary>
    public int GetRollingPlayedDay() => StoredSettings.GetInt(ROLLINGPLAYEDDAYSTRING, 0);

    public static string GetVersionNumber() => SdkVersion;

    public int GetSavedOrientation() => m_savedOrientation;

    public bool HasBeenPrevioslyLogged() => StoredSettings.GetInt(PreviouslyLoggedKey, 0) == 1;

    /// <summary>
    /// Stored as the text "true" or "false", which GetSkipLogin compares literally; a missing value
    /// reads as false. Change the two together.
    /// </summary>
    public void SetSkipLogin(bool set) => StoredSettings.SetString(SkipLoginKey, set ? "true" : "false");

    public bool GetSkipLogin() => StoredSettings.GetString(SkipLoginKey, "false") == "true";

    public bool IsFeedbackSent() => StoredSettings.GetInt(FeedbackSentKey, 0) == 1;

    public void SetFeedbackSent() => StoredSettings.SetInt(FeedbackSentKey, 1);

    public void ShowFeedbackQV() => FeedbackPopup?.SetActive(true);

    /// <summary>Asks for feedback only from a player who has not sent it yet.</summary>
    public void ShowFeedbackQVIfNotSent()
    {
        if (!IsFeedbackSent()) ShowFeedbackQV();
    }

    public void ShowLogin()
    {
        // Opening either form withdraws an earlier choice to skip login. The sub-screens are
        // switched before their parent is shown, so it appears with the right form; ShowSignUp
        // mirrors this.
        SetSkipLogin(false);
        SignUpSubScreen?.SetActive(false);
        LoginSubScreen?.SetActive(true);
        RegisterScreen?.SetActive(true);
    }

    public void ShowSignUp()
    {
        SetSkipLogin(false);
        LoginSubScreen?.SetActive(false);
        SignUpSubScreen?.SetActive(true);
        RegisterScreen?.SetActive(true);
    }

    /// <summary>The in-game profile button: the profile of a verified user, else the sign-up gate (counted).</summary>
    public void CustomProfileButtonPressed()
    {
        // Being signed in is not enough: a user whose address is unverified also gets the sign-up
        // prompt.
        if (isSignedIn() && isUserValidated())
        {
            ProfileScreen?.SetActive(true);
            return;
        }
        FirebaseAnalyticsManager.Instance.EmitEvent(new gate_shown { is_inside_game = 1, is_user_logged = 0, is_gate_landing = 0 });
        TrySignUpPrompt?.SetActive(true);
    }

    public void SetProfileButtonActive(bool active) => SetProfileButtonActive(active, true);

    public void SetProfileButtonActive(bool active, bool saveProfileState)
    {
        // Passing false shows or hides the button for a while without losing the remembered
        // choice, which a caller can then restore from profileButtonWasActive. That choice lives
        // in memory only.
        if (saveProfileState) profileButtonWasActive = active;
        ProfileButtonScreen?.SetActive(active);
    }

    public void SetFromLoading(bool value) => m_fromLoading = value;

    public bool GetFromLoading => m_fromLoading;

    public void SetParentVerification(string name) => StoredSettings.SetString(k_verification_source, name);

    public string GetParentVerification => StoredSettings.GetString(k_verification_source, "SignUp");

    public string GetPendingEmailLink => StoredSettings.GetString(k_email_link_key, "");

    /// <summary>The game's code of the user's language: "en", "fr", "zh_tw"…</summary>
    public static string GetSystemLanguage()
    {
        // "zh_TW.UTF-8" parses to "zh" and "Hant" and becomes "zh_tw"; "fr_FR.UTF-8" becomes "fr".
        // With no locale variable set the result is "en".
        var (language, script) = SystemLanguage.Parse(SystemLanguage.LocaleFromEnvironment());
        return SystemLanguage.CodeOf(language, script);
    }

    /// <summary>
    /// Gives a localization term, not a display name, so the result still has to be translated.
    /// Unlisted codes give null.
    /// </summary>
    public static string? getLanguageNameFromCode(string code) => code switch
    {
        "en" => "Language_names/English",
        "fr" => "Language_names/French",
        "it" => "Language_names/Italian",
        "de" => "Language_names/German",
        "es" => "Language_names/Spanish",
        "pt_pt" => "Language_names/Portuguese",
        "ru" => "Language_names/Russian",
        "pl" => "Language_names/Polish",
        "ja" => "Language_names/Japanese",
        "ko" => "Language_names/Korean",
        "ar" => "Language_names/Arabic",
        "zh_cn" => "Language_names/Chinese (Simplified)",
        "zh_tw" => "Language_names/Chinese (Traditional)",
        _ => null,
    };

    /// <summary>
    /// A missing term is logged and shown as a fixed marker here, while GetTranslationIfAvailable
    /// quietly gives the term back.
    /// </summary>
    public static string GetTranslation(string term) =>
        TryTranslate(term, out var text) ? text : OnStringNotFound(term);

    public static string GetTranslationIfAvailable(string term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        return TryTranslate(term, out var text) ? text : term;
    }

    public static string GetFormattedTranslation(string term, params object?[] parameters)
    {
        var format = TryTranslate(term, out var text) ? text : term;
        // Arguments are themselves tried as terms: with a format "Play in {0}", the argument
        // "Language_names/French" is inserted translated, while 5 has no translation and stays
        // "5". All values are strings by then, so numeric specifiers such as {0:N2} have no
        // effect.
        var values = parameters.Select(p => p == null ? "" : (object)GetTranslationIfAvailable(p.ToString() ?? "")).ToArray();
        // A format that asks for more values than were passed, or has a stray brace, throws; the
        // unfilled format is then returned so that the caller still has text to show.
        try { return string.Format(CultureInfo.InvariantCulture, format, values); }
        catch (FormatException e)
        {
            Log.Error("failure formatting: " + format + " " + e.Message);
            return format;
        }
    }

    public static string OnStringNotFound(string term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        Log.Warning("Missing String: " + term);
        return "STRING_NOT_FOUND";
    }

    private static bool TryTranslate(string term, out string text)
    {
        // The out value must be set before the chain below, which can stop early on an empty term
        // or a host without a table. A translation that is present but empty also counts as
        // missing.
        text = "";
        return !string.IsNullOrEmpty(term) && LocalizationTable.Current is { } table && table.TryGetTranslation(term, out text);
    }
}
