/*
 * Wires a landing template to its handlers and sends the player on to sign-up, log-in or the game,
 * reporting each exit to analytics. WireTemplate comes first, on an instance that
 * InstallLandingTemplate creates inactive, and fills the button fields. Start reads those fields
 * once to subscribe the clicks and link the focus order, so they must be set before the object
 * becomes active. SignUp and LogIn hide this object before opening the next screen, while Try
 * leaves it showing with its buttons off and asks the menu for the hub.
 */
using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Account.Screens;

/// <summary>
/// The landing screen: sign up, log in, or try the game without an account. Keyboard: the focus starts on sign-up
/// and Tab walks the three buttons.
/// </summary>
public class landingScreen : Component
{
    /// <summary>
    /// These names are matched exactly against the template's objects; a button not found leaves
    /// its field null, and the null checks below then skip it.
    /// </summary>
    public const string SignupButtonName = "signupButton";
    public const string TryButtonName = "tryButton";
    public const string LoginButtonName = "loginButton";
    public const string LogoName = "qlLogo";

    public Button? signupButton;
    public Button? tryButton;
    public Button? loginButton;
    public string m_screenName = "Landing";

    /// <summary>Gives a landing template its controller (buttons found by name) and its carousel's logo control.</summary>
    public static landingScreen WireTemplate(GameObject root)
    {
        var screen = root.AddComponent<landingScreen>();
        // Inactive children are included because the template is still inactive when it is wired.
        Button? Find(string name) => root.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.Name == name);
        screen.signupButton = Find(SignupButtonName);
        screen.tryButton = Find(TryButtonName);
        screen.loginButton = Find(LoginButtonName);
        // A highlight the template already brings is kept; a focus ring is built just for buttons
        // without one.
        foreach (var button in new[] { screen.signupButton, screen.loginButton, screen.tryButton })
            if (button != null) button.FocusHighlight ??= OverlayWidgets.Ring(Jabbo.Engine.UI.RectTransform.Of(button.GameObject), 8f).GameObject;
        // This handler comes in addition to the navigation handlers from Start, so one press can
        // both send the template's own event and change screen.
        foreach (var control in root.GetComponentsInChildren<Jabbo.Engine.UI.Bundles.TemplateButton>(includeInactive: true))
            if (control.GetComponent<Button>() is { } pressed) pressed.Clicked += () => screen.SendAnalytic(control.Event);
        foreach (var carousel in root.GetComponentsInChildren<PagedCarousel>(includeInactive: true))
        {
            var control = carousel.GameObject.AddComponent<ScrollLandingControl>();
            control.m_qlLogo = root.GetComponentsInChildren<Jabbo.Engine.UI.RectTransform>(includeInactive: true).FirstOrDefault(r => r.Name == LogoName)?.GameObject;
        }
        return screen;
    }

    protected override void Start()
    {
        if (signupButton != null) signupButton.Clicked += SignUp;
        if (loginButton != null) loginButton.Clicked += LogIn;
        if (tryButton != null) tryButton.Clicked += Try;
        // Closes the Tab order into a loop: sign-up, log-in, try, then sign-up again.
        if (signupButton != null) signupButton.NavigateNext = loginButton;
        if (loginButton != null) loginButton.NavigateNext = tryButton;
        if (tryButton != null) tryButton.NavigateNext = signupButton;
    }

    protected override void OnEnable()
    {
        FirebaseAnalyticsManager.Instance.EmitEvent(new gate_shown { is_inside_game = 0, is_user_logged = 0, is_gate_landing = 1 });
        FirebaseAnalyticsManager.Instance.SetCurrentScreen("Gate");
        signupButton?.Select();
    }

    /// <summary>
    /// Undoes the lock set by Try, so the buttons respond when the screen is shown again.
    /// </summary>
    protected override void OnDisable() => SetInteractable(true);

    private void SignUp()
    {
        GameObject.SetActive(false);
        Closed("SignUp");
        quillonPlusSystem.Instance?.ShowSignUp();
    }

    private void LogIn()
    {
        GameObject.SetActive(false);
        Closed("Login");
        quillonPlusSystem.Instance?.ShowLogin();
    }

    private void Try()
    {
        // The skip flag is what loadingScreen.ToLandingOrHub checks to go straight into the game.
        quillonPlusSystem.Instance?.SetSkipLogin(true);
        Closed("Skip");
        if (mainMenu.Instance is { } menu)
        {
            menu.m_is_automatic_skip = 0;
            menu.m_skip_source_screen = m_screenName;
        }
        // Blocks further presses while the menu changes to the hub.
        SetInteractable(false);
        mainMenu.Instance?.ToHubScreen(true);
    }

    /// <summary>For a landing variant's own controls.</summary>
    public void SendAnalytic(string text) => FirebaseAnalyticsManager.Instance.EmitEvent(new landing_custom { custom_param = text });

    private static void Closed(string reason) =>
        FirebaseAnalyticsManager.Instance.EmitEvent(new gate_closed { closing_reason = reason, is_gate_landing = 1 });

    private void SetInteractable(bool on)
    {
        foreach (var b in new[] { signupButton, loginButton, tryButton })
            if (b != null) b.Interactable = on;
    }
}
