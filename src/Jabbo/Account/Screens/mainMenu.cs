using System.Collections;
using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Engine.Presentation.Animation;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI.Bundles;

namespace Jabbo.Account.Screens;

/// <summary>
/// The account overlay's controller, on an object that survives scene loads: it holds every account screen,
/// switches between them, plays the veil's fade into the game and loads the game scene, and keeps the login
/// funnel's counters for analytics. Only the first change to a scene other than the overlay's own resets it.
/// </summary>
public partial class mainMenu : Component
{
    public const string LandingBundleFolder = "LandingScreen";
    public const string BaseLandingBundle = "baselanding";
    public const string BaseLandingTemplate = "screen_landing_carousel";
    public const string LandingVariantKey = "landingScreenVariant";
    public const string VeilFadeOutState = "black_veil_fadeout";
    public const int GameSceneBuildIndex = 1;

    private static readonly HostLocal<mainMenu> s_instance = new();

    public GameObject? registerScreen;
    public GameObject? signupSubscreen;
    public GameObject? loginSubscreen;
    public GameObject? verificationScreen;
    public GameObject? resetScreen;
    public GameObject? spinningWheel;
    public Animator? splashAnimator;
    public errorNotification? errorPopup;
    public GameObject? screenFeedback;
    public GameObject? loadingScreen;
    public GameObject? profileButtonScreen;
    public GameObject? deleteUserPopup;
    public GameObject? logoutScreen;
    public GameObject? trySignUpScreen;
    public GameObject? landingScreen;
    public loginScreen? loginScreenScript;
    public GameObject? loadingScreenForFetch;
    public FontFace? fontQuillonia;
    public FontFace? fontPT;
    public LabelMaterial? fontQuilloniaButton;
    public LabelMaterial? fontPTLink;
    public bool profileButtonWasActive = true;
    public bool m_landingScreenReady;
    public int m_is_login_succeed;
    public int m_numberOfLoginAttempts;
    public int m_numberOfSignupAttempts;
    public int m_numberOfResetPswdAttempts;
    public int m_numberOfSignUpSuccess;
    public int m_numberOfResetPswdSuccess;
    public int m_numberOfConfirmationsAttempts;
    public int m_numberOfPrivacyClicks;
    public int m_numberOfTermsClicks;
    public int m_is_automatic_login;
    public int m_is_automatic_skip;
    public string? m_skip_source_screen;
    public bool m_isNewScene;
    public bool m_isTransitioning;
    public UiTemplate? landingTemplate;

    private Scene? _homeScene;
    private bool _subscribed;

    /// <summary>The overlay's controller, looked up in the scene on first use and remembered.</summary>
    public static mainMenu? Instance
    {
        get
        {
            if (s_instance.Value is not { IsAlive: true }) s_instance.Value = GameObject.FindObjectOfType<mainMenu>(includeInactive: true);
            return s_instance.Value;
        }
    }

    protected override void Awake()
    {
        s_instance.Value = this;
        m_is_login_succeed = m_is_automatic_login = m_is_automatic_skip = 1;
        m_numberOfLoginAttempts = m_numberOfSignupAttempts = m_numberOfResetPswdAttempts = m_numberOfSignUpSuccess = 0;
        m_numberOfResetPswdSuccess = m_numberOfConfirmationsAttempts = m_numberOfPrivacyClicks = m_numberOfTermsClicks = 0;
        m_skip_source_screen = null;
        GameObject.DontDestroyOnLoad((Transform.Parent ?? Transform).GameObject);
        _homeScene = GameHost.Current.Scenes.ActiveScene;
        GameHost.Current.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (s_instance.Value == this) s_instance.Value = null;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        GameHost.Current.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
        _subscribed = false;
    }

    // The overlay is built in a scene of its own between the splash and the game; becoming active there is not a
    // change away from it.
    private void OnActiveSceneChanged(Scene previous, Scene next)
    {
        if (next.BuildIndex <= 0 || next == _homeScene) return;
        Log.Info("Scenes: " + (string.IsNullOrEmpty(previous.Name) ? "Replaced" : previous.Name) + ", " + next.Name);
        ResetScreens();
        m_isNewScene = true;
        Unsubscribe();
    }

    private static quillonPlusSystem? Service => quillonPlusSystem.Instance;

    public void ToLoginScreen()
    {
        Service?.ShowLogin();
        verificationScreen?.SetActive(false);
        resetScreen?.SetActive(false);
    }

    public void toSignupScreen()
    {
        resetScreen?.SetActive(false);
        verificationScreen?.SetActive(false);
        registerScreen?.SetActive(true);
    }

    /// <summary>
    /// Back from the log-in or sign-up form: to the landing screen on the way into the game, or back to the running
    /// game when the forms were opened from inside it.
    /// </summary>
    public void BackFromRegister()
    {
        if (m_isNewScene)
        {
            ResetScreens();
            return;
        }
        registerScreen?.SetActive(false);
        ShowLandingScreen();
    }

    /// <summary>The landing screen once its chosen variant is built, else the wait for it, which hands over.</summary>
    public void ShowLandingScreen()
    {
        if (m_landingScreenReady) landingScreen?.SetActive(true);
        else loadingScreenForFetch?.SetActive(true);
    }

    public void ToVerificationScreen()
    {
        resetScreen?.SetActive(false);
        registerScreen?.SetActive(false);
        verificationScreen?.SetActive(true);
    }

    public void ToResetScreen()
    {
        resetScreen?.SetActive(true);
        registerScreen?.SetActive(false);
        verificationScreen?.SetActive(false);
    }

    public void ShowSpinningWheel(bool show) => spinningWheel?.SetActive(show);

    public bool IsSpinningWheelActive() => spinningWheel is { ActiveInHierarchy: true };

    /// <summary>Whether the back key is for <paramref name="screen"/>: pressed this frame with no popup or busy indicator over it.</summary>
    public bool BackKeyFor(GameObject screen) =>
        Engine.Input.Input.BackPressed && screen.ActiveInHierarchy && !IsSpinningWheelActive()
        && GameObject.FindObjectOfType<popupInfoScreen>() is not { IsActiveAndEnabled: true };

    /// <summary>Enters the game, with the veil's fade unless <paramref name="doFadeIn"/> is false; ignored while a fade runs.</summary>
    public void ToHubScreen(bool doFadeIn)
    {
        if (m_isTransitioning) return;
        if (!doFadeIn)
        {
            MyToHubScreen();
            return;
        }
        m_isTransitioning = true;
        StartRoutine(FadeToHub());
    }

    private IEnumerator FadeToHub()
    {
        yield return PlayVeil();
        MyToHubScreen();
    }

    /// <summary>Shows the veil and waits until its fade-out state has played through.</summary>
    public IEnumerator PlayVeil()
    {
        splashAnimator?.GameObject.SetActive(true);
        // From the start each time: the veil may have played before.
        splashAnimator?.Play(OverlayPopups.VeilFadeInState);
        yield return null;
        while (splashAnimator != null && !splashAnimator.GetCurrentStateInfo().IsName(VeilFadeOutState)) yield return null;
        while (splashAnimator != null && splashAnimator.GetCurrentStateInfo().NormalizedTime < 1f) yield return null;
    }

    private void MyToHubScreen()
    {
        var service = Service;
        if (service != null && !string.IsNullOrEmpty(service.gameName)) quillonPlusSystem.Services?.CredentialsPlugin.WriteInstalled(service.gameName);
        var analytics = FirebaseAnalyticsManager.Instance;
        if (service != null && service.isSignedIn())
        {
            analytics.SetUserProperty("qlplus_id", service.getUserEmail() ?? "");
            analytics.EmitEvent(new total_login_funnel
            {
                is_automatic_login = m_is_automatic_login,
                is_login_success = m_is_login_succeed,
                number_of_signup_success = m_numberOfSignUpSuccess,
                number_of_reset_pswd_success = m_numberOfResetPswdSuccess,
                login_attempts = m_numberOfLoginAttempts,
                signup_attempts = m_numberOfSignupAttempts,
                reset_pswd_attemts = m_numberOfResetPswdAttempts,
                number_of_confirmations_attempts = m_numberOfConfirmationsAttempts,
                number_of_privacy_clicks = m_numberOfPrivacyClicks,
                number_of_terms_clicks = m_numberOfTermsClicks,
                has_been_previously_logged = PreviouslyLogged,
            });
            StoredSettings.SetInt(quillonPlusSystem.PreviouslyLoggedKey, 1);
            analytics.SetUserProperty(quillonPlusSystem.PreviouslyLoggedKey, "1");
        }
        else analytics.EmitEvent(new skip_login { is_automatic = m_is_automatic_skip, screen_source = m_skip_source_screen ?? "" });
        m_isTransitioning = false;
        if (m_isNewScene) ResetScreens();
        else GameHost.Current.Scenes.LoadScene(GameSceneBuildIndex);
    }

    /// <summary>Stored "previouslyLogged", 0 when absent, as the funnel events carry it.</summary>
    public static int PreviouslyLogged => StoredSettings.GetInt(quillonPlusSystem.PreviouslyLoggedKey, 0);

    public void ResetScreens()
    {
        splashAnimator?.GameObject.SetActive(false);
        registerScreen?.SetActive(false);
        verificationScreen?.SetActive(false);
        resetScreen?.SetActive(false);
        loadingScreen?.SetActive(false);
        landingScreen?.SetActive(false);
        loadingScreenForFetch?.SetActive(false);
        Service?.SetProfileButtonActive(profileButtonWasActive, false);
        try { Service?.unpauseGameInteraction?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "resuming the game after the account screens"); }
    }

    public void EmitScreenLandingEvent(string variant, string reason, bool hasError, string errorMessage) =>
        FirebaseAnalyticsManager.Instance.EmitEvent(new landing_screen_ready
        {
            variation_name = variant, reason = reason, has_error = hasError ? 1 : 0, error_message = errorMessage,
        });
}
