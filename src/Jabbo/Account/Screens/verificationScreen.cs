/*
 * Turns a typed code or an incoming deep link into a signed-in session and then enters the game.
 * CheckCode trades the address and code for a link and passes it to the service, while Update
 * picks up a deep link; either one sets m_inProgress, after which Update calls FollowSignIn each
 * frame until the service reports an outcome. OnEnable resets the fields and reads the pending
 * address and origin from the service, so both must be set before the screen is shown. GoBack uses
 * the same origin to choose the form to return to.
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
/// The verification screen: the six digits of the mailed code sign the player in, or the mailed link does when it
/// comes back as a deep link. It can mail again and go back to the form it came from (also with Escape). A
/// 6-digit code pasted into any field fills all six. With a local mailbox (no mail delivery) it says where the
/// code can be read and opens that page.
/// </summary>
public class verificationScreen : Component
{
    public const string CodePass = "CodePass";
    public const string DeepLink = "DeepLink";
    public const string TooManyAttempts = "TOO_MANY_ATTEMPTS_TRY_LATER";
    public const int CodeLength = 6;

    public Button? clickVerify;
    public Button? logOut;
    public Button? codeVerify;
    public Label? errorText;
    public Label? emailText;
    public GameObject? popupEmailSent;
    public GameObject? emailResendPanel;
    public GameObject? loginProgressBar;
    public GameObject? signUpProgressBar;
    public popupInfoScreen? popupInfo;
    public string INVALID_CODE_TITLE = "Account/InvalidCode_Title";
    public string INVALID_CODE_BODY = "Account/InvalidCode_Body";
    public string TRY_LATER_OK = "Account/TryLater_OK";
    /// <summary>
    /// Order matters: BuildCode joins the fields and FillCode deals out digits by index. FillCode
    /// accepts a paste only when there are exactly CodeLength fields.
    /// </summary>
    public InputField[] passCodeInputFields = [];
    public string passCodeText = "";
    public string deep_link_or_codePass = CodePass;
    public bool m_checkVerify;
    /// <summary>
    /// True from the moment the service accepts a link until FollowSignIn sees the outcome or the
    /// screen is disabled; deep links are not looked at meanwhile.
    /// </summary>
    public bool m_inProgress;
    public float m_delayVerify;
    public Button? resendButton;
    /// <summary>Shown when mail stays on this machine: where to read the code, with a button that opens the page.</summary>
    public GameObject? mailboxHint;
    public Button? mailboxButton;

    private static quillonPlusSystem? Service => quillonPlusSystem.Instance;

    protected override void Start()
    {
        if (codeVerify != null) codeVerify.Clicked += VerifyCode;
        if (logOut != null) logOut.Clicked += GoBack;
        if (clickVerify != null) clickVerify.Clicked += GoBack;
        if (resendButton != null) resendButton.Clicked += onClicResendEmail;
        if (mailboxButton != null) mailboxButton.Clicked += OpenMailbox;
        foreach (var field in passCodeInputFields)
        {
            field.ValueChanged += _ => BuildCode();
            field.PasteOverride = FillCode;
        }
    }

    protected override void OnEnable()
    {
        var service = Service;
        m_checkVerify = false;
        emailResendPanel?.SetActive(true);
        popupEmailSent?.SetActive(false);
        if (emailText != null) emailText.Text = service?.GetPendingEmailLink ?? "";
        foreach (var field in passCodeInputFields) field.SetTextWithoutNotify("");
        // The fields were emptied without events, so BuildCode is called to empty passCodeText and
        // disable the verify button.
        BuildCode();
        FirebaseAnalyticsManager.Instance.SetCurrentScreen("Verification");
        var source = service?.GetParentVerification ?? "SignUp";
        FirebaseAnalyticsManager.Instance.EmitEvent(new verification_screen_shown
        {
            verification_login_or_signup = source,
            is_from_loading = service?.GetFromLoading == true ? 1 : 0,
            has_been_previously_logged = mainMenu.PreviouslyLogged,
        });
        signUpProgressBar?.SetActive(source == "SignUp");
        loginProgressBar?.SetActive(source != "SignUp");
        mailboxHint?.SetActive(LocalMailbox.Current != null);
        if (passCodeInputFields.Length > 0) passCodeInputFields[0].Select();
    }

    /// <summary>
    /// Undoes the lock FollowSignIn puts on the buttons after a success and stops following, so the
    /// next showing starts usable.
    /// </summary>
    protected override void OnDisable()
    {
        SetButtonsInteractable(true);
        m_inProgress = false;
    }

    /// <summary>Joins the six digits; the verify button works only with all six.</summary>
    public void BuildCode()
    {
        passCodeText = string.Concat(passCodeInputFields.Select(f => f.Text));
        if (codeVerify != null) codeVerify.Interactable = passCodeText.Length == CodeLength;
    }

    /// <summary>A pasted 6-digit code (spaces and dashes around or between allowed) fills every field; anything else is left to the field.</summary>
    public bool FillCode(string pasted)
    {
        // "123-456" and "12 34 56" both become "123456"; "12345" or "12a456" returns false, and
        // the field then handles the paste itself.
        var digits = new string(pasted.Where(c => c is not (' ' or '-' or '\t' or '\r' or '\n')).ToArray());
        if (digits.Length != CodeLength || passCodeInputFields.Length != CodeLength || !digits.All(char.IsAsciiDigit)) return false;
        for (var i = 0; i < CodeLength; i++) passCodeInputFields[i].SetTextWithoutNotify(digits[i].ToString());
        BuildCode();
        codeVerify?.Select();
        return true;
    }

    public void VerifyCode()
    {
        if (Service is not { } service) return;
        mainMenu.Instance?.ShowSpinningWheel(true);
        StartRoutine(CheckCode(service, emailText?.Text ?? "", passCodeText));
    }

    private IEnumerator CheckCode(quillonPlusSystem service, string email, string code)
    {
        // Polled once a frame so the game keeps running. Result is read only after
        // IsCompletedSuccessfully, since on a failed or cancelled task it would throw.
        var task = service.GetLinkCode(email, code);
        while (!task.IsCompleted) yield return null;
        if (task.IsCompletedSuccessfully && task.Result != "error")
        {
            // A link the service accepts only starts the sign-in, so the routine leaves here with
            // the wheel still on and FollowSignIn turns it off later. The failure paths fall
            // through to the last line, which hides it.
            if (service.ProcessEmailLink(task.Result))
            {
                deep_link_or_codePass = CodePass;
                m_inProgress = true;
                yield break;
            }
            Attempt(false, 0, CodePass, "Invalid Code");
            Banner(service);
        }
        else if (task.IsCompletedSuccessfully)
        {
            // WrongPassword here stands for a refused code, hence the invalid-code popup; other
            // errors go to the banner.
            var wrong = service.m_lastErrorCode == AuthError.WrongPassword;
            Attempt(false, 0, CodePass, wrong ? "Wrong Password" : "Link code error");
            if (wrong) InvalidCodePopup();
            else Banner(service);
        }
        else
        {
            if (service.m_lastErrorCode == AuthError.WrongPassword) InvalidCodePopup();
            else Banner(service);
            Attempt(false, 0, CodePass, "Task Error");
        }
        mainMenu.Instance?.ShowSpinningWheel(false);
    }

    protected override void Update()
    {
        var service = Service;
        var menu = mainMenu.Instance;
        if (service == null) return;
        if (m_inProgress) FollowSignIn(service, menu);
        else if (service.IsEmailLink)
        {
            // ResetEmailLink runs whether or not the link started a sign-in, so a refused link is
            // not left to be tried again on the next frame.
            var started = service.ProcessEmailLinkFromDeepLink();
            service.ResetEmailLink();
            if (started)
            {
                m_inProgress = true;
                deep_link_or_codePass = DeepLink;
                menu?.ShowSpinningWheel(true);
            }
        }
        // BackKeyFor is false while the wheel shows, so the back key does nothing during a code
        // check, a mailing or a sign-in in progress.
        if (menu != null && menu.BackKeyFor(GameObject)) GoBack();
    }

    private void FollowSignIn(quillonPlusSystem service, mainMenu? menu)
    {
        var state = service.GetCodeProcessEmailLink();
        // && binds tighter than ||: state 0 waits, and so does state 1 until the service also says
        // the player is signed in. Any other state ends as a failure.
        if (state == 0 || state == 1 && !service.isSignedIn()) return;
        m_inProgress = false;
        menu?.ShowSpinningWheel(false);
        if (state == 1)
        {
            Attempt(true, 0, deep_link_or_codePass, "");
            service.ResetEmailLinkKey();
            // The buttons stay off during the veil's fade, so going back or mailing again cannot
            // be clicked while the game is being entered.
            SetButtonsInteractable(false);
            if (menu == null) return;
            // Cleared before ToHubScreen, whose path into the game sends this value in the login
            // funnel event.
            menu.m_is_automatic_login = 0;
            menu.ToHubScreen(true);
            return;
        }
        var code = service.m_lastErrorCode;
        Attempt(false, (int)code, deep_link_or_codePass, code.ToString());
        if (code == AuthError.InvalidActionCode) InvalidCodePopup();
        else Banner(service);
    }

    public void onClicResendEmail()
    {
        if (Service is not { } service) return;
        mainMenu.Instance?.ShowSpinningWheel(true);
        StartRoutine(Resend(service, emailText?.Text ?? ""));
    }

    private IEnumerator Resend(quillonPlusSystem service, string email)
    {
        yield return service.SendEmailLinkClient(email, false);
        var menu = mainMenu.Instance;
        menu?.ShowSpinningWheel(false);
        // Success is judged by the empty error text, not by m_lastErrorCode; the same text is
        // searched for TooManyAttempts below.
        var success = string.IsNullOrEmpty(service.m_lastError);
        if (success)
        {
            popupEmailSent?.SetActive(true);
            emailResendPanel?.SetActive(false);
            m_checkVerify = true;
            m_delayVerify = 1f;
        }
        else if (service.m_lastError.Contains(TooManyAttempts, StringComparison.Ordinal)) InvalidCodePopup();
        else Banner(service);
        // Failed mailings count too, and the event carries the count including this one.
        if (menu != null) menu.m_numberOfConfirmationsAttempts++;
        FirebaseAnalyticsManager.Instance.EmitEvent(new resend_email_confirmation
        {
            is_success = success ? 1 : 0, number_of_confirmations_attempts = menu?.m_numberOfConfirmationsAttempts ?? 0,
        });
    }

    /// <summary>Forgets the pending address, signs out and returns to the form the verification started from.</summary>
    public void GoBack()
    {
        if (Service is not { } service) return;
        service.ResetEmailLinkKey();
        service.SignOut(false, false, "SignUp Verification Screen Esc Key");
        // Only "SignUp" leads to the sign-up form; any other origin, null included, leads to
        // log-in.
        if (service.GetParentVerification == "SignUp") service.ShowSignUp();
        else service.ShowLogin();
        GameObject.SetActive(false);
    }

    private static void OpenMailbox()
    {
        LocalMailbox.Current?.Open();
    }

    /// <summary>
    /// Failures in CheckCode pass 0 as the code and are told apart by their message; only a failed
    /// sign-in in FollowSignIn passes the service's error code.
    /// </summary>
    private void Attempt(bool success, int code, string mode, string message)
    {
        var service = Service;
        FirebaseAnalyticsManager.Instance.EmitEvent(new verification_attempt
        {
            is_success = success ? 1 : 0,
            auth_error_code = code,
            auth_error_message = message,
            verification_mode = mode,
            is_login_or_signup = service?.GetParentVerification ?? "",
            is_from_loading = service?.GetFromLoading == true ? 1 : 0,
            has_been_previously_logged = mainMenu.PreviouslyLogged,
        });
    }

    private void InvalidCodePopup()
    {
        if (popupInfo is not { } popup) return;
        popup.Show(ScreenTexts.Get(INVALID_CODE_TITLE), ScreenTexts.Get(INVALID_CODE_BODY), ScreenTexts.Get(TRY_LATER_OK), "", popup.Close, null);
    }

    private static void Banner(quillonPlusSystem service) =>
        mainMenu.Instance?.errorPopup?.Play(service.GetHumanErrorMessage(service.m_lastErrorCode));

    private void SetButtonsInteractable(bool on)
    {
        foreach (var b in new[] { clickVerify, logOut, resendButton })
            if (b != null) b.Interactable = on;
        // The verify button needs a full code as well, so turning the buttons on with three digits
        // entered leaves it off.
        if (codeVerify != null) codeVerify.Interactable = on && passCodeText.Length == CodeLength;
    }
}
