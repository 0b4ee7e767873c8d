/*
 * Names the failures that authentication code hands back as values rather than throwing, and turns
 * one into an HTTP answer. Methods such as those of Sessions return an error beside a null result,
 * and ToResult writes it as JSON under the matching status. Clients can branch on the code text,
 * so changing one changes the wire contract.
 */
namespace Jabbo.Server.Auth;

/// <summary>The authentication errors of the wire contract, each with its code text and HTTP status.</summary>
sealed record AuthError(string Code, int Status, string Message)
{
    public static readonly AuthError InvalidActionCode = new("ERROR_INVALID_ACTION_CODE", 400, "The link or code is invalid, used or expired.");
    public static readonly AuthError InvalidCustomToken = new("ERROR_INVALID_CUSTOM_TOKEN", 400, "The custom token is invalid or expired.");
    /// <summary>
    /// Sessions returns this for a token that passes the signature, issuer and expiry checks but
    /// has another audience or lacks a uid, such as a live ID token.
    /// </summary>
    public static readonly AuthError CustomTokenMismatch = new("ERROR_CUSTOM_TOKEN_MISMATCH", 400, "The token is not a custom token of this server.");
    public static readonly AuthError InvalidEmail = new("ERROR_INVALID_EMAIL", 400, "The e-mail address is badly formatted.");
    public static readonly AuthError WrongPassword = new("ERROR_WRONG_PASSWORD", 400, "The e-mail address or the password is wrong.");
    public static readonly AuthError EmailAlreadyInUse = new("ERROR_EMAIL_ALREADY_IN_USE", 400, "The e-mail address already has an account.");
    public static readonly AuthError UserDisabled = new("ERROR_USER_DISABLED", 403, "The account is disabled.");
    public static readonly AuthError UserNotFound = new("ERROR_USER_NOT_FOUND", 400, "There is no such account.");
    /// <summary>
    /// Covers an ID token or refresh token past its life, and an ID token issued before the
    /// account's TokensValidAfter.
    /// </summary>
    public static readonly AuthError UserTokenExpired = new("ERROR_USER_TOKEN_EXPIRED", 401, "The session has expired; sign in again.");
    public static readonly AuthError InvalidUserToken = new("ERROR_INVALID_USER_TOKEN", 401, "The session token is invalid.");
    public static readonly AuthError WeakPassword = new("ERROR_WEAK_PASSWORD", 400, "The password must be at least 6 characters.");
    public static readonly AuthError MissingEmail = new("ERROR_MISSING_EMAIL", 400, "An e-mail address is required.");
    public static readonly AuthError MissingPassword = new("ERROR_MISSING_PASSWORD", 400, "A password is required.");
    public static readonly AuthError TooManyRequests = new("ERROR_TOO_MANY_REQUESTS", 429, "Too many attempts; try again later.");

    public static AuthError InvalidArgument(string message) => new("ERROR_INVALID_ARGUMENT", 400, message);

    /// <summary>
    /// The status goes into the response line only; the body is
    /// {"error":{"code":...,"message":...}}.
    /// </summary>
    public IResult ToResult() => Results.Json(new { error = new { code = Code, message = Message } }, statusCode: Status);
}
