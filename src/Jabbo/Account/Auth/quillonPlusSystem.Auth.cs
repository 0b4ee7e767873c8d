/*
 * Runs the account's remote operations and leaves their result in one shared last error, which
 * screens read afterwards instead of catching exceptions. Calls answered with a string go through
 * Outcome, while sign-in and user creation wait in Settled and are judged by LogTaskCompletion.
 * Deleting and reloading the user only log their failures and leave the last error alone. An
 * e-mail link is completed by a routine that reports through m_codeProcessEmailLink, which callers
 * poll. There is a single slot for the last error, so an operation started before the previous
 * error was read overwrites it.
 */
using System.Collections;
using System.Net.Mail;
using System.Security.Cryptography;
using System.Text;
using Jabbo.Account.Plugins;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;
using Jabbo.Platform;

namespace Jabbo.Account.Core;

/// <summary>
/// Sign-in and reset e-mails, codes turned into sign-in links, e-mail-link, custom-token and password sign-in,
/// deletion and sign-out; the last error every account screen reads, its message and where it is shown.
/// </summary>
public partial class quillonPlusSystem
{
    /// <summary>
    /// Matched against the server's answer as a whole, exact text; any other wording is treated by
    /// errorResetEmail as a plain Failure.
    /// </summary>
    public const string ResetUnknownUserResponse = "Error: There is no user record corresponding to the provided email.";

    /// <summary>The screens' shared error banner; set by the account screens.</summary>
    public IErrorBanner? ErrorBanner { get; set; }

    /// <summary>
    /// Fills the table that links each code to its translation key and the field it concerns.
    /// Failure and Cancelled have no entry, so the lookups fall back to "Error code: " with the
    /// number, and to the password type.
    /// </summary>
    public void initErrorCodes()
    {
        errorCodesDict = new Dictionary<AuthError, AuthErrorMessageWrapper>
        {
            [AuthError.None] = new(null, ErrorType.none),
            [AuthError.EmailAlreadyInUse] = new("SDKLocalization/Error_EmailAlreadyInUse", ErrorType.email),
            [AuthError.WrongPassword] = new("SDKLocalization/Error_WrongPassword", ErrorType.password),
            [AuthError.InvalidEmail] = new("SDKLocalization/Error_InvalidEmail", ErrorType.email),
            [AuthError.UserNotFound] = new("SDKLocalization/Error_UserNotFound", ErrorType.email),
            [AuthError.MissingPassword] = new("SDKLocalization/Error_MissingPassword", ErrorType.password),
            [AuthError.MissingEmail] = new("SDKLocalization/Error_MissingEmail", ErrorType.email),
            [AuthError.NetworkRequestFailed] = new("SDKLocalization/Error_NetworkRequestFailed", ErrorType.password),
            [AuthError.TooManyRequests] = new("SDKLocalization/Error_TooManyRequests", ErrorType.password),
            [AuthError.UserDisabled] = new("SDKLocalization/Error_UserDisabled", ErrorType.email),
        };
    }

    /// <summary>
    /// Turns the error text of the e-mail link callback into a code the screens can look up.
    /// </summary>
    public static AuthError IntenalFirebaseStringToAuthError(string error) => AuthErrorCodes.FromText(error);

    public AuthError GetLastErrorCode() => m_lastErrorCode;

    /// <summary>
    /// Changes the code only; the last error's text stays as it was.
    /// </summary>
    public void DebugSetLastErrorCode(AuthError code) => m_lastErrorCode = code;

    /// <summary>
    /// Completes normally even when the call fails, so the caller has to look at the last error.
    /// The address is remembered only after an "ok" answer.
    /// </summary>
    public async Task SendEmailLinkClient(string email, bool checkEmail)
    {
        ResetLastError();
        var (done, response) = await Outcome("SendEmailLinkClient", SendLinkEmailClientCall(email, checkEmail));
        // When done is false, Outcome has already recorded the reason, and handling the null
        // response here would replace it with a plain Failure.
        if (done) StoreLinkEmailOutcome(email, response);
    }

    public async Task SendEmailLink(string email, bool checkEmail)
    {
        ResetLastError();
        var (done, response) = await Outcome("SendEmailLink", SendLinkEmailCall(email, checkEmail));
        if (done) StoreLinkEmailOutcome(email, response);
    }

    /// <summary>Turns the mailed 6-digit code into the sign-in link; "error" for a wrong code, empty when the call failed.</summary>
    public async Task<string> GetLinkCode(string email, string code)
    {
        ResetLastError();
        var (done, response) = await Outcome("GetLinkCode", GetLinkCodeCall(email, code));
        if (!done) return "";
        // A wrong code is filed as WrongPassword to get that error's message, and "error" itself
        // is still returned. A missing answer returns the empty text like a failed call, so only
        // the last error tells those two apart.
        if (response == "error") SetLastError(AuthError.WrongPassword, "encountered an error");
        else if (response == null) SetLastError(AuthError.Failure, "encountered an error: no link in the answer");
        return response ?? "";
    }

    public async Task ResetEmailPasswordClient(string email)
    {
        ResetLastError();
        var (done, response) = await Outcome("SendResetPasswordClient", SendResetPasswordEmailClient2Call(email));
        // Whatever is not "ok", a null answer included, counts as an error.
        if (done && response != "ok") errorResetEmail(response);
    }

    public async Task ResetEmailPassword(string email)
    {
        ResetLastError();
        Log.Info("ResetEmailPassword " + email);
        var (done, response) = await Outcome("ResetEmailPassword", SendResetPasswordEmailCall(email));
        if (done && response != "ok") errorResetEmail(response);
    }

    /// <summary>
    /// Keeps the token for SigninWithCustomToken, so this has to succeed first. The stored token is
    /// replaced only by a real answer, never by null or "error".
    /// </summary>
    public async Task GetCustomToken(string email, string password)
    {
        ResetLastError();
        var (done, response) = await Outcome("GetCustomToken", CustomTokenCall(email, password));
        if (!done) return;
        if (response != null && response != "error") m_customToken = response;
        else SetLastError(AuthError.Failure, "encountered an error: " + response);
    }

    public async Task SendEmailVerification()
    {
        ResetLastError();
        var email = getUserEmail() ?? "";
        // With no known address the call is still made, with an empty one, and the server's answer
        // decides the outcome.
        var (done, response) = await Outcome("SendEmailVerification", SendVerificationEmailCall(email));
        if (!done) return;
        // An unknown address (the log-in asks to be told) is said under the field as for a reset, not as a bare failure code.
        if (response == "ok") StoredSettings.SetString(k_email_link_key, email);
        else errorResetEmail(response);
    }

    /// <summary>
    /// Unlike SendEmailVerification, this does not store the address, and every answer but "ok"
    /// becomes Failure, an unknown user included.
    /// </summary>
    public async Task SendEmailVerificationClient()
    {
        ResetLastError();
        var (done, response) = await Outcome("SendEmailVerificationClient", SendVerificationEmailClient2Call(getUserEmail() ?? ""));
        if (done && response != "ok") SetLastError(AuthError.Failure, "encountered an error: " + response);
    }

    public async Task SigninWithCustomToken()
    {
        ResetLastError();
        // Without a connection a task that has already failed takes the place of the sign-in, so
        // the steps below handle both cases alike. The stopping token ends a running sign-in as
        // Cancelled.
        var signIn = auth == null ? NotConnected<Platform.Auth.HostedUser>() : auth.SignInWithCustomTokenAsync(m_customToken ?? "", _stopping.Token);
        await Settled(signIn);
        // Result is read only after success was confirmed; on a failed or cancelled task it would
        // throw.
        if (LogTaskCompletion(signIn, "Sign-in")) Log.Info($"{signIn.Result.Email} signed in");
    }

    public async Task CreateUserWithEmailAsync(string email, string password)
    {
        ResetLastError();
        var hashed = hashPassword(email, password);
        Log.Info($"Attempting to create user {email}...");
        var creation = auth == null ? NotConnected<Platform.Auth.HostedUser>() : auth.CreateUserWithEmailAndPasswordAsync(email, hashed, _stopping.Token);
        await Settled(creation);
        if (LogTaskCompletion(creation, "User Creation")) UpdateCredentials(email, hashed);
    }

    /// <summary>
    /// Pass saltPassword as true for a typed password and false for one that is already hashed;
    /// hashing twice gives a value that does not match the one the account was created with.
    /// </summary>
    public async Task SigninWithEmailCredentialAsync(string email, string password, bool saltPassword)
    {
        ResetLastError();
        var sent = saltPassword ? hashPassword(email, password) : password;
        var signIn = auth == null ? NotConnected<Platform.Auth.HostedUser>() : auth.SignInWithEmailAndPasswordAsync(email, sent, _stopping.Token);
        await Settled(signIn);
        if (!LogTaskCompletion(signIn, "Sign-in")) return;
        Log.Info($"{signIn.Result.DisplayName} signed in");
        UpdateCredentials(email, sent);
        // Uses the same key as the link and verification mails, so ResetEmailLinkKey clears this
        // address too.
        StoredSettings.SetString(k_email_link_key, email);
    }

    /// <summary>Deletes the signed-in account on the server; false at once when nobody is signed in.</summary>
    public async Task<bool> DeleteCurrentUser()
    {
        if (auth?.CurrentUser is not { } current) return false;
        var deletion = DeleteUserCall(current.UserId);
        await Settled(deletion);
        // The call can succeed and still be refused: only the answer "ok" counts as deleted. The
        // local sign-in is not ended here.
        if (deletion.IsCompletedSuccessfully) return deletion.Result == "ok";
        // A cancelled deletion returns false without a log line.
        if (deletion.IsFaulted) Log.Error("DeleteCurrentUser encountered an error: " + Describe(deletion.Exception!));
        return false;
    }

    /// <summary>
    /// Emits the event while the user is still signed in, then drops the session. The flags are
    /// sent as 1 or 0, and user is cleared even when there is no auth connection.
    /// </summary>
    public void SignOut(bool isAutomatic, bool insideGame, string logoutCause)
    {
        FirebaseAnalyticsManager.Instance.EmitEvent(new user_logout
        {
            is_automatic = isAutomatic ? 1 : 0,
            inside_game = insideGame ? 1 : 0,
            logout_cause = logoutCause,
        });
        Log.Info("Signing out.");
        auth?.SignOut();
        user = null;
    }

    /// <summary>Reloads the signed-in user's profile (the verified flag among it); failures are logged.</summary>
    public async Task Reload()
    {
        // Does nothing when nobody is signed in, and a cancelled reload passes silently.
        if (user == null) return;
        var reload = user.ReloadAsync(_stopping.Token);
        await Settled(reload);
        if (reload.IsFaulted) Log.Error("Reload encountered an error: " + Describe(reload.Exception!));
    }

    /// <summary>Starts completing an e-mail-link sign-in; false, with nothing changed, when the link is not one.</summary>
    public bool ProcessEmailLink(string email, string url)
    {
        if (Services is not { } services) return false;
        var callback = new AndroidPluginQLIDCallback();
        if (!services.FirebaseUtils.processEmailLink(email, url, callback, true)) return false;
        // Back to 0, meaning pending, before the routine starts; doing it afterwards could wipe
        // out a result already written. A rejected link returns earlier and keeps the previous
        // value.
        m_codeProcessEmailLink = 0;
        StartRoutine(WaitForEmailLink(callback));
        return true;
    }

    /// <summary>
    /// Uses the stored pending address; without one the link cannot be completed and the answer is
    /// false.
    /// </summary>
    public bool ProcessEmailLink(string url)
    {
        var pending = GetPendingEmailLink;
        return pending.Length > 0 && ProcessEmailLink(pending, url);
    }

    /// <summary>
    /// Like the overload above, but with the link kept in m_lastEmailLink, which stays set until
    /// ResetEmailLink.
    /// </summary>
    public bool ProcessEmailLinkFromDeepLink()
    {
        var pending = GetPendingEmailLink;
        return pending.Length > 0 && ProcessEmailLink(pending, m_lastEmailLink);
    }

    /// <summary>
    /// 0 while the link is being processed, 1 once it succeeded, -1 once it failed; the details of
    /// a failure are in the last error.
    /// </summary>
    public int GetCodeProcessEmailLink() => m_codeProcessEmailLink;

    public bool IsEmailLink => m_lastEmailLink.Length > 0;

    /// <summary>
    /// Forgets the link only; the address it was sent to is cleared separately by
    /// ResetEmailLinkKey.
    /// </summary>
    public void ResetEmailLink() => m_lastEmailLink = "";

    public void ResetEmailLinkKey() => StoredSettings.SetString(k_email_link_key, "");

    /// <summary>
    /// Checks the callback once per step of the routine and yields in between, so the main loop is
    /// not blocked. Success leaves the last error untouched.
    /// </summary>
    private IEnumerator WaitForEmailLink(AndroidPluginQLIDCallback callback)
    {
        while (!callback.IsConditionMet()) yield return null;
        var error = callback.GetLastError();
        if (error.Length == 0)
        {
            m_codeProcessEmailLink = 1;
            yield break;
        }
        m_lastError = "encountered an error";
        m_lastErrorCode = IntenalFirebaseStringToAuthError(error);
        // Set after the error fields, so whoever sees -1 finds the matching error in place.
        m_codeProcessEmailLink = -1;
    }

    /// <summary>HMAC-SHA256 of the password keyed with the lower-case address, as Base64: all the server ever sees.</summary>
    public static string hashPassword(string email, string password) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(email.ToLowerInvariant()), Encoding.UTF8.GetBytes(password)));

    /// <summary>Records how an authentication task ended in the last error; true when it succeeded.</summary>
    public bool LogTaskCompletion(Task task, string operation)
    {
        // The task must have ended, which is why callers await Settled first; one still running
        // would fall through both checks and count as completed.
        if (task.IsCanceled)
        {
            SetLastError(AuthError.Cancelled, operation + " canceled.");
            Log.Info(m_lastError);
            return false;
        }
        if (task.IsFaulted)
        {
            // Failure is the starting value; an AuthException below replaces it with its own code,
            // and with several of them the last one wins.
            SetLastError(AuthError.Failure, operation + " encounted an error.");
            Log.Error(m_lastError);
            foreach (var exception in task.Exception!.Flatten().InnerExceptions)
            {
                var prefix = "";
                if (exception is AuthException authException)
                {
                    prefix = "AuthError." + authException.ErrorCode + ": ";
                    m_lastErrorCode = authException.ErrorCode;
                }
                Log.Error(prefix + exception.Message);
                // The text grows by one piece per exception. A sign-in without a connection ends
                // as "Sign-in encounted an error.AuthError.Failure: the hosted services are not
                // connected".
                m_lastError += prefix + exception.Message;
            }
            return false;
        }
        m_lastErrorCode = AuthError.None;
        Log.Info(operation + " completed");
        return true;
    }

    /// <summary>
    /// The choice of code decides where the message appears: UserNotFound goes under the e-mail
    /// field, Failure to the banner.
    /// </summary>
    public void errorResetEmail(string? response) =>
        SetLastError(response == ResetUnknownUserResponse ? AuthError.UserNotFound : AuthError.Failure, "encountered an error: " + response);

    /// <summary>
    /// AuthError.None has no translation key, so an empty key is looked up for it.
    /// </summary>
    public string GetHumanErrorMessage(AuthError code) =>
        errorCodesDict.TryGetValue(code, out var wrapper) ? GetTranslation(wrapper.locString ?? "") : "Error code: " + (int)code;

    public ErrorType GetErrorType(AuthError code) =>
        errorCodesDict.TryGetValue(code, out var wrapper) ? wrapper.errorType : ErrorType.password;

    /// <summary>Shows the last error: under the e-mail field for its kind, or on the banner for failures of no field.</summary>
    public void SetupLastAuthError(Label? errorEmailText, Label? errorPassText, IErrorBanner? errorNotification)
    {
        var code = m_lastErrorCode;
        // These two say nothing about what was typed, so they go to the banner, even though the
        // table gives NetworkRequestFailed a field type.
        if (code is not (AuthError.Failure or AuthError.NetworkRequestFailed))
        {
            SetTypeError(GetErrorType(code), GetHumanErrorMessage(code), errorEmailText, errorPassText);
            return;
        }
        errorNotification?.Play(GetHumanErrorMessage(code));
        // Hides a message left from an earlier attempt, so it does not stand beside the banner.
        errorEmailText?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Shows the e-mail label with the text for an e-mail error and hides it for any other type.
    /// MissingEmail, for example, shows it, while MissingPassword hides it.
    /// </summary>
    public void SetTypeError(ErrorType errorType, string value, Label? errorEmailText, Label? errorPassText)
    {
        if (errorEmailText == null) return;
        errorEmailText.GameObject.SetActive(errorType == ErrorType.email);
        if (errorType == ErrorType.email) errorEmailText.Text = value;
    }

    /// <summary>
    /// Records an error found without a remote call, using the code's name as its text.
    /// </summary>
    public void ForceLastError(AuthError code) => SetLastError(code, code.ToString());

    public static bool IsValidEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return false;
        try { return MailAddress.TryCreate(email, out _); }
        catch (Exception) { return false; }
    }

    /// <summary>True when the address is rejected before any call: missing, or not an address.</summary>
    public bool PrecheckLogin(string loginText, Label? errorEmailText, Label? errorPassText, IErrorBanner? errorNotification)
    {
        // The empty case is tested first because IsValidEmail rejects it too, and it would then be
        // reported as InvalidEmail instead of MissingEmail.
        if (string.IsNullOrEmpty(loginText)) ForceLastError(AuthError.MissingEmail);
        else if (!IsValidEmail(loginText)) ForceLastError(AuthError.InvalidEmail);
        else return false;
        SetupLastAuthError(errorEmailText, errorPassText, ErrorBanner);
        return true;
    }

    /// <summary>
    /// True means stop, as in PrecheckLogin. Only a missing password is rejected; length and
    /// content are not checked, and a password that passes leaves the last error unchanged.
    /// </summary>
    public bool PrecheckPassword(string passwordText, Label? errorEmailText, Label? errorPassText, IErrorBanner? errorNotification)
    {
        if (!string.IsNullOrEmpty(passwordText)) return false;
        ForceLastError(AuthError.MissingPassword);
        SetupLastAuthError(errorEmailText, errorPassText, ErrorBanner);
        return true;
    }

    /// <summary>
    /// Run at the start of an operation, so an error from an earlier one is not taken for its
    /// result.
    /// </summary>
    private void ResetLastError() => SetLastError(AuthError.None, "");

    /// <summary>
    /// Sets code and text together so that they describe the same failure.
    /// </summary>
    private void SetLastError(AuthError code, string text)
    {
        m_lastErrorCode = code;
        m_lastError = text;
    }

    private void StoreLinkEmailOutcome(string email, string? response)
    {
        // An unknown address (the log-in asks to be told) is said under the field as for a reset, not as a bare failure code.
        if (response == "ok") StoredSettings.SetString(k_email_link_key, email);
        else errorResetEmail(response);
    }

    /// <summary>
    /// Waits for a remote call of an operation on the main loop; a cancelled or failed call sets the last error
    /// (a server out of reach as <see cref="AuthError.NetworkRequestFailed"/>) and gives no response.
    /// </summary>
    private async Task<(bool Done, string? Response)> Outcome(string operation, Task<string?> call)
    {
        // Settled does not throw, so the outcome is read from the task's state: success, then
        // cancellation, and what remains is a failure with an exception.
        await Settled(call);
        if (call.IsCompletedSuccessfully) return (true, call.Result);
        if (call.IsCanceled)
        {
            SetLastError(AuthError.Cancelled, operation + " was canceled");
            Log.Info(m_lastError + ".");
            return (false, null);
        }
        var description = Describe(call.Exception!);
        // The exceptions are flattened first, so a network failure nested inside another aggregate
        // is still found; one among several is enough.
        var network = call.Exception!.Flatten().InnerExceptions.Any(e => e is NetworkRequestFailedException);
        SetLastError(network ? AuthError.NetworkRequestFailed : AuthError.Failure, "encountered an error: " + description);
        Log.Error(operation + " encountered an error: " + description);
        return (false, null);
    }

    /// <summary>Resumes on the main loop once the task has ended, however it ended.</summary>
    private static async Task Settled(Task task)
    {
        // The exception is dropped here only because callers inspect the task itself afterwards; a
        // caller that skips that check loses the failure.
        try { await task; }
        catch (Exception) { }
    }

    /// <summary>
    /// Joins the messages of all inner exceptions, so two failures read as "first; second".
    /// </summary>
    private static string Describe(AggregateException failure) =>
        string.Join("; ", failure.Flatten().InnerExceptions.Select(e => e.Message));

    /// <summary>
    /// Returns a failed task rather than throwing, so the error reaches LogTaskCompletion the same
    /// way as one from the service.
    /// </summary>
    private static Task<T> NotConnected<T>() =>
        Task.FromException<T>(new AuthException(AuthError.Failure, "the hosted services are not connected"));
}
