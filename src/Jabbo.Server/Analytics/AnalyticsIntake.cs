using System.Text.Json.Nodes;
using Jabbo.Server.Storage;

namespace Jabbo.Server.Analytics;

/// <summary>
/// Stores a batch of events once each: the sender's user id and the client's event id are the key, so a batch
/// sent again after a lost answer stores nothing twice. Refused events are kept apart with their reason for the dashboard.
/// </summary>
public sealed class AnalyticsIntake(Database database, TimeProvider clock)
{
    public const int MaxBatch = 500;
    private const long DayMs = 86_400_000;

    public async Task<BatchResult> IngestAsync(JsonArray events, CancellationToken cancel = default)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var refused = new List<Refusal>();
        var valid = new List<JsonObject>(events.Count);
        await using var db = await database.OpenAsync(transaction: true, cancel);
        foreach (var node in events)
        {
            var e = node as JsonObject;
            var reason = e is null ? "an event must be an object" : AnalyticsLimits.RefusalOf(e);
            if (reason is null)
            {
                valid.Add(e!);
                continue;
            }
            var id = e is null ? null : Shorten(AnalyticsLimits.Text(e, "id"));
            refused.Add(new Refusal(id, reason));
            await db.ExecuteAsync(
                "INSERT INTO analytics_refused (event_id, name, reason, received_at) VALUES (@id, @name, @reason, @at)",
                ("id", id), ("name", e is null ? null : Shorten(AnalyticsLimits.Text(e, "name"))), ("reason", reason), ("at", now));
        }
        // An event its sender sent before (or earlier in this batch) is skipped by the database and counts as a duplicate.
        var stored = await db.ExecuteEachAsync(
            "INSERT INTO analytics_events (id, name, params, user_properties, user_id, client_time, received_at, received_day) " +
            "VALUES (@id, @name, @params, @props, @user, @client, @at, @day) ON CONFLICT (user_id, id) DO NOTHING",
            ["id", "name", "params", "props", "user", "client", "at", "day"],
            valid.Select(e => new object?[]
            {
                AnalyticsLimits.Text(e, "id"), AnalyticsLimits.Text(e, "name"), e["params"]?.ToJsonString() ?? "{}",
                e["userProperties"]?.ToJsonString() ?? "{}", AnalyticsLimits.Text(e, "userId") ?? "", e["clientTime"]!.GetValue<long>(), now, now / DayMs,
            }));
        await db.CommitAsync();
        var accepted = stored.Count(n => n == 1);
        return new BatchResult(accepted, valid.Count - accepted, refused);
    }

    private static string? Shorten(string? text) => text is { Length: > 64 } ? text[..64] : text;
}

/// <summary>What became of a batch: stored, already stored before, and refused with a reason each.</summary>
public sealed record BatchResult(int Accepted, int Duplicates, IReadOnlyList<Refusal> Refused);

public sealed record Refusal(string? Id, string Reason);
