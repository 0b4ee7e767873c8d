using Jabbo.Server.Storage;

namespace Jabbo.Server.Limits;

/// <summary>
/// The lockout of password checks, per account and per client over the window. Each check takes its try before the
/// slow comparison, so guesses sent all at once get no more than guesses sent one by one; a right password gives it back.
/// </summary>
sealed class LoginLimits(Database database, RateLimiter limits, JabboServerOptions options)
{
    /// <summary>Takes one try of the account's and the client's; false, taking none, when either has none left.</summary>
    public Task<bool> TryTakeAsync(string email, string client) => database.WriteAsync(async db =>
    {
        if (!await limits.TryTakeAsync(db, Account(email), options.Limits.FailuresPerAccount)) return false;
        if (await limits.TryTakeAsync(db, Client(client), options.Limits.FailuresPerClient)) return true;
        await limits.UndoHitAsync(db, Account(email));
        return false;
    });

    /// <summary>Gives back the try of a check that found the right password.</summary>
    public Task GiveBackAsync(string email, string client) => database.WriteAsync(async db =>
    {
        await limits.UndoHitAsync(db, Account(email));
        await limits.UndoHitAsync(db, Client(client));
    });

    static string Account(string email) => "login-account:" + email;

    static string Client(string client) => "login-client:" + client;
}
