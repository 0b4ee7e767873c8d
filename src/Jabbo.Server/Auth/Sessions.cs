/*
 * Issues, renews, checks and ends sign-in sessions. StartAsync stores a hashed refresh token and
 * returns it with a signed ID token; RefreshAsync claims that refresh token once and calls
 * StartAsync again within the same family. AuthenticateAsync checks an ID token by signature and
 * claims, then loads the account, so a disabled or deleted user is refused at once. Custom tokens
 * share the signer but carry another audience, and redeeming one yields a user, not yet a session.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Jabbo.Server.Storage;

namespace Jabbo.Server.Auth;

/// <summary>
/// ID tokens (one-hour JWTs) and refresh tokens (random, stored as hashes, rotated on every use; a rotated token
/// used again ends its whole chain, since only a thief would hold it).
/// </summary>
sealed class Sessions(Database database, TimeProvider clock, TokenSigner signer, Users users)
{
    /// <summary>
    /// Also the life of custom tokens, and the expiresIn value sent to clients.
    /// </summary>
    public const int IdTokenSeconds = 3600;
    /// <summary>
    /// One key and issuer serve both kinds of token, so the audience must differ to keep a custom
    /// token from passing as an ID token.
    /// </summary>
    const string Issuer = "jabbo", IdAudience = "jabbo", CustomAudience = "jabbo-custom-token";
    /// <summary>
    /// Counted from each rotation, so a chain that keeps being refreshed in time does not run out.
    /// </summary>
    static readonly TimeSpan RefreshLife = TimeSpan.FromDays(90);

    /// <summary>
    /// A NULL used_at marks a token that can still be traded. Rows of one family form a chain,
    /// which is deleted as a whole.
    /// </summary>
    public static readonly Migration Schema = new("auth-2-refresh-tokens", """
        CREATE TABLE refresh_tokens (
          token_hash TEXT PRIMARY KEY, uid TEXT NOT NULL, family TEXT NOT NULL, created_at BIGINT NOT NULL,
          expires_at BIGINT NOT NULL, used_at BIGINT);
        CREATE INDEX refresh_tokens_family ON refresh_tokens (family);
        CREATE INDEX refresh_tokens_uid ON refresh_tokens (uid)
        """);

    /// <summary>The session answer: a new ID token, a new refresh token (a new chain unless given) and the user.</summary>
    public async Task<JsonObject> StartAsync(UserRecord user, string? family = null)
    {
        // 32 random bytes become 43 characters. Only the hash is stored, so the token cannot be
        // read back from the table later.
        var refresh = TokenSigner.Base64Url(RandomNumberGenerator.GetBytes(32));
        var now = clock.GetUtcNow();
        await database.WriteAsync(db => db.ExecuteAsync("""
            INSERT INTO refresh_tokens (token_hash, uid, family, created_at, expires_at, used_at)
            VALUES (@hash, @uid, @family, @now, @expires, NULL)
            """, ("hash", Hash(refresh)), ("uid", user.Uid), ("family", family ?? Guid.NewGuid().ToString("N")),
            ("now", now.ToUnixTimeMilliseconds()), ("expires", (now + RefreshLife).ToUnixTimeMilliseconds())));
        return new JsonObject
        {
            ["idToken"] = IdToken(user), ["refreshToken"] = refresh, ["expiresIn"] = IdTokenSeconds, ["user"] = user.ToJson(),
        };
    }

    /// <summary>Trades a refresh token for a new session; the old token is void from then on.</summary>
    public async Task<(JsonObject? Session, AuthError? Error)> RefreshAsync(string refreshToken)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var hash = Hash(refreshToken);
        (string Uid, string Family, long Expires)? claimed;
        await using (var db = await database.OpenAsync(transaction: true))
        {
            // Testing and marking in one statement lets just one of two simultaneous requests
            // claim the token. Expiry is not tested here, so an expired token is claimed too and
            // refused below.
            claimed = await db.QueryFirstAsync<(string, string, long)?>(
                "UPDATE refresh_tokens SET used_at = @now WHERE token_hash = @hash AND used_at IS NULL RETURNING uid, family, expires_at",
                r => (r.GetString(0), r.GetString(1), r.Long(2)), ("now", now), ("hash", hash));
            if (claimed is null)
            {
                // No claimed row means the hash is unknown or already used. If token A was traded
                // for B and A comes back, its family is found and both rows go, so B stops working
                // as well.
                var family = await db.QueryFirstAsync("SELECT family FROM refresh_tokens WHERE token_hash = @hash",
                    r => r.GetString(0), ("hash", hash));
                if (family is not null)
                    await db.ExecuteAsync("DELETE FROM refresh_tokens WHERE family = @family", ("family", family));
                // Committed although the call fails, because the deletion of the chain must last.
                await db.CommitAsync();
                return (null, AuthError.InvalidUserToken);
            }
            await db.CommitAsync();
        }
        if (claimed.Value.Expires <= now) return (null, AuthError.UserTokenExpired);
        var user = await users.FindAsync(claimed.Value.Uid);
        if (user is null) return (null, AuthError.UserNotFound);
        if (user.Disabled) return (null, AuthError.UserDisabled);
        // Passing the family on keeps the new token in the chain, which reuse detection and
        // RevokeAsync rely on.
        return (await StartAsync(user, claimed.Value.Family), null);
    }

    /// <summary>Ends the chain the refresh token belongs to.</summary>
    public async Task RevokeAsync(string refreshToken)
    {
        // Matches used tokens too, so an already rotated one still ends its chain; an unknown one
        // deletes nothing. ID tokens already issued keep working until they expire.
        await database.WriteAsync(db => db.ExecuteAsync("""
            DELETE FROM refresh_tokens WHERE family IN (SELECT family FROM refresh_tokens WHERE token_hash = @hash)
            """, ("hash", Hash(refreshToken))));
    }

    /// <summary>Drops refresh tokens past their life; used ones are kept until then to catch their reuse.</summary>
    public Task SweepAsync() => database.WriteAsync(db => db.ExecuteAsync("DELETE FROM refresh_tokens WHERE expires_at <= @now",
        ("now", clock.GetUtcNow().ToUnixTimeMilliseconds())));

    /// <summary>The signed-in user behind a bearer ID token.</summary>
    public async Task<(UserRecord? User, AuthError? Error)> AuthenticateAsync(string? idToken)
    {
        var payload = signer.Verify(idToken);
        if (payload is null || Claim(payload, "iss") != Issuer || Claim(payload, "aud") != IdAudience
            || Claim(payload, "sub") is not { } uid)
            return (null, AuthError.InvalidUserToken);
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        if (Seconds(payload, "exp") <= now) return (null, AuthError.UserTokenExpired);
        var user = await users.FindAsync(uid);
        if (user is null) return (null, AuthError.UserNotFound);
        if (user.Disabled) return (null, AuthError.UserDisabled);
        // The iat claim is in whole seconds and TokensValidAfter in milliseconds, so 999 is taken
        // off to accept tokens issued within the same second. With TokensValidAfter 5700 the limit
        // is 4701: iat 5 gives 5000 and passes, iat 4 gives 4000 and is refused.
        if (Seconds(payload, "iat") * 1000 < user.TokensValidAfter - 999) return (null, AuthError.UserTokenExpired);
        return (user, null);
    }

    /// <summary>A token the holder can trade for a session of <paramref name="uid"/> within an hour.</summary>
    public string CustomToken(string uid)
    {
        // The uid is not looked up here; an unknown or disabled account shows only when the token
        // is redeemed.
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        return signer.Sign(new JsonObject
        {
            ["iss"] = Issuer, ["aud"] = CustomAudience, ["uid"] = uid, ["iat"] = now, ["exp"] = now + IdTokenSeconds,
        });
    }

    /// <summary>The user a custom token names, or why it cannot be used.</summary>
    public async Task<(UserRecord? User, AuthError? Error)> RedeemCustomTokenAsync(string token)
    {
        var payload = signer.Verify(token);
        // Expiry is tested before the audience, so an expired ID token gives InvalidCustomToken
        // and a live one CustomTokenMismatch.
        if (payload is null || Claim(payload, "iss") != Issuer || Seconds(payload, "exp") <= clock.GetUtcNow().ToUnixTimeSeconds())
            return (null, AuthError.InvalidCustomToken);
        if (Claim(payload, "aud") != CustomAudience || Claim(payload, "uid") is not { } uid)
            return (null, AuthError.CustomTokenMismatch);
        var user = await users.FindAsync(uid);
        if (user is null) return (null, AuthError.UserNotFound);
        if (user.Disabled) return (null, AuthError.UserDisabled);
        return (user, null);
    }

    /// <summary>
    /// The e-mail claims are a snapshot for the client; AuthenticateAsync uses only sub to find the
    /// account and reads the rest fresh.
    /// </summary>
    string IdToken(UserRecord user)
    {
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        return signer.Sign(new JsonObject
        {
            ["iss"] = Issuer, ["aud"] = IdAudience, ["sub"] = user.Uid, ["email"] = user.Email,
            ["email_verified"] = user.EmailVerified, ["iat"] = now, ["exp"] = now + IdTokenSeconds,
        });
    }

    /// <summary>
    /// A missing claim or one that is not a string gives null, which fails the comparisons above
    /// instead of throwing.
    /// </summary>
    static string? Claim(JsonObject payload, string name) =>
        payload[name] is JsonValue value && value.TryGetValue(out string? text) ? text : null;

    /// <summary>
    /// A missing or non-integer time counts as 0, so a token without exp is treated as expired.
    /// </summary>
    static long Seconds(JsonObject payload, string name) =>
        payload[name] is JsonValue value && value.TryGetValue(out long seconds) ? seconds : 0;

    /// <summary>
    /// Needs no salt, since the tokens are 32 random bytes, and must give the same result each time
    /// because rows are looked up by it.
    /// </summary>
    static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
