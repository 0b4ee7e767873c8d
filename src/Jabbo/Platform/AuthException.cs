/*
 * Carries an AuthError up to callers such as processEmailLink, which passes its text to the
 * callback.
 */
namespace Jabbo.Platform;

/// <summary>A failure of the authentication service, with its error code.</summary>
public sealed class AuthException : Exception
{
    public AuthException() : this(AuthError.Failure, "authentication failed") { }

    public AuthException(string message) : this(AuthError.Failure, message) { }

    public AuthException(string message, Exception inner) : this(AuthError.Failure, message, inner) { }

    /// <summary>
    /// The other constructors chain here, so ErrorCode is set however the exception is made.
    /// </summary>
    public AuthException(AuthError errorCode, string message, Exception? inner = null) : base(message, inner) =>
        ErrorCode = errorCode;

    public AuthError ErrorCode { get; }
}
