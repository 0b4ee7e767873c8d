using Jabbo.Server.Storage;

namespace Jabbo.Server.Limits;

/// <summary>The lockout of password checks: failures counted per account and per client over the window.</summary>
sealed class LoginLimits(Database database, RateLimiter limits, JabboServerOptions options)
{
    public async Task<bool> IsLockedAsync(string email, string client)
    {
        await using var db = await database.OpenAsync();
        return await limits.IsExhaustedAsync(db, Account(email), options.Limits.FailuresPerAccount)
            || await limits.IsExhaustedAsync(db, Client(client), options.Limits.FailuresPerClient);
    }

    public Task CountFailureAsync(string email, string client) => database.WriteAsync(async db =>
    {
        await limits.HitAsync(db, Account(email), options.Limits.FailuresPerAccount);
        await limits.HitAsync(db, Client(client), options.Limits.FailuresPerClient);
    });

    static string Account(string email) => "login-account:" + email;

    static string Client(string client) => "login-client:" + client;
}
