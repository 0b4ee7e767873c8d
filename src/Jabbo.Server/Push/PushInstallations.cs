using System.Security.Cryptography;
using Jabbo.Server.Limits;
using Jabbo.Server.Storage;

namespace Jabbo.Server.Push;

/// <summary>
/// The messaging token of each installation of the game: given out by the server, kept by the game, and the address
/// a message is sent to.
/// </summary>
sealed class PushInstallations(Database database, TimeProvider clock, RateLimiter limits)
{
    // New installations one address may register per limit window; a game keeps its token, so this is ample.
    const int RegistrationsPerClient = 20;

    /// <summary>
    /// The installation's token: <paramref name="known"/> when the server holds it, else a new one (none when the
    /// caller registered too many in this window).
    /// </summary>
    public Task<string?> RegisterAsync(string? known, string client) => database.WriteAsync(async db =>
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (!string.IsNullOrEmpty(known) && await db.ExecuteAsync(
                "UPDATE push_installations SET last_seen_at = @now WHERE token = @token", ("now", now), ("token", known)) > 0)
            return known;
        if (!await limits.HitAsync(db, "push-register:" + client, RegistrationsPerClient)) return null;
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        await db.ExecuteAsync("INSERT INTO push_installations (token, created_at, last_seen_at) VALUES (@token, @now, @now)",
            ("token", token), ("now", now));
        return (string?)token;
    });

    public async Task<bool> ExistsAsync(string token)
    {
        await using var db = await database.OpenAsync();
        return await db.CountAsync("SELECT COUNT(*) FROM push_installations WHERE token = @token", ("token", token)) > 0;
    }
}
