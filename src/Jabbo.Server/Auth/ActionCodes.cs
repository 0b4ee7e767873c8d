using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Jabbo.Server.Hosting;
using Jabbo.Server.Storage;

namespace Jabbo.Server.Auth;

/// <summary>
/// The one-time codes mailed to an address: an oobCode for the link and, for sign-in, a 6-digit code. Both come from
/// the secure generator, are stored only as keyed hashes, last 10 minutes, and a new one voids the last of its kind.
/// </summary>
sealed class ActionCodes(Database database, TimeProvider clock, ServerSecrets secrets)
{
    public const string SignIn = "signIn", VerifyEmail = "verifyEmail", ResetPassword = "resetPassword";
    public const int WrongCodesAllowed = 5;
    static readonly TimeSpan Life = TimeSpan.FromMinutes(10);

    public static readonly Migration Schema = new("auth-3-action-codes", """
        CREATE TABLE action_codes (
          email TEXT NOT NULL, purpose TEXT NOT NULL, oob_hash TEXT NOT NULL UNIQUE, code_hash TEXT,
          continue_url TEXT NOT NULL, expires_at BIGINT NOT NULL, attempts BIGINT NOT NULL, PRIMARY KEY (email, purpose))
        """);

    /// <summary>A fresh oobCode (and a 6-digit code for sign-in) for the address, voiding its last one of the purpose.</summary>
    public async Task<(string OobCode, string? Code)> IssueAsync(string email, string purpose, string continueUrl)
    {
        var oob = TokenSigner.Base64Url(RandomNumberGenerator.GetBytes(32));
        var code = purpose == SignIn ? RandomNumberGenerator.GetInt32(1_000_000).ToString("D6", CultureInfo.InvariantCulture) : null;
        await database.WriteAsync(db => db.ExecuteAsync("""
            INSERT INTO action_codes (email, purpose, oob_hash, code_hash, continue_url, expires_at, attempts)
            VALUES (@email, @purpose, @oob, @code, @url, @expires, 0)
            ON CONFLICT (email, purpose) DO UPDATE SET oob_hash = excluded.oob_hash, code_hash = excluded.code_hash,
              continue_url = excluded.continue_url, expires_at = excluded.expires_at, attempts = 0
            """, ("email", email), ("purpose", purpose), ("oob", Hash(oob)), ("code", code is null ? null : Hash(purpose + ":" + email + ":" + code)),
            ("url", continueUrl), ("expires", (clock.GetUtcNow() + Life).ToUnixTimeMilliseconds())));
        return (oob, code);
    }

    /// <summary>
    /// Trades the right 6-digit sign-in code for a new oobCode and the continue address it was sent with. Each try
    /// takes one of the code's five before it is compared, so parallel guesses get no more; the fifth wrong one voids it.
    /// </summary>
    public async Task<(string OobCode, string ContinueUrl)?> RedeemCodeAsync(DbSession db, string email, string code)
    {
        var row = await db.QueryFirstAsync<(string Hash, long Attempts, string Url)?>("""
            UPDATE action_codes SET attempts = attempts + 1
            WHERE email = @email AND purpose = @purpose AND code_hash IS NOT NULL AND expires_at > @now AND attempts < @allowed
            RETURNING code_hash, attempts, continue_url
            """, r => (r.GetString(0), r.Long(1), r.GetString(2)), ("email", email), ("purpose", SignIn),
            ("now", clock.GetUtcNow().ToUnixTimeMilliseconds()), ("allowed", WrongCodesAllowed));
        if (row is not { } found) return null;
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(found.Hash),
                Encoding.ASCII.GetBytes(Hash(SignIn + ":" + email + ":" + code))))
        {
            if (found.Attempts >= WrongCodesAllowed)
                await db.ExecuteAsync("DELETE FROM action_codes WHERE email = @email AND purpose = @purpose",
                    ("email", email), ("purpose", SignIn));
            return null;
        }
        var oob = TokenSigner.Base64Url(RandomNumberGenerator.GetBytes(32));
        var claimed = await db.ExecuteAsync("""
            UPDATE action_codes SET code_hash = NULL, oob_hash = @oob WHERE email = @email AND purpose = @purpose AND code_hash = @code
            """, ("oob", Hash(oob)), ("email", email), ("purpose", SignIn), ("code", found.Hash));
        return claimed == 1 ? (oob, found.Url) : null;
    }

    /// <summary>Whether the address has a sign-in code that can still be tried.</summary>
    public async Task<bool> HasLiveCodeAsync(DbSession db, string email) => await db.CountAsync("""
        SELECT COUNT(*) FROM action_codes
        WHERE email = @email AND purpose = @purpose AND code_hash IS NOT NULL AND expires_at > @now AND attempts < @allowed
        """, ("email", email), ("purpose", SignIn), ("now", clock.GetUtcNow().ToUnixTimeMilliseconds()), ("allowed", WrongCodesAllowed)) > 0;

    /// <summary>Uses up an oobCode: the address it was for, or null when it is unknown, used, expired or another's.</summary>
    public async Task<string?> ConsumeAsync(string oobCode, string purpose, string? email = null)
    {
        (string, object?)[] values = [("oob", Hash(oobCode)), ("purpose", purpose), ("now", clock.GetUtcNow().ToUnixTimeMilliseconds()),
            ("email", email ?? "")];
        return await database.WriteAsync(db => db.QueryFirstAsync(email is null
            ? "DELETE FROM action_codes WHERE oob_hash = @oob AND purpose = @purpose AND expires_at > @now RETURNING email"
            : "DELETE FROM action_codes WHERE oob_hash = @oob AND purpose = @purpose AND expires_at > @now AND email = @email RETURNING email",
            r => r.GetString(0), values));
    }

    /// <summary>The address of a live oobCode without using it (the reset page needs it to hash the new password).</summary>
    public async Task<string?> PeekAsync(string oobCode, string purpose)
    {
        await using var db = await database.OpenAsync();
        return await db.QueryFirstAsync("SELECT email FROM action_codes WHERE oob_hash = @oob AND purpose = @purpose AND expires_at > @now",
            r => r.GetString(0), ("oob", Hash(oobCode)), ("purpose", purpose), ("now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
    }

    public Task SweepAsync() => database.WriteAsync(db => db.ExecuteAsync("DELETE FROM action_codes WHERE expires_at <= @now",
        ("now", clock.GetUtcNow().ToUnixTimeMilliseconds())));

    string Hash(string value) => Convert.ToHexString(HMACSHA256.HashData(
        Convert.FromBase64String(secrets.Get("codeKey", () => ServerSecrets.RandomBase64(32))), Encoding.UTF8.GetBytes(value)));
}
