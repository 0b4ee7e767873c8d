/*
 * Takes an address, asks the account service to mail a reset link and swaps the form panel for the
 * confirmation panel when the service reports no error. Start wires the controls; typing keeps
 * loginTextValid, the marks and the button in step, and OnEnable and OnDisable wipe them. Submit
 * first lets the service precheck the address, then SendReset waits for the request. Both paths
 * end in ReportAttempt, which reads the service's last error code, so it must run before another
 * service call replaces that code.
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
/// The password reset form: mails a reset link to the address, then shows the confirmation. The address is checked
/// as it is typed, like on the log-in form, and the button waits for a valid one. Back (or Escape) returns to the
/// log-in form.
/// </summary>
public class screenReset : Component
{
    public Button? clickReset;
    public Label? errorText;
    public InputField? loginText;
    public GameObject? loginTextTick;
    public GameObject? loginTextCross;
    /// <summary>
    /// Null means not judged yet; the button is refreshed as usable only for true.
    /// </summary>
    public bool? loginTextValid;
    public Button? backButton;
    public GameObject? resetConfirmationPanel;
    public GameObject? resetPassPanel;
    public int m_numberOfResetAttempts;

    private static quillonPlusSystem? Service => quillonPlusSystem.Instance;

    protected override void Start()
    {
        if (clickReset != null) clickReset.Clicked += Submit;
        if (backButton != null) backButton.Clicked += Back;
        if (loginText == null) return;
        loginText.ValueChanged += OnAddressChanged;
        loginText.EditEnded += _ => FormMarks.Explain(errorText, loginText, loginTextValid, FormRules.InvalidEmailTerm, now: true);
    }

    protected override void OnEnable()
    {
        resetConfirmationPanel?.SetActive(false);
        resetPassPanel?.SetActive(true);
        if (errorText != null) errorText.Text = "";
        FirebaseAnalyticsManager.Instance.SetCurrentScreen("ResetPassword");
        ClearAddress();
        loginText?.Select();
    }

    protected override void OnDisable() => ClearAddress();

    /// <summary>
    /// SetTextWithoutNotify raises no ValueChanged, so OnAddressChanged does not run and the
    /// validity, marks and button are reset here by hand.
    /// </summary>
    private void ClearAddress()
    {
        loginText?.SetTextWithoutNotify("");
        loginTextValid = null;
        FormMarks.Show(loginTextTick, loginTextCross, null);
        FormMarks.Refresh(clickReset, false);
    }

    private void OnAddressChanged(string text)
    {
        loginTextValid = FormMarks.CheckAddress(text, loginText, loginTextTick, loginTextCross, errorText);
        FormMarks.Refresh(clickReset, loginTextValid == true);
    }

    protected override void Update()
    {
        if (mainMenu.Instance is { } menu && menu.BackKeyFor(GameObject)) Back();
    }

    private void Back()
    {
        resetConfirmationPanel?.SetActive(false);
        resetPassPanel?.SetActive(true);
        mainMenu.Instance?.ToLoginScreen();
    }

    public void Submit()
    {
        var service = Service;
        if (service == null) return;
        var address = loginText?.Text ?? "";
        if (service.PrecheckLogin(address, errorText, errorText, mainMenu.Instance?.errorPopup))
        {
            ReportAttempt(service);
            return;
        }
        StartRoutine(SendReset(service, address));
    }

    private IEnumerator SendReset(quillonPlusSystem service, string address)
    {
        // The menu is taken once, before the wait, so the wheel is turned off on the same
        // controller that turned it on.
        var menu = mainMenu.Instance;
        menu?.ShowSpinningWheel(true);
        yield return service.ResetEmailPasswordClient(address);
        menu?.ShowSpinningWheel(false);
        service.SetupLastAuthError(errorText, errorText, menu?.errorPopup);
        if (service.m_lastErrorCode == AuthError.None)
        {
            resetConfirmationPanel?.SetActive(true);
            resetPassPanel?.SetActive(false);
            backButton?.Select();
        }
        ReportAttempt(service);
    }

    /// <summary>
    /// The form's own count covers the run since the last success, while the menu's totals keep
    /// growing. Two failures and then a success send counts 1, 2 and 3, after which this count
    /// returns to 0 and the menu has gained 3 attempts and 1 success. Without a menu the method
    /// returns before that reset.
    /// </summary>
    private void ReportAttempt(quillonPlusSystem service)
    {
        var code = service.m_lastErrorCode;
        var success = code == AuthError.None;
        m_numberOfResetAttempts++;
        FirebaseAnalyticsManager.Instance.EmitEvent(new reset_pswd_attempt
        {
            auth_error_message = code.ToString(),
            is_success = success ? 1 : 0,
            auth_error_code = (int)code,
            number_of_reset_attempts = m_numberOfResetAttempts,
        });
        if (mainMenu.Instance is not { } menu) return;
        menu.m_numberOfResetPswdAttempts++;
        if (!success) return;
        m_numberOfResetAttempts = 0;
        menu.m_numberOfResetPswdSuccess++;
    }
}
