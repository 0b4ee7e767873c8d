using Jabbo.Server.Hosting;
using Jabbo.Server.Storage;
using Jabbo.Server.Time;

namespace Jabbo.Server;

/// <summary>
/// The one composition of the server, shared by the standalone program, the embedded start and the tests.
/// A feature adds its services and tables in <see cref="AddServices"/> and its routes in <see cref="MapRoutes"/>.
/// </summary>
static class ServerApp
{
    /// <summary>Registers everything; <see cref="JabboServerOptions"/> must be registered by the caller.</summary>
    public static void AddServices(WebApplicationBuilder builder)
    {
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = 1 << 20);
        // Request lines carry the lookup secret in their query; the per-request log stays off.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var services = builder.Services;
        services.AddSingleton(sp => Database.Open(sp.GetRequiredService<JabboServerOptions>()));
        services.AddSingleton(sp => sp.GetRequiredService<JabboServerOptions>().Clock);
        services.AddSingleton<ServerSecrets>();
        services.AddSingleton<PublicAddress>();
        services.AddHostedService<Migrator>();

        services.AddTimeService();
    }

    public static void MapRoutes(WebApplication app)
    {
        app.UseMiddleware<QuietFailures>();
        app.UseClientAddress();

        app.MapGet("/health", () => Results.Ok(new { status = "ok" }));
        app.MapTimeService();
    }
}
