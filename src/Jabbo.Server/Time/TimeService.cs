using System.Globalization;

namespace Jabbo.Server.Time;

/// <summary>The network time source: the UTC time as decimal milliseconds and nothing else.</summary>
static class TimeService
{
    public static IServiceCollection AddTimeService(this IServiceCollection services) => services;

    public static IEndpointRouteBuilder MapTimeService(this IEndpointRouteBuilder app)
    {
        app.MapGet("/time", (TimeProvider clock, HttpContext http) =>
        {
            // A cached time is a wrong time.
            http.Response.Headers.CacheControl = "no-store";
            return Results.Text(clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture), "text/plain");
        });
        return app;
    }
}
