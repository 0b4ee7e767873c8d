using System.Text.Json.Nodes;
using Jabbo.Server.Hosting;
using Jabbo.Server.Storage;

namespace Jabbo.Server.Analytics;

/// <summary>Batches of analytics events from the game, and the tables they are kept in.</summary>
public static class AnalyticsEndpoints
{
    private const int MaxBodyBytes = 1 << 20;

    public static IServiceCollection AddAnalytics(this IServiceCollection services)
    {
        // An event is the same event when its sender and its id are: a batch comes from one player, so the key index
        // is written in one place per batch even though the ids themselves are random ("" stands for no user id).
        services.AddSingleton(new Migration("analytics-1-events",
            "CREATE TABLE analytics_events (user_id TEXT NOT NULL, id TEXT NOT NULL, name TEXT NOT NULL, params TEXT NOT NULL, " +
            "user_properties TEXT NOT NULL, client_time BIGINT NOT NULL, received_at BIGINT NOT NULL, received_day BIGINT NOT NULL, " +
            "PRIMARY KEY (user_id, id)); " +
            "CREATE INDEX analytics_events_day ON analytics_events (received_day); " +
            "CREATE INDEX analytics_events_name_user ON analytics_events (name, user_id);"));
        services.AddSingleton(new Migration("analytics-2-refused", dialect =>
            $"CREATE TABLE analytics_refused (id {Migration.AutoId(dialect)}, event_id TEXT, name TEXT, reason TEXT NOT NULL, " +
            "received_at BIGINT NOT NULL); CREATE INDEX analytics_refused_received ON analytics_refused (received_at);"));
        services.AddSingleton<AnalyticsIntake>();
        services.AddSingleton<AnalyticsReport>();
        services.AddHostedService<RetentionSweep>();
        return services;
    }

    public static IEndpointRouteBuilder MapAnalytics(this IEndpointRouteBuilder app)
    {
        app.MapPost("/analytics/v1/batch", async (HttpRequest request, AnalyticsIntake intake) =>
        {
            var (body, error) = await JsonBody.ReadObjectAsync(request, MaxBodyBytes);
            if (body is null) return Invalid(error!);
            if (body["events"] is not JsonArray events) return Invalid("events must be a list");
            if (events.Count > AnalyticsIntake.MaxBatch) return Invalid($"at most {AnalyticsIntake.MaxBatch} events per batch");
            var result = await intake.IngestAsync(events, request.HttpContext.RequestAborted);
            return Results.Ok(new
            {
                accepted = result.Accepted,
                duplicates = result.Duplicates,
                refused = result.Refused.Select(r => new { id = r.Id, reason = r.Reason }),
            });
        });
        return app;
    }

    private static IResult Invalid(string message) =>
        Results.BadRequest(new { error = new { status = "INVALID_ARGUMENT", message } });
}
