using Jabbo.Server.Analytics;
using Jabbo.Server.Auth;
using Jabbo.Server.Content;
using Jabbo.Server.Crashes;
using Jabbo.Server.Dashboard;
using Jabbo.Server.Functions;
using Jabbo.Server.Geo;
using Jabbo.Server.Hosting;
using Jabbo.Server.Limits;
using Jabbo.Server.Mail;
using Jabbo.Server.Pages;
using Jabbo.Server.Push;
using Jabbo.Server.RemoteConfig;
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
        RateLimiter.AddRateLimits(services);
        services.AddAuth();
        services.AddMail();
        EmailFunctions.AddEmailFunctions(services);
        AccountFunctions.AddAccountFunctions(services);
        DeviceFunctions.AddDeviceFunctions(services);
        CountryLookup.AddCountryLookup(services);
        services.AddSingleton<Housekeeping>();
        services.AddHostedService(sp => sp.GetRequiredService<Housekeeping>());
        services.AddRemoteConfig();
        services.AddContent();
        services.AddAnalytics();
        services.AddCrashes();
        services.AddDashboard();
        services.AddPush();
    }

    public static void MapRoutes(WebApplication app)
    {
        app.UseMiddleware<QuietFailures>();
        app.UseClientAddress();

        app.MapGet("/health", () => Results.Ok(new { status = "ok" }));
        app.MapTimeService();
        app.MapAuth();
        app.MapActionPage();
        app.MapCallableFunctions();
        app.MapMailbox();
        CountryLookup.MapCountryLookup(app);
        app.MapRemoteConfig();
        app.MapContent();
        app.MapMakerPages();
        app.MapAnalytics();
        app.MapCrashes();
        app.MapDashboard();
        app.MapPush();
    }
}
