/*
 * Connects crash reporting to the server: AddCrashes registers the table's migration with the
 * services that write and read it, and MapCrashes opens the route the game posts to. A posted body
 * is read as a JSON object and handed to CrashIntake, whose returned text decides between 200 and
 * 400. Stored rows are read back through CrashReport, which has no route here.
 */
using Jabbo.Server.Hosting;
using Jabbo.Server.Storage;

namespace Jabbo.Server.Crashes;

/// <summary>Crash reports from the game, and the table they are kept in.</summary>
public static class CrashEndpoints
{
    private const int MaxBodyBytes = 256 * 1024;

    public static IServiceCollection AddCrashes(this IServiceCollection services)
    {
        services.AddSingleton(new Migration("crashes-1-reports",
            "CREATE TABLE crash_reports (id TEXT PRIMARY KEY, signature TEXT NOT NULL, frames TEXT NOT NULL, fatal BIGINT NOT NULL, " +
            "type TEXT NOT NULL, message TEXT, stack TEXT, app_version TEXT, platform TEXT, user_id TEXT, time BIGINT NOT NULL, " +
            "received_at BIGINT NOT NULL); " +
            "CREATE INDEX crash_reports_signature ON crash_reports (signature); " +
            "CREATE INDEX crash_reports_received ON crash_reports (received_at);"));
        services.AddSingleton<CrashIntake>();
        services.AddSingleton<CrashReport>();
        return services;
    }

    public static IEndpointRouteBuilder MapCrashes(this IEndpointRouteBuilder app)
    {
        app.MapPost("/crashes/v1/report", async (HttpRequest request, CrashIntake intake) =>
        {
            var (body, error) = await JsonBody.ReadObjectAsync(request, MaxBodyBytes);
            // A body that could not be read skips the intake, and its read error becomes the
            // answer. RequestAborted cancels the database work when the client hangs up.
            var problem = body is null ? error : await intake.ReportAsync(body, request.HttpContext.RequestAborted);
            return problem is null
                ? Results.Ok(new { })
                : Results.BadRequest(new { error = new { status = "INVALID_ARGUMENT", message = problem } });
        });
        return app;
    }
}
