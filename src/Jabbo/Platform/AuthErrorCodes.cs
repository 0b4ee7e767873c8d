namespace Jabbo.Platform;

/// <summary>The error code texts the server and the e-mail-link completion report, and the codes they stand for.</summary>
public static class AuthErrorCodes
{
    private static readonly Dictionary<string, AuthError> s_byText = new(StringComparer.Ordinal)
    {
        ["ERROR_INVALID_CUSTOM_TOKEN"] = AuthError.InvalidCustomToken,
        ["ERROR_INVALID_ACTION_CODE"] = AuthError.InvalidActionCode,
        ["ERROR_CUSTOM_TOKEN_MISMATCH"] = AuthError.CustomTokenMismatch,
        ["ERROR_INVALID_CREDENTIAL"] = AuthError.InvalidCredential,
        ["ERROR_INVALID_EMAIL"] = AuthError.InvalidEmail,
        ["ERROR_WRONG_PASSWORD"] = AuthError.WrongPassword,
        ["ERROR_USER_MISMATCH"] = AuthError.UserMismatch,
        ["ERROR_REQUIRES_RECENT_LOGIN"] = AuthError.RequiresRecentLogin,
        ["ERROR_ACCOUNT_EXISTS_WITH_DIFFERENT_CREDENTIAL"] = AuthError.AccountExistsWithDifferentCredentials,
        ["ERROR_EMAIL_ALREADY_IN_USE"] = AuthError.EmailAlreadyInUse,
        ["ERROR_CREDENTIAL_ALREADY_IN_USE"] = AuthError.CredentialAlreadyInUse,
        ["ERROR_USER_DISABLED"] = AuthError.UserDisabled,
        ["ERROR_USER_TOKEN_EXPIRED"] = AuthError.UserTokenExpired,
        ["ERROR_USER_NOT_FOUND"] = AuthError.UserNotFound,
        ["ERROR_INVALID_USER_TOKEN"] = AuthError.InvalidUserToken,
        ["ERROR_OPERATION_NOT_ALLOWED"] = AuthError.OperationNotAllowed,
        ["ERROR_WEAK_PASSWORD"] = AuthError.WeakPassword,
        ["ERROR_INVALID_VERIFICATION_CODE"] = AuthError.InvalidVerificationCode,
        ["ERROR_INVALID_VERIFICATION_ID"] = AuthError.InvalidVerificationId,
        ["ERROR_SESSION_EXPIRED"] = AuthError.SessionExpired,
        ["ERROR_QUOTA_EXCEEDED"] = AuthError.QuotaExceeded,
        ["ERROR_NETWORK_REQUEST_FAILED"] = AuthError.NetworkRequestFailed,
        ["ERROR_MISSING_EMAIL"] = AuthError.MissingEmail,
        // Our server reports these two as well; each has its own message in the error table.
        ["ERROR_MISSING_PASSWORD"] = AuthError.MissingPassword,
        ["ERROR_TOO_MANY_REQUESTS"] = AuthError.TooManyRequests,
    };

    private static readonly Dictionary<AuthError, string> s_byCode = s_byText.ToDictionary(p => p.Value, p => p.Key);

    /// <summary>The code of an error text; <see cref="AuthError.Failure"/> for any text not listed.</summary>
    public static AuthError FromText(string? text) =>
        text != null && s_byText.TryGetValue(text, out var code) ? code : AuthError.Failure;

    /// <summary>The text of a code, as the e-mail-link completion reports it; "ERROR_FAILURE" for codes without one.</summary>
    public static string ToText(AuthError code) => s_byCode.TryGetValue(code, out var text) ? text : "ERROR_FAILURE";
}
