/*
 * Carries one row of the users table from the queries in Users to the code that checks or answers
 * with it; ToJson leaves out PasswordHash and TokensValidAfter.
 */
using System.Data.Common;
using System.Text.Json.Nodes;
using Jabbo.Server.Storage;

namespace Jabbo.Server.Auth;

/// <summary>An account as stored; times are Unix milliseconds.</summary>
sealed record UserRecord(string Uid, string Email, bool EmailVerified, long CreatedAt, long LastSignInAt, bool Disabled,
    string? PasswordHash, long TokensValidAfter)
{
    /// <summary>
    /// Read takes columns by position, and the INSERT statements in Users list values in this
    /// order, so change all of them together.
    /// </summary>
    public const string Columns = "uid, email, email_verified, created_at, last_sign_in_at, disabled, password_hash, tokens_valid_after";

    public static UserRecord Read(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), r.Flag(2), r.Long(3), r.Long(4), r.Flag(5), r.Text(6), r.Long(7));

    /// <summary>The user record of the wire contract.</summary>
    public JsonObject ToJson() => new()
    {
        ["uid"] = Uid, ["email"] = Email, ["emailVerified"] = EmailVerified,
        ["createdAt"] = CreatedAt, ["lastSignInAt"] = LastSignInAt, ["disabled"] = Disabled,
    };
}
