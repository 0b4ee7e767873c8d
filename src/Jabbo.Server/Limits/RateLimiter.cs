using Jabbo.Server.Storage;

namespace Jabbo.Server.Limits;

/// <summary>
/// Counts per bucket (an address, a client, an account) in fixed windows, in the database so that every
/// instance on one database counts together. Callers pass their session so a check and its count share it.
/// </summary>
sealed class RateLimiter(Database database, TimeProvider clock, JabboServerOptions options)
{
    public static IServiceCollection AddRateLimits(IServiceCollection services)
    {
        services.AddSingleton<RateLimiter>();
        services.AddSingleton<LoginLimits>();
        services.AddSingleton<SignUpLimits>();
        services.AddSingleton(new Migration("limits-1-buckets",
            "CREATE TABLE rate_limits (bucket TEXT PRIMARY KEY, window_start BIGINT NOT NULL, hits BIGINT NOT NULL)"));
        return services;
    }

    /// <summary>Adds one to the bucket and answers whether it is still within <paramref name="limit"/>.</summary>
    public async Task<bool> HitAsync(DbSession db, string bucket, int limit)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var hits = await db.CountAsync("""
            INSERT INTO rate_limits (bucket, window_start, hits) VALUES (@bucket, @now, 1)
            ON CONFLICT (bucket) DO UPDATE SET
              hits = CASE WHEN rate_limits.window_start <= @cutoff THEN 1 ELSE rate_limits.hits + 1 END,
              window_start = CASE WHEN rate_limits.window_start <= @cutoff THEN @now ELSE rate_limits.window_start END
            RETURNING hits
            """, ("bucket", bucket), ("now", now), ("cutoff", Cutoff(now)));
        return hits <= limit;
    }

    /// <summary>Takes one from the bucket when it has any left within <paramref name="limit"/>; a refused take leaves it as it was.</summary>
    public async Task<bool> TryTakeAsync(DbSession db, string bucket, int limit)
    {
        if (await HitAsync(db, bucket, limit)) return true;
        await UndoHitAsync(db, bucket);
        return false;
    }

    /// <summary>Takes back one hit of the bucket's current window.</summary>
    public Task UndoHitAsync(DbSession db, string bucket) => db.ExecuteAsync(
        "UPDATE rate_limits SET hits = hits - 1 WHERE bucket = @bucket AND window_start > @cutoff AND hits > 0",
        ("bucket", bucket), ("cutoff", Cutoff(clock.GetUtcNow().ToUnixTimeMilliseconds())));

    /// <summary>Forgets windows that have ended.</summary>
    public Task SweepAsync() => database.WriteAsync(db => db.ExecuteAsync("DELETE FROM rate_limits WHERE window_start <= @cutoff",
        ("cutoff", Cutoff(clock.GetUtcNow().ToUnixTimeMilliseconds()))));

    long Cutoff(long now) => now - (long)options.Limits.Window.TotalMilliseconds;
}
