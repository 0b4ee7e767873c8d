using System.Security.Cryptography;
using Jabbo.Account.Core;
using Jabbo.Account.Screens;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Platform;
using Jabbo.Platform.Companion;

namespace Jabbo.Desktop.Hosting;

/// <summary>
/// Points the game's hosted services at its server: the one given with --server, or the embedded server, which
/// starts when the game first asks it something. Requests made before it listens wait for it. Disposing stops the
/// uploads and the embedded server.
/// </summary>
public sealed class HostedServicesSetup : IAsyncDisposable
{
    private const string ProjectId = "jabbo-desktop";
    private const string AppId = "1:100000000001:ios:0a1b2c3d4e5f60718293a4";

    private readonly EmbeddedServer? _embedded;
    private readonly HostedServices _services;
    private readonly UploadingAnalyticsService _analytics;

    private HostedServicesSetup(EmbeddedServer? embedded, HostedServices services, UploadingAnalyticsService analytics) =>
        (_embedded, _services, _analytics) = (embedded, services, analytics);

    public static HostedServicesSetup Install(GameHost host, CommandLineOptions options, string assetsRoot)
    {
        var data = host.DataDirectory;
        var (apiKey, geoIpSecret) = options.ServerUrl != null ? DeployedKeys() : EmbeddedKeys(data);
        var embedded = options.ServerUrl != null ? null : new EmbeddedServer(data, apiKey, geoIpSecret,
            SystemLanguage.Region(SystemLanguage.LocaleFromEnvironment()), host.Dispatcher);
        var connection = embedded != null ? new ServerConnection(embedded.AddressAsync) : new ServerConnection(new Uri(options.ServerUrl!));
        var services = new HostedServices(connection, new HostedAppOptions(apiKey, AppId, ProjectId), data, CompanionFolder.Default(),
            Application.Version, geoIpSecret);
        var analytics = new UploadingAnalyticsService(connection, UploadingAnalyticsService.PathIn(data));
        host.SetService(services);
        host.SetService(analytics);
        host.SetService(new LocalizationTable(LocalizationTable.ShippedPath(assetsRoot)));
        // The embedded server has no mail server: its mail waits on a page the verification screen points to.
        if (embedded != null) host.SetService(new LocalMailbox(embedded.AddressAsync));
        return new HostedServicesSetup(embedded, services, analytics);
    }

    /// <summary>A deployed server's keys come from the settings JABBO_API_KEY and JABBO_GEOIP_SECRET.</summary>
    private static (string ApiKey, string GeoIpSecret) DeployedKeys()
    {
        var apiKey = Environment.GetEnvironmentVariable("JABBO_API_KEY") ?? "";
        if (apiKey.Length == 0) Log.Warning("--server: the setting JABBO_API_KEY is empty, so the account services stay off");
        return (apiKey, Environment.GetEnvironmentVariable("JABBO_GEOIP_SECRET") ?? "");
    }

    /// <summary>The embedded server's keys, made on the profile's first run and kept private to the user: one per line.</summary>
    private static (string ApiKey, string GeoIpSecret) EmbeddedKeys(string data)
    {
        var path = Path.Combine(data, "hosted", "server-keys");
        try
        {
            var apiKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(30))[..39].Replace('+', '-').Replace('/', '_');
            PrivateFile.TryCreate(path, apiKey + "\n" + Convert.ToBase64String(RandomNumberGenerator.GetBytes(16)) + "\n");
            var keys = File.ReadAllLines(path);
            if (keys.Length >= 2 && keys[0].Length > 0 && keys[1].Length > 0) return (keys[0], keys[1]);
            Log.Error($"'{path}' does not hold the built-in server's two keys; the account services stay off");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot keep the built-in server's keys in '{path}': {e.Message}; the account services stay off");
        }
        return ("", "");
    }

    /// <summary>
    /// Stops the uploads and the embedded server. It runs on the thread pool: the main loop has ended, so a
    /// continuation the server posts back to it would never run.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        _analytics.Dispose();
        _services.Dispose();
        return _embedded == null ? ValueTask.CompletedTask : new ValueTask(Task.Run(_embedded.StopAsync));
    }
}
