using Jabbo.Server.Storage;

namespace Jabbo.Server.Analytics;

/// <summary>What the dashboard shows of analytics: events per day, the most sent events, the sign-up funnel and refusals.</summary>
public sealed class AnalyticsReport(Database database, TimeProvider clock)
{
    /// <summary>The funnel's steps: players who saw the gate, then tried to sign up, then ended the login flow.</summary>
    public static readonly string[] FunnelSteps = ["gate_shown", "signup_attempt", "total_login_funnel"];

    private const long DayMs = 86_400_000;

    /// <summary>One count per UTC day for the last <paramref name="days"/> days, today last, days without events as 0.</summary>
    public async Task<IReadOnlyList<DayCount>> EventsPerDayAsync(int days)
    {
        var today = clock.GetUtcNow().ToUnixTimeMilliseconds() / DayMs;
        await using var db = await database.OpenAsync();
        var counts = (await db.QueryAsync(
                "SELECT received_day, COUNT(*) FROM analytics_events WHERE received_day > @from GROUP BY received_day",
                r => (Day: r.Long(0), Count: r.Long(1)), ("from", today - days)))
            .ToDictionary(c => c.Day, c => c.Count);
        return Enumerable.Range(0, days)
            .Select(i => today - days + 1 + i)
            .Select(day => new DayCount(DateOnly.FromDateTime(DateTime.UnixEpoch.AddDays(day)), counts.GetValueOrDefault(day)))
            .ToList();
    }

    public async Task<IReadOnlyList<(string Name, long Count)>> TopEventsAsync(int limit)
    {
        await using var db = await database.OpenAsync();
        return await db.QueryAsync("SELECT name, COUNT(*) FROM analytics_events GROUP BY name ORDER BY COUNT(*) DESC, name LIMIT @limit",
            r => (r.GetString(0), r.Long(1)), ("limit", limit));
    }

    /// <summary>Distinct players at each step who also reached every step before it.</summary>
    public async Task<IReadOnlyList<(string Step, long Players)>> FunnelAsync()
    {
        await using var db = await database.OpenAsync();
        var result = new List<(string, long)>();
        var reached = "SELECT user_id FROM analytics_events WHERE name = @s0 AND user_id <> ''";
        var parameters = new List<(string, object?)> { ("s0", FunnelSteps[0]) };
        result.Add((FunnelSteps[0], await db.CountAsync($"SELECT COUNT(DISTINCT user_id) FROM ({reached}) AS step", [.. parameters])));
        for (var i = 1; i < FunnelSteps.Length; i++)
        {
            // Each step narrows the one before; only step names (parameters) enter the statement.
            parameters.Add(($"s{i}", FunnelSteps[i]));
            reached = $"SELECT user_id FROM analytics_events WHERE name = @s{i} AND user_id IN ({reached})";
            result.Add((FunnelSteps[i], await db.CountAsync($"SELECT COUNT(DISTINCT user_id) FROM ({reached}) AS step", [.. parameters])));
        }
        return result;
    }

    /// <summary>Per post id: reads, first reads and button clicks reported by the inbox.</summary>
    public async Task<IReadOnlyDictionary<string, InboxCounts>> InboxCountsAsync()
    {
        // Fixed fragments per database kind; the parameter names are this code's own.
        var (post, type, first) = database.Dialect == SqlDialect.Postgres
            ? ("params::jsonb ->> 'post_id'", "params::jsonb ->> 'interaction_type'", "params::jsonb ->> 'is_first_time_read'")
            : ("json_extract(params, '$.post_id')", "json_extract(params, '$.interaction_type')", "CAST(json_extract(params, '$.is_first_time_read') AS TEXT)");
        await using var db = await database.OpenAsync();
        var rows = await db.QueryAsync(
            $"SELECT {post}, SUM(CASE WHEN {type} = 'message_read' THEN 1 ELSE 0 END), " +
            $"SUM(CASE WHEN {type} = 'message_read' AND {first} = '1' THEN 1 ELSE 0 END), " +
            $"SUM(CASE WHEN {type} = 'button_click' THEN 1 ELSE 0 END) " +
            $"FROM analytics_events WHERE name = 'zoz_inbox_interaction' AND {post} IS NOT NULL GROUP BY {post}",
            r => (Post: r.GetString(0), Counts: new InboxCounts(r.Long(1), r.Long(2), r.Long(3))));
        return rows.ToDictionary(r => r.Post, r => r.Counts);
    }

    public async Task<IReadOnlyList<RefusedEvent>> RecentRefusedAsync(int limit)
    {
        await using var db = await database.OpenAsync();
        return await db.QueryAsync(
            "SELECT event_id, name, reason, received_at FROM analytics_refused ORDER BY id DESC LIMIT @limit",
            r => new RefusedEvent(r.Text(0), r.Text(1), r.GetString(2), DateTimeOffset.FromUnixTimeMilliseconds(r.Long(3))),
            ("limit", limit));
    }
}

public sealed record InboxCounts(long Reads, long FirstReads, long ButtonClicks);

public sealed record DayCount(DateOnly Day, long Count);

public sealed record RefusedEvent(string? Id, string? Name, string Reason, DateTimeOffset At);
