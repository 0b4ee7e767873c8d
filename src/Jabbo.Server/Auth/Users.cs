/*
 * Reads and changes accounts, and ends their sessions when a change calls for it. Ending them
 * takes two steps: deleting the refresh_tokens rows stops renewal, and raising tokens_valid_after
 * makes Sessions refuse ID tokens already issued. Changes that span several tables share one
 * database operation. Addresses are matched as given, so callers must pass the form that
 * EmailAddress.Normalize returns.
 */
using System.Security.Cryptography;
using Jabbo.Server.Storage;

namespace Jabbo.Server.Auth;

/// <summary>The accounts table.</summary>
sealed class Users(Database database, TimeProvider clock)
{
    const string UidAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>
    /// The UNIQUE on email is what the ON CONFLICT clauses below depend on. Flags are stored as 0
    /// or 1, and a tokens_valid_after of 0 sets no cut-off.
    /// </summary>
    public static readonly Migration Schema = new("auth-1-users", """
        CREATE TABLE users (
          uid TEXT PRIMARY KEY, email TEXT NOT NULL UNIQUE, email_verified BIGINT NOT NULL, created_at BIGINT NOT NULL,
          last_sign_in_at BIGINT NOT NULL, disabled BIGINT NOT NULL, password_hash TEXT, tokens_valid_after BIGINT NOT NULL)
        """);

    public async Task<UserRecord?> FindByEmailAsync(string email)
    {
        await using var db = await database.OpenAsync();
        return await db.QueryFirstAsync($"SELECT {UserRecord.Columns} FROM users WHERE email = @email", UserRecord.Read, ("email", email));
    }

    public async Task<UserRecord?> FindAsync(string uid)
    {
        await using var db = await database.OpenAsync();
        return await db.QueryFirstAsync($"SELECT {UserRecord.Columns} FROM users WHERE uid = @uid", UserRecord.Read, ("uid", uid));
    }

    /// <summary>A new password account; null when the address already has an account.</summary>
    public async Task<UserRecord?> CreateWithPasswordAsync(string email, string passwordHash)
    {
        // On a conflict no row is returned, hence the null. The database decides, so two
        // simultaneous sign-ups for one address cannot both succeed.
        return await database.WriteAsync(db => db.QueryFirstAsync($"""
            INSERT INTO users ({UserRecord.Columns}) VALUES (@uid, @email, 0, @now, @now, 0, @hash, 0)
            ON CONFLICT (email) DO NOTHING RETURNING {UserRecord.Columns}
            """, UserRecord.Read, ("uid", NewUid()), ("email", email), ("now", Now), ("hash", passwordHash)));
    }

    /// <summary>
    /// A sign-in that proved the address: makes the account on first use and marks it verified. An account nobody had
    /// proved the address of may have been made by anyone, so its password and sessions end here, before the owner moves in.
    /// </summary>
    public async Task<UserRecord> SignInVerifiedAsync(string email)
    {
        return (await database.WriteAsync(async db =>
        {
            // Must run before the upsert, which sets email_verified to 1 and would leave this
            // subquery nothing to find.
            await db.ExecuteAsync("DELETE FROM refresh_tokens WHERE uid IN (SELECT uid FROM users WHERE email = @email AND email_verified = 0)",
                ("email", email));
            // Inside DO UPDATE, users.email_verified is still the old value. An account at 0
            // therefore loses its password and gets a new cut-off, while one at 1 keeps both. The
            // disabled flag is left alone, so the caller has to check it.
            return await db.QueryFirstAsync($"""
                INSERT INTO users ({UserRecord.Columns}) VALUES (@uid, @email, 1, @now, @now, 0, NULL, 0)
                ON CONFLICT (email) DO UPDATE SET email_verified = 1, last_sign_in_at = @now,
                  password_hash = CASE WHEN users.email_verified = 0 THEN NULL ELSE users.password_hash END,
                  tokens_valid_after = CASE WHEN users.email_verified = 0 THEN @now ELSE users.tokens_valid_after END
                RETURNING {UserRecord.Columns}
                """, UserRecord.Read, ("uid", NewUid()), ("email", email), ("now", Now));
        }))!;
    }

    /// <summary>The account with this sign-in's time recorded.</summary>
    public async Task<UserRecord> RecordSignInAsync(UserRecord user)
    {
        // If the account was deleted in the meantime no row comes back, and the record passed in
        // is returned unchanged.
        return await database.WriteAsync(db => db.QueryFirstAsync(
            $"UPDATE users SET last_sign_in_at = @now WHERE uid = @uid RETURNING {UserRecord.Columns}",
            UserRecord.Read, ("uid", user.Uid), ("now", Now))) ?? user;
    }

    public async Task<bool> MarkVerifiedAsync(string email)
    {
        // True whenever the account exists, even if it was verified before; the address is unique,
        // so at most one row matches.
        return await database.WriteAsync(db => db.ExecuteAsync("UPDATE users SET email_verified = 1 WHERE email = @email",
            ("email", email))) == 1;
    }

    /// <summary>A new password; every session before it ends.</summary>
    public async Task<bool> SetPasswordAsync(string email, string passwordHash)
    {
        await using var db = await database.OpenAsync(transaction: true);
        // Also marks the address verified, so call this only once the caller has proved it owns
        // the mailbox. A later SignInVerifiedAsync then keeps this password.
        var uid = await db.QueryFirstAsync("""
            UPDATE users SET password_hash = @hash, email_verified = 1, tokens_valid_after = @now WHERE email = @email RETURNING uid
            """, r => r.GetString(0), ("hash", passwordHash), ("now", Now), ("email", email));
        // Nothing was changed for an unknown address, so there is nothing to commit.
        if (uid is null) return false;
        await db.ExecuteAsync("DELETE FROM refresh_tokens WHERE uid = @uid", ("uid", uid));
        await db.CommitAsync();
        return true;
    }

    /// <summary>Turns the account off or on; turning it off ends its sessions.</summary>
    public async Task<UserRecord?> SetDisabledAsync(string uid, bool disabled)
    {
        await using var db = await database.OpenAsync(transaction: true);
        // Turning the account back on leaves the cut-off in place, so ID tokens from before it was
        // disabled stay refused.
        var user = await db.QueryFirstAsync($"""
            UPDATE users SET disabled = @disabled, tokens_valid_after = CASE WHEN @disabled = 1 THEN @now ELSE tokens_valid_after END
            WHERE uid = @uid RETURNING {UserRecord.Columns}
            """, UserRecord.Read, ("disabled", disabled ? 1 : 0), ("now", Now), ("uid", uid));
        if (user is not null && disabled) await db.ExecuteAsync("DELETE FROM refresh_tokens WHERE uid = @uid", ("uid", uid));
        await db.CommitAsync();
        return user;
    }

    /// <summary>Removes the account with its sessions and pending codes.</summary>
    public async Task<bool> DeleteAsync(string uid)
    {
        await using var db = await database.OpenAsync(transaction: true);
        // RETURNING hands back the address while the row is being removed; action_codes is keyed
        // by it rather than by uid.
        var email = await db.QueryFirstAsync("DELETE FROM users WHERE uid = @uid RETURNING email", r => r.GetString(0), ("uid", uid));
        if (email is null) return false;
        await db.ExecuteAsync("DELETE FROM refresh_tokens WHERE uid = @uid", ("uid", uid));
        await db.ExecuteAsync("DELETE FROM action_codes WHERE email = @email", ("email", email));
        await db.CommitAsync();
        return true;
    }

    /// <summary>
    /// Milliseconds, as in the table's time columns, whereas the token claims in Sessions use
    /// seconds.
    /// </summary>
    long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// 28 picks from 62 characters give about 166 random bits, so a clash is not expected and not
    /// retried.
    /// </summary>
    static string NewUid() => RandomNumberGenerator.GetString(UidAlphabet, 28);
}
