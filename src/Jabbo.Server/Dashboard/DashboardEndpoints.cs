/*
 * Serves the dashboard under /admin and registers what it needs. Every request to the group first
 * passes one filter, which checks reach and origin and sets the response headers; the handlers
 * then check sign-in themselves where they need it. GatherAsync collects the figures from the
 * reports and stores into a DashboardView, and DashboardPage turns that into HTML. A successful
 * post answers with a redirect, while a refused edit renders the page again with its problems.
 */
using Jabbo.Server.Analytics;
using Jabbo.Server.Crashes;
using Jabbo.Server.Push;
using Jabbo.Server.RemoteConfig;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Jabbo.Server.Dashboard;

/// <summary>The maker's dashboard at /admin: sign-in with the token, the page, and remote configuration edits.</summary>
public static class DashboardEndpoints
{
    private const int ChartDays = 30;
    private const string Policy =
        "default-src 'self'; script-src 'self'; style-src 'self' 'unsafe-inline'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'";

    public static IServiceCollection AddDashboard(this IServiceCollection services)
    {
        // TryAdd keeps an AdminReach that the host registered earlier, so a host that wants
        // loopback only must add its own before calling this.
        services.TryAddSingleton(new AdminReach(LoopbackOnly: false));
        services.AddSingleton<AdminAccess>();
        services.AddSingleton<AccountsOverview>();
        services.AddSingleton<PostsOverview>();
        services.AddHostedService<AdminTokenNotice>();
        return services;
    }

    public static IEndpointRouteBuilder MapDashboard(this IEndpointRouteBuilder app)
    {
        // Reach is checked before anything else, so a caller out of reach gets a plain 404.
        // Sign-in is not checked here because the login form must open without it: a new route
        // that needs it has to call IsSignedIn itself.
        var admin = app.MapGroup("/admin").AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            var access = http.RequestServices.GetRequiredService<AdminAccess>();
            if (!access.IsReachable(http)) return Results.NotFound();
            if (HttpMethods.IsPost(http.Request.Method) && !SameOrigin(http.Request)) return Results.StatusCode(StatusCodes.Status403Forbidden);
            // Set before next runs, while the headers can still be changed. The policy allows
            // inline styles but no inline scripts, so page code has to live in dashboard.js.
            http.Response.Headers.ContentSecurityPolicy = Policy;
            http.Response.Headers.CacheControl = "no-store";
            http.Response.Headers["X-Content-Type-Options"] = "nosniff";
            return await next(context);
        });

        admin.MapGet("/", async (HttpContext http, AdminAccess access, IServiceProvider services) =>
        {
            // A visitor who is not signed in gets the login form at this same address, with status
            // 200, and nothing is gathered.
            if (!access.IsSignedIn(http)) return Html(DashboardPage.Login(null));
            var view = await GatherAsync(services, http.Request.Query["saved"], null);
            var pushed = http.Request.Query["pushed"].ToString();
            // A notice in "pushed" replaces the one built from "saved" when both are present.
            return Html(DashboardPage.Render(pushed.Length > 0 ? view with { Notice = pushed } : view));
        });

        admin.MapPost("/login", async (HttpContext http, AdminAccess access) =>
        {
            var form = await FormOf(http.Request);
            if (!access.IsToken(form["token"])) return Html(DashboardPage.Login("That token is not right."), StatusCodes.Status401Unauthorized);
            access.SignIn(http);
            // Answers 302, which a browser follows with a GET, so reloading the page does not post
            // the token again.
            return Results.Redirect("/admin/", permanent: false, preserveMethod: false);
        }).DisableAntiforgery();

        admin.MapPost("/logout", (HttpContext http) =>
        {
            AdminAccess.SignOut(http);
            return Results.Redirect("/admin/");
        }).DisableAntiforgery();

        admin.MapPost("/remote-config", async (HttpContext http, AdminAccess access, RemoteConfigStore store, IServiceProvider services) =>
        {
            if (!access.IsSignedIn(http)) return Results.Unauthorized();
            var form = await FormOf(http.Request);
            var key = form["key"].ToString().Trim();
            var value = form["value"].ToString();
            // A browser sends nothing for an unticked box, so a missing field means false. When
            // ticked, null goes to the store and the typed value is ignored.
            var useInAppDefault = form["useInAppDefault"] == "true";
            var report = new Content.Formats.FormatReport();
            // The store is only called with a well-formed key; either way the outcome ends up in
            // the same report.
            if (!IsKey(key)) report.Add("key", "must be 1 to 256 letters, digits or underscores, starting with a letter");
            else report = store.SetValue(key, useInAppDefault ? null : value);
            // The typed key, value and tick travel back in a ConfigEdit, so the page can show the
            // problems without losing the input.
            if (!report.IsValid)
                return Html(DashboardPage.Render(await GatherAsync(services, null, new ConfigEdit(key, value, useInAppDefault, report.Problems))),
                    StatusCodes.Status400BadRequest);
            // The key returns in the query for GatherAsync to build the notice from, and the
            // fragment scrolls to the section just edited.
            return Results.Redirect($"/admin/?saved={Uri.EscapeDataString(key)}#remote-config");
        }).DisableAntiforgery();

        // Mapped on the group, so the push routes pass through the same filter.
        admin.MapPushAdmin();
        admin.MapGet("/dashboard.js", () => Results.Text(Script.Value, "text/javascript; charset=utf-8"));
        return app;
    }

    /// <summary>
    /// Read once, on the first request for the script. Single throws when no embedded resource, or
    /// more than one, ends in this name, and Lazy keeps that exception for later requests.
    /// </summary>
    private static readonly Lazy<string> Script = new(() =>
    {
        var assembly = typeof(DashboardEndpoints).Assembly;
        var name = assembly.GetManifestResourceNames().Single(n => n.EndsWith("dashboard.js", StringComparison.Ordinal));
        using var reader = new StreamReader(assembly.GetManifestResourceStream(name)!);
        return reader.ReadToEnd();
    });

    private static async Task<DashboardView> GatherAsync(IServiceProvider services, string? savedKey, ConfigEdit? failed)
    {
        var accounts = services.GetRequiredService<AccountsOverview>();
        var analytics = services.GetRequiredService<AnalyticsReport>();
        // Read once, so the version in the notice and the entries on the page come from the same
        // configuration.
        var config = services.GetRequiredService<RemoteConfigStore>().Current;
        var notice = string.IsNullOrEmpty(savedKey) ? null : $"{savedKey} saved: remote configuration version {config.Version}.";
        return new DashboardView(
            await accounts.AccountsAsync(10), await accounts.MailAsync(10), accounts.SendsMail,
            await analytics.EventsPerDayAsync(ChartDays), await analytics.TopEventsAsync(10), await analytics.FunnelAsync(),
            await analytics.RecentRefusedAsync(20), await services.GetRequiredService<CrashReport>().GroupsAsync(20),
            config, await services.GetRequiredService<PostsOverview>().PostsAsync(), notice, failed);
    }

    // Forms post from the dashboard's own page; a browser always says where a post comes from.
    private static bool SameOrigin(HttpRequest request)
    {
        var origin = request.Headers.Origin.ToString();
        return origin.Length == 0 || (Uri.TryCreate(origin, UriKind.Absolute, out var uri) && uri.Authority == request.Host.Value);
    }

    // A body that is not a form reads as an empty one, so it is refused like a form without fields instead of failing.
    private static async Task<IFormCollection> FormOf(HttpRequest request) =>
        request.HasFormContentType ? await request.ReadFormAsync() : FormCollection.Empty;

    /// <summary>
    /// The length test comes first so that key[0] exists. "level_2" passes; "2nd", "a-b" and an
    /// empty key do not.
    /// </summary>
    private static bool IsKey(string key) =>
        key.Length is > 0 and <= 256 && char.IsAsciiLetter(key[0]) && key.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    private static IResult Html(string html, int status = StatusCodes.Status200OK) =>
        Results.Content(html, "text/html; charset=utf-8", statusCode: status);
}
