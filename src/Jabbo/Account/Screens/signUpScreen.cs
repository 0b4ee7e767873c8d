/*
 * Collects an address twice, judges a password by rules and asks the service to mail a sign-in
 * link to the address. Address edits update two nullable validity flags, and IsFormValid combines
 * them to drive the sign-up button; the password has its own path through checkPassword and does
 * not hold the button back. Submit prechecks both addresses with the service, then SendLink waits
 * for the mailing and hands over to the verification screen. Rejected and completed attempts go
 * through ReportAttempt, which merges the service's last error code with the password's result.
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
/// The sign-up form: the address, its repetition (equal letter for letter) and a password whose four rules show
/// as they are met. The password goes nowhere; it only drives the indicators and the attempt's report. A sign-up
/// mails a sign-in link and code like a log-in.
/// </summary>
public class signUpScreen : Component
{
    public const string PasswordTooShort = "Password must be longer";
    public const string PasswordEmpty = "Password is empty";
    public const string PasswordNotAlphanumeric = "Password must contain letters and numbers";

    public InputField? loginText;
    public GameObject? loginTextTick;
    public GameObject? loginTextCross;
    public bool? loginTextValid;
    public InputField? loginTextConfirm;
    public GameObject? loginTextConfirmTick;
    public GameObject? loginTextConfirmCross;
    /// <summary>
    /// Stays null until the repetition is first checked, which keeps OnAddressChanged from judging
    /// a repetition nobody has typed.
    /// </summary>
    public bool? loginTextConfirmValid;
    public InputField? passwordText;
    public Button? loginButton;
    public Button? signupButton;
    public Button? passwordEye;
    public Label? errorText;
    public GameObject? loginPanel;
    public Label? errorEmailText;
    public Label? errorPassText;
    public Label? errorConfirmText;
    public Button? backButton;
    public popupInfoScreen? popupInfo;
    public string EMAIL_ALREADY_USED_TITLE = "Account/EmailAlreadyUsed_Title";
    public string EMAIL_ALREADY_USED_PROMPT = "Account/EmailAlreadyUsed_Prompt";
    public string EMAIL_ALREADY_USED_OK = "Account/EmailAlreadyUsed_OK";
    public conditionCheck? minimumLength;
    public conditionCheck? alphanumeric;
    public conditionCheck? caseSensitive;
    public conditionCheck? specialCharacters;
    public GameObject? btnEyeClose;
    public GameObject? btnEyeOpen;
    public int m_numberOfSignupAttempts;
    /// <summary>
    /// Serves as the analytics screen name and, through SetParentVerification, as the origin the
    /// verification screen compares with the literal "SignUp" to pick its progress bar and its way
    /// back. Another value here would send players back to the log-in form.
    /// </summary>
    public string m_screenName = "SignUp";
    public bool m_passwordValid;
    /// <summary>
    /// Set by checkPassword, and 0 before that first runs; AttemptOutcome treats 0 or less as no
    /// password error.
    /// </summary>
    public int m_passwordError;

    private static quillonPlusSystem? Service => quillonPlusSystem.Instance;

    protected override void Start()
    {
        if (signupButton != null) signupButton.Clicked += Submit;
        if (loginButton != null) loginButton.Clicked += ToLogIn;
        if (passwordEye != null) passwordEye.Clicked += eyeAction;
        if (backButton != null) backButton.Clicked += () => mainMenu.Instance?.BackFromRegister();
        if (loginText != null)
        {
            loginText.ValueChanged += OnAddressChanged;
            loginText.EditEnded += _ => FormMarks.Explain(errorEmailText, loginText, loginTextValid, FormRules.InvalidEmailTerm, now: true);
        }
        if (loginTextConfirm != null)
        {
            loginTextConfirm.ValueChanged += _ => CheckRepetition();
            loginTextConfirm.EditEnded += _ => ExplainRepetition(now: true);
        }
        if (passwordText != null) passwordText.ValueChanged += _ => checkPassword();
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
        FormMarks.Refresh(signupButton, IsFormValid);
        FormMarks.ShowEye(passwordText, btnEyeClose, btnEyeOpen);
        loginText?.Select();
    }

    /// <summary>
    /// The password is emptied here, not in ClearFields, and silently, so checkPassword has to be
    /// called to bring the indicators, m_passwordValid and m_passwordError in line with the empty
    /// field.
    /// </summary>
    protected override void OnDisable()
    {
        ClearFields();
        passwordText?.SetTextWithoutNotify("");
        checkPassword();
    }

    private bool IsFormValid => loginTextValid == true && loginTextConfirmValid == true;

    private void ClearFields()
    {
        loginText?.SetTextWithoutNotify("");
        loginTextConfirm?.SetTextWithoutNotify("");
        loginTextValid = loginTextConfirmValid = null;
        if (errorConfirmText != null) errorConfirmText.Text = "";
        FormMarks.Show(loginTextTick, loginTextCross, null);
        FormMarks.Show(loginTextConfirmTick, loginTextConfirmCross, null);
        FormMarks.Refresh(signupButton, IsFormValid);
    }

    private void OnAddressChanged(string text)
    {
        loginTextValid = FormMarks.CheckAddress(text, loginText, loginTextTick, loginTextCross, errorEmailText);
        if (loginTextConfirmValid != null) CheckRepetition();
        FormMarks.Refresh(signupButton, IsFormValid);
    }

    private void CheckRepetition()
    {
        loginTextConfirmValid = string.Equals(loginTextConfirm?.Text, loginText?.Text, StringComparison.Ordinal);
        FormMarks.Show(loginTextConfirmTick, loginTextConfirmCross, loginTextConfirmValid);
        // While the player types the repetition it is not yet wrong; a change of the first address can make it so.
        ExplainRepetition(now: loginTextConfirm is not { IsSelected: true });
        FormMarks.Refresh(signupButton, IsFormValid);
    }

    private void ExplainRepetition(bool now) =>
        FormMarks.Explain(errorConfirmText, loginTextConfirm, loginTextConfirmValid, FormRules.MismatchTerm, now);

    /// <summary>Updates the four indicators, the validity and the error of the password.</summary>
    public void checkPassword()
    {
        var checks = FormRules.CheckPassword(passwordText?.Text ?? "");
        minimumLength?.setCondition(checks.MinimumLength);
        alphanumeric?.setCondition(checks.Alphanumeric);
        caseSensitive?.setCondition(checks.CaseSensitive);
        specialCharacters?.setCondition(checks.SpecialCharacters);
        m_passwordValid = checks.Valid;
        m_passwordError = checks.Error;
    }

    public void eyeAction() => FormMarks.ToggleEye(passwordText, btnEyeClose, btnEyeOpen);

    private void ToLogIn()
    {
        GameObject.SetActive(false);
        loginPanel?.SetActive(true);
    }

    /// <summary>
    /// The menu's count goes up before the event is built, so the first click is sent as 1; without
    /// a menu the event carries 0.
    /// </summary>
    public void clickPrivacy()
    {
        var menu = mainMenu.Instance;
        if (menu != null) menu.m_numberOfPrivacyClicks++;
        FirebaseAnalyticsManager.Instance.EmitEvent(new privacy_clicked { number_of_privacy_clicks = menu?.m_numberOfPrivacyClicks ?? 0 });
        if (Service is { } service) Application.OpenURL(service.privacyLink);
    }

    public void clickTerms()
    {
        var menu = mainMenu.Instance;
        if (menu != null) menu.m_numberOfTermsClicks++;
        FirebaseAnalyticsManager.Instance.EmitEvent(new terms_clicked { number_of_terms_clicks = menu?.m_numberOfTermsClicks ?? 0 });
        if (Service is { } service) Application.OpenURL(service.subAgreement);
    }

    /// <summary>
    /// The repetition is prechecked even when the address was rejected, so both fields can get
    /// their cross from one press, and each rejection is reported on its own. The link goes out
    /// only when both pass. Equality of the two is not tested here; it reaches the button through
    /// IsFormValid.
    /// </summary>
    public void Submit()
    {
        var service = Service;
        if (service == null) return;
        var banner = mainMenu.Instance?.errorPopup;
        var address = loginText?.Text ?? "";
        var addressRejected = service.PrecheckLogin(address, errorEmailText, errorPassText, banner);
        if (addressRejected)
        {
            ReportAttempt(service);
            FormMarks.Show(loginTextTick, loginTextCross, false);
        }
        if (service.PrecheckLogin(loginTextConfirm?.Text ?? "", errorEmailText, errorPassText, banner))
        {
            ReportAttempt(service);
            FormMarks.Show(loginTextConfirmTick, loginTextConfirmCross, false);
            return;
        }
        if (!addressRejected) StartRoutine(SendLink(service, address));
    }

    private IEnumerator SendLink(quillonPlusSystem service, string address)
    {
        var menu = mainMenu.Instance;
        menu?.ShowSpinningWheel(true);
        yield return service.SendEmailLinkClient(address, false);
        if (service.m_lastErrorCode == AuthError.EmailAlreadyInUse && popupInfo != null)
        {
            var popup = popupInfo;
            // The popup leaves closing to its OK action, hence popup.Close; the null cancel action
            // hides the cancel button and lets OK take the whole row.
            popup.Show(ScreenTexts.Get(EMAIL_ALREADY_USED_TITLE), ScreenTexts.Get(EMAIL_ALREADY_USED_PROMPT), ScreenTexts.Get(EMAIL_ALREADY_USED_OK), "",
                popup.Close, null);
        }
        menu?.ShowSpinningWheel(false);
        if (errorText != null) errorText.Text = service.m_lastError;
        service.SetupLastAuthError(errorEmailText, errorPassText, menu?.errorPopup);
        // Reported before the early exit so that failed mailings count too.
        ReportAttempt(service);
        if (service.m_lastErrorCode != AuthError.None) yield break;
        // Origin and loading flag must be set before the screen is switched, because the
        // verification screen reads both when it is enabled, for its event and its progress bar,
        // and the origin again for the way back.
        service.SetParentVerification(m_screenName);
        service.SetFromLoading(false);
        menu?.ToVerificationScreen();
    }

    /// <summary>The attempt as analytics sees it: a password that breaks the rules fails it even when the mail went out.</summary>
    public (int Code, string Message) AttemptOutcome(quillonPlusSystem service)
    {
        // A password error outranks the service's code. With m_passwordError at 1 the code is -2,
        // worded as empty or too short by the field's text; a higher value gives -3. With no
        // error, or a valid password, the service's code and its name pass through.
        if (m_passwordError <= 0 || m_passwordValid) return ((int)service.m_lastErrorCode, service.m_lastErrorCode.ToString());
        if (m_passwordError == 1) return (-2, string.IsNullOrEmpty(passwordText?.Text) ? PasswordEmpty : PasswordTooShort);
        return (-3, PasswordNotAlphanumeric);
    }

    /// <summary>
    /// Only code 0 counts as success. If the mail went out but the password broke a rule, the event
    /// says 0 for is_success, m_numberOfSignupAttempts is kept and the menu's success count stays,
    /// although SendLink still moves on to the verification screen.
    /// </summary>
    private void ReportAttempt(quillonPlusSystem service)
    {
        var (code, message) = AttemptOutcome(service);
        var menu = mainMenu.Instance;
        m_numberOfSignupAttempts++;
        FirebaseAnalyticsManager.Instance.EmitEvent(new signup_attempt
        {
            auth_error_message = message,
            is_success = code == 0 ? 1 : 0,
            auth_error_code = code,
            number_of_signup_attempts = m_numberOfSignupAttempts,
            number_of_privacy_clicks = menu?.m_numberOfPrivacyClicks ?? 0,
            number_of_terms_clicks = menu?.m_numberOfTermsClicks ?? 0,
            has_been_previously_logged = mainMenu.PreviouslyLogged,
        });
        if (menu == null) return;
        menu.m_numberOfSignupAttempts++;
        if (code != 0) return;
        m_numberOfSignupAttempts = 0;
        menu.m_numberOfSignUpSuccess++;
    }
}
