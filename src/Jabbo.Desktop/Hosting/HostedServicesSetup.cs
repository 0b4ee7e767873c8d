using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Platform;
using Jabbo.Platform.Companion;
using Jabbo.Server;

namespace Jabbo.Desktop.Hosting;

/// <summary>
/// Points the game's hosted services at its server: the one given with --server, or the embedded server, which
/// starts beside the first frame on 127.0.0.1 with its data in the profile's "server" folder. Requests made
/// before it listens wait for it. Disposing stops the uploads and the embedded server.
/// </summary>
public sealed class HostedServicesSetup : IAsyncDisposable
{
    private const string ProjectId = "jabbo-desktop";
    private const string AppId = "1:100000000001:ios:0a1b2c3d4e5f60718293a4";

    private readonly Task<RunningJabboServer?> _embedded;
    private readonly HostedServices _services;
    private readonly UploadingAnalyticsService _analytics;

    private HostedServicesSetup(Task<RunningJabboServer?> embedded, HostedServices services, UploadingAnalyticsService analytics) =>
        (_embedded, _services, _analytics) = (embedded, services, analytics);

    public static HostedServicesSetup Install(GameHost host, CommandLineOptions options, string assetsRoot)
    {
        var data = host.DataDirectory;
        var (apiKey, geoIpSecret) = options.ServerUrl != null ? DeployedKeys() : EmbeddedKeys(data);
        Task<RunningJabboServer?> embedded = options.ServerUrl != null
            ? Task.FromResult<RunningJabboServer?>(null)
            : Task.Run(async () => (RunningJabboServer?)await JabboServer.StartAsync(new JabboServerOptions
            {
                DataDir = Path.Combine(data, "server"),
                Secrets = new Dictionary<string, string> { ["apiKey"] = apiKey, ["geoIpSecret"] = geoIpSecret },
            }));
        var address = options.ServerUrl != null ? Task.FromResult(new Uri(options.ServerUrl)) : AddressOf(embedded);
        var connection = new ServerConnection(address);
        var services = new HostedServices(connection, new HostedAppOptions(apiKey, AppId, ProjectId), data, CompanionFolder.Default(),
            Application.Version, geoIpSecret);
        var analytics = new UploadingAnalyticsService(connection, UploadingAnalyticsService.PathIn(data));
        host.SetService(services);
        host.SetService(analytics);
        host.SetService(new LocalizationTable(LocalizationTable.ShippedPath(assetsRoot)));
        return new HostedServicesSetup(embedded, services, analytics);
    }

    private static async Task<Uri> AddressOf(Task<RunningJabboServer?> embedded)
    {
        try { return (await embedded.ConfigureAwait(false))!.Address; }
        catch (Exception e)
        {
            Log.Error($"the built-in server did not start: {e.Message}");
            throw;
        }
    }

    /// <summary>A deployed server's keys come from the settings JABBO_API_KEY and JABBO_GEOIP_SECRET.</summary>
    private static (string ApiKey, string GeoIpSecret) DeployedKeys()
    {
        var apiKey = Environment.GetEnvironmentVariable("JABBO_API_KEY") ?? "";
        if (apiKey.Length == 0) Log.Warning("--server: the setting JABBO_API_KEY is empty, so the account services stay off");
        return (apiKey, Environment.GetEnvironmentVariable("JABBO_GEOIP_SECRET") ?? "");
    }

    /// <summary>The embedded server's keys, made on the profile's first run and kept private to the user.</summary>
    private static (string ApiKey, string GeoIpSecret) EmbeddedKeys(string data)
    {
        var path = Path.Combine(data, "hosted", "server-keys.json");
        try
        {
            PrivateFile.TryCreate(path, new JsonObject
            {
                ["apiKey"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(30))[..39],
                ["geoIpSecret"] = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)),
            }.ToJsonString());
            var keys = JsonNode.Parse(File.ReadAllText(path))!;
            return (keys["apiKey"]!.GetValue<string>(), keys["geoIpSecret"]!.GetValue<string>());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or NullReferenceException)
        {
            Log.Error($"cannot keep the built-in server's keys in '{path}': {e.Message}; the account services stay off");
            return ("", "");
        }
    }

    /// <summary>
    /// Stops the uploads and the embedded server. It runs on the thread pool: the main loop has ended, so a
    /// continuation the server posts back to it would never run.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        _analytics.Dispose();
        _services.Dispose();
        return new ValueTask(Task.Run(StopEmbeddedServerAsync));
    }

    private async Task StopEmbeddedServerAsync()
    {
        try
        {
            if (await _embedded.WaitAsync(TimeSpan.FromSeconds(5)) is not { } server) return;
            // The game is over: a second is plenty for the server to finish what it was answering.
            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            await server.StopAsync(grace.Token);
            await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (Exception e)
        {
            // A server that failed to start was reported then; one that will not stop must not keep the game open.
            Log.Warning($"the built-in server did not stop cleanly: {e.Message}");
        }
    }
}
