using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Jabbo.Server;

/// <summary>Starts the server inside another program, by default on 127.0.0.1 and a free port.</summary>
public static class JabboServer
{
    public static async Task<RunningJabboServer> StartAsync(JabboServerOptions options, CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = [], ContentRootPath = AppContext.BaseDirectory, ApplicationName = typeof(JabboServer).Assembly.GetName().Name,
        });
        builder.WebHost.UseUrls(options.Urls ?? "http://127.0.0.1:0");
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(new Dashboard.AdminReach(LoopbackOnly: true));
        ServerApp.AddServices(builder);
        var app = builder.Build();
        ServerApp.MapRoutes(app);
        // Asked at the last moment, so a port the caller found free is still free when the server binds it.
        if (options.ListenPort is { } port) app.Urls.Add($"http://127.0.0.1:{port()}");
        await app.StartAsync(cancel);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningJabboServer(app, new Uri(address));
    }
}

/// <summary>A started embedded server: its bound address, and stopping it.</summary>
public sealed class RunningJabboServer(WebApplication app, Uri address) : IAsyncDisposable
{
    public Uri Address { get; } = address;

    internal IServiceProvider Services => app.Services;

    public Task StopAsync(CancellationToken cancel = default) => app.StopAsync(cancel);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
