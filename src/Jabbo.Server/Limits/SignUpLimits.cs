using Jabbo.Server.Storage;

namespace Jabbo.Server.Limits;

/// <summary>Password sign-ups per client over the window: each costs a slow hash and claims an address for good.</summary>
sealed class SignUpLimits(Database database, RateLimiter limits, JabboServerOptions options)
{
    /// <summary>Counts the try and answers whether the client is still within its sign-ups.</summary>
    public Task<bool> AllowAsync(string client) =>
        database.WriteAsync(db => limits.HitAsync(db, "signup-client:" + client, options.Limits.SignUpsPerClient));
}
