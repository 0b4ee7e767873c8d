/*
 * Runs the log-in form, from typed address to mailed link, and hands over to the verification
 * screen. OnAddressChanged keeps loginTextValid up to date, and that value alone decides the state
 * of the log-in button. Submit lets the service check the address first, then starts SendLink,
 * which waits for the mail request and moves on when the service's last error code is None. Both
 * routes end in ReportAttempt, which reads that same code, so it must run after the service call
 * and before anything else can change the code. OnEnable and OnDisable both empty the form, so no
 * address carries over between visits.
 */
using System.Collections;
using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Platform;

namespace Jabbo.Account.Screens;

/// <summary>
/// The log-in form: the address, checked as it is typed, mails a sign-in link and code; on success the
/// verification screen takes over. Also: sign up instead, forgot password, and skip into the game.
/// </summary>
public class loginScreen : Component
{
    public InputField? loginText;
    public GameObject? loginTextTick;
    public GameObject? loginTextCross;
    /// <summary>
    /// Has three states: null while nothing has been typed, then true or false after a check. Null
    /// shows neither tick nor cross and counts as not valid.
    /// </summary>
    public bool? loginTextValid;
    public InputField? passwordText;
    public Button? loginButton;
    public Button? forgotPassword;
    public Button? signupButton;
    public Button? signupButtonBundle;
    public Button? passwordEye;
    public Button? skipButton;
    public Button? backButton;
    public GameObject? signUpPanel;
    public GameObject? btnEyeClose;
    public GameObject? btnEyeOpen;
    public GameObject? loginApp;
    public GameObject? loginBundle;
    public GameObject? signUpAlert;
    public Label? errorEmailText;
    public Label? errorPassText;
    public int m_numberOfLoginAttempts;
    public string m_screenName = "Login";
    /// <summary>
    /// True while SendLink waits for the service; Submit returns at once during that time, so one
    /// mail request runs at a time.
    /// </summary>
    public bool m_isTransitioning;

    private static quillonPlusSystem? Service => quillonPlusSystem.Instance;

    protected override void Start()
    {
        FirebaseAnalyticsManager.Instance.EmitEvent(new login_screen_shown());
        loginApp?.SetActive(true);
        if (loginButton != null) loginButton.Clicked += Submit;
        if (signupButton != null) signupButton.Clicked += ToSignUp;
        if (forgotPassword != null) forgotPassword.Clicked += () => mainMenu.Instance?.ToResetScreen();
        if (skipButton != null) skipButton.Clicked += Skip;
        if (passwordEye != null) passwordEye.Clicked += eyeAction;
        if (backButton != null) backButton.Clicked += () => mainMenu.Instance?.BackFromRegister();
        if (loginText != null)
        {
            loginText.ValueChanged += OnAddressChanged;
            // While typing, OnAddressChanged updates the marks; leaving the field asks for the
            // explanation of an invalid address at once.
            loginText.EditEnded += _ => FormMarks.Explain(errorEmailText, loginText, loginTextValid, FormRules.InvalidEmailTerm, now: true);
        }
    }

    protected override void Update()
    {
        if (mainMenu.Instance is { } menu && menu.BackKeyFor(GameObject)) menu.BackFromRegister();
    }

    protected override void OnEnable()
    {
        FirebaseAnalyticsManager.Instance.SetCurrentScreen(m_screenName);
        ClearFields();
        if (errorEmailText != null) errorEmailText.Text = "";
        // Must follow ClearFields, which resets the validity this reads.
        FormMarks.Refresh(loginButton, IsFormValid);
        FormMarks.ShowEye(passwordText, btnEyeClose, btnEyeOpen);
        loginText?.Select();
    }

    protected override void OnDisable()
    {
        ClearFields();
        // Turns on the log-in button along with the others, so the Refresh after it is needed to
        // put that button back to the state of an empty form.
        SetButtonsInteractable(true);
        FormMarks.Refresh(loginButton, IsFormValid);
        m_isTransitioning = false;
    }

    private bool IsFormValid => loginTextValid == true;

    private void ClearFields()
    {
        // Setting the text without notifying keeps OnAddressChanged from running, which would
        // judge the empty text as if the player had typed it.
        loginText?.SetTextWithoutNotify("");
        loginTextValid = null;
        FormMarks.Show(loginTextTick, loginTextCross, null);
    }

    private void OnAddressChanged(string text)
    {
        loginTextValid = FormMarks.CheckAddress(text, loginText, loginTextTick, loginTextCross, errorEmailText);
        FormMarks.Refresh(loginButton, IsFormValid);
    }

    public void eyeAction() => FormMarks.ToggleEye(passwordText, btnEyeClose, btnEyeOpen);

    private void ToSignUp()
    {
        // Hiding this screen runs OnDisable, so the typed address is gone before the sign-up panel
        // appears.
        GameObject.SetActive(false);
        signUpPanel?.SetActive(true);
    }

    private void Skip()
    {
        Service?.SetSkipLogin(true);
        if (mainMenu.Instance is { } menu)
        {
            // Zero records that the player chose to skip, and the screen name tells where from.
            menu.m_is_automatic_skip = 0;
            menu.m_skip_source_screen = m_screenName;
        }
        SetButtonsInteractable(false);
        mainMenu.Instance?.ToHubScreen(true);
    }

    private void SetButtonsInteractable(bool on)
    {
        foreach (var b in new[] { loginButton, forgotPassword, signupButton, skipButton, backButton })
            if (b != null) b.Interactable = on;
    }

    public void Submit()
    {
        var service = Service;
        if (service == null || m_isTransitioning) return;
        var address = loginText?.Text ?? "";
        // A true result ends the attempt here without sending mail; it is still counted and
        // reported with the error code the service holds.
        if (service.PrecheckLogin(address, errorEmailText, errorPassText, mainMenu.Instance?.errorPopup))
        {
            ReportAttempt(service);
            return;
        }
        StartRoutine(SendLink(service, address));
    }

    private IEnumerator SendLink(quillonPlusSystem service, string address)
    {
        var menu = mainMenu.Instance;
        m_isTransitioning = true;
        menu?.ShowSpinningWheel(true);
        yield return service.SendEmailLinkClient(address, true);
        menu?.ShowSpinningWheel(false);
        // Released before the result is examined, so after a failure the player can submit again.
        m_isTransitioning = false;
        service.SetupLastAuthError(errorEmailText, errorPassText, menu?.errorPopup);
        ReportAttempt(service);
        if (service.m_lastErrorCode != AuthError.None) yield break;
        // Names this form as the one that led to verification, and the flag below says it was not
        // reached from the loading screen; both are set before that screen opens.
        service.SetParentVerification(m_screenName);
        service.SetFromLoading(false);
        menu?.ToVerificationScreen();
    }

    private void ReportAttempt(quillonPlusSystem service)
    {
        var code = service.m_lastErrorCode;
        var success = code == AuthError.None;
        // Counted before the event is sent, so the first attempt reports 1. Two failures and a
        // success report 1, 2 and 3, and the next attempt reports 1 again because success resets
        // this counter; the menu's own counter is not reset here and stands at 3 more than before.
        m_numberOfLoginAttempts++;
        FirebaseAnalyticsManager.Instance.EmitEvent(new login_attempt
        {
            auth_error_message = code.ToString(),
            is_success = success ? 1 : 0,
            auth_error_code = (int)code,
            number_of_login_attempts = m_numberOfLoginAttempts,
            has_been_previously_logged = mainMenu.PreviouslyLogged,
        });
        if (mainMenu.Instance is not { } menu) return;
        menu.m_numberOfLoginAttempts++;
        if (!success) return;
        m_numberOfLoginAttempts = 0;
        menu.m_is_login_succeed = 1;
        menu.m_is_automatic_login = 0;
    }
}
