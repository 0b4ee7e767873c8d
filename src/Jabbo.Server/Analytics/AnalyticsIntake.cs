using System.Text.Json.Nodes;
using Jabbo.Server.Storage;

namespace Jabbo.Server.Analytics;

/// <summary>
/// Stores a batch of events once each: the client's event id is the key, so a batch sent again after a lost
/// answer stores nothing twice. Refused events are kept apart with their reason for the dashboard.
/// </summary>
public sealed class AnalyticsIntake(Database database, TimeProvider clock)
{
    public const int MaxBatch = 500;
    private const long DayMs = 86_400_000;

    public async Task<BatchResult> IngestAsync(JsonArray events, CancellationToken cancel = default)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var refused = new List<Refusal>();
        var accepted = 0;
        var duplicates = 0;
        await using var db = await database.OpenAsync(transaction: true, cancel);
        foreach (var node in events)
        {
            var e = node as JsonObject;
            var reason = e is null ? "an event must be an object" : AnalyticsLimits.RefusalOf(e);
            if (reason != null)
            {
                var id = e is null ? null : Shorten(AnalyticsLimits.Text(e, "id"));
                refused.Add(new Refusal(id, reason));
                await db.ExecuteAsync(
                    "INSERT INTO analytics_refused (event_id, name, reason, received_at) VALUES (@id, @name, @reason, @at)",
                    ("id", id), ("name", e is null ? null : Shorten(AnalyticsLimits.Text(e, "name"))), ("reason", reason), ("at", now));
                continue;
            }
            var stored = await db.ExecuteAsync(
                "INSERT INTO analytics_events (id, name, params, user_properties, user_id, client_time, received_at, received_day) " +
                "VALUES (@id, @name, @params, @props, @user, @client, @at, @day) ON CONFLICT (id) DO NOTHING",
                ("id", AnalyticsLimits.Text(e!, "id")), ("name", AnalyticsLimits.Text(e!, "name")),
                ("params", e!["params"]?.ToJsonString() ?? "{}"), ("props", e["userProperties"]?.ToJsonString() ?? "{}"),
                ("user", AnalyticsLimits.Text(e, "userId")), ("client", e["clientTime"]!.GetValue<long>()),
                ("at", now), ("day", now / DayMs));
            if (stored == 1) accepted++;
            else duplicates++;
        }
        await db.CommitAsync();
        return new BatchResult(accepted, duplicates, refused);
    }

    private static string? Shorten(string? text) => text is { Length: > 64 } ? text[..64] : text;
}

/// <summary>What became of a batch: stored, already stored before, and refused with a reason each.</summary>
public sealed record BatchResult(int Accepted, int Duplicates, IReadOnlyList<Refusal> Refused);

public sealed record Refusal(string? Id, string Reason);
