using Jabbo.Server.Storage;

namespace Jabbo.Server.Push;

/// <summary>One message for one installation; <see cref="DeepLink"/> opens in the game when the player opens it.</summary>
public sealed record PushMessage(long Id, string Title, string Body, string? DeepLink);

/// <summary>Messages for each installation, kept until its game confirms it took them (at least once, in order).</summary>
sealed class PushMessages(Database database, TimeProvider clock, PushListeners listeners)
{
    public async Task<long> SendAsync(string token, string title, string body, string? deepLink)
    {
        var id = await database.WriteAsync(db => db.CountAsync("""
            INSERT INTO push_messages (token, title, body, deep_link, created_at) VALUES (@token, @title, @body, @link, @now)
            RETURNING id
            """, ("token", token), ("title", title), ("body", body), ("link", deepLink), ("now", clock.GetUtcNow().ToUnixTimeMilliseconds())));
        listeners.Wake(token);
        return id;
    }

    /// <summary>The next messages after <paramref name="afterId"/> that the game has not confirmed.</summary>
    public async Task<List<PushMessage>> WaitingAsync(string token, long afterId, CancellationToken cancel)
    {
        await using var db = await database.OpenAsync(cancel: cancel);
        return await db.QueryAsync("SELECT id, title, body, deep_link FROM push_messages WHERE token = @token AND id > @after AND delivered_at IS NULL ORDER BY id LIMIT 50",
            r => new PushMessage(r.Long(0), r.Text(1) ?? "", r.Text(2) ?? "", r.Text(3)), ("token", token), ("after", afterId));
    }

    public Task DeliveredAsync(string token, long upToId) => database.WriteAsync(db => db.ExecuteAsync(
        "UPDATE push_messages SET delivered_at = @now WHERE token = @token AND id <= @id AND delivered_at IS NULL",
        ("now", clock.GetUtcNow().ToUnixTimeMilliseconds()), ("token", token), ("id", upToId)));
}
