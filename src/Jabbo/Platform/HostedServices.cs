using Jabbo.Engine;
using Jabbo.Platform.Companion;
using Jabbo.Platform.Crashes;

namespace Jabbo.Platform;

/// <summary>
/// Our server seen as the game's hosted services: the connection, the named app instances, the crash reporter and
/// the desktop companion layer. The desktop makes one per run and sets it as a host service.
/// </summary>
public sealed class HostedServices : IDisposable
{
    public const string DefaultAppName = "[DEFAULT]";
    /// <summary>The app instance the account service signs in on, and the e-mail-link completion with it.</summary>
    public const string SecondaryAppName = "Secondary";

    private readonly Dictionary<string, HostedApp> _apps = new(StringComparer.Ordinal);
    private string? _instanceId;

    /// <param name="makerFolder">The folder all of the maker's games of this user share (<see cref="CompanionFolder.Default"/>).</param>
    public HostedServices(ServerConnection connection, HostedAppOptions defaultOptions, string dataDirectory, string makerFolder,
        string appVersion, string geoIpSecret, TimeProvider? clock = null)
    {
        GeoIpSecret = geoIpSecret;
        Connection = connection;
        DataDirectory = dataDirectory;
        AppVersion = appVersion;
        Clock = clock ?? TimeProvider.System;
        DefaultOptions = defaultOptions;
        Crashlytics = new CrashReporter(connection, Path.Combine(dataDirectory, "crashes"), appVersion, Clock);
        Companion = new CompanionFolder(makerFolder);
        FirebaseUtils = new FirebaseUtils(this, Companion);
        CredentialsPlugin = new CredentialsPlugin(Companion);
    }

    public ServerConnection Connection { get; }
    public string DataDirectory { get; }
    public string AppVersion { get; }
    public TimeProvider Clock { get; }
    public HostedAppOptions DefaultOptions { get; }
    /// <summary>The access value of the country look-up; never logged.</summary>
    public string GeoIpSecret { get; }
    public CrashReporter Crashlytics { get; }
    public CompanionFolder Companion { get; }
    public FirebaseUtils FirebaseUtils { get; }
    public CredentialsPlugin CredentialsPlugin { get; }

    /// <summary>One id per installation (this data folder), made on first use.</summary>
    public string InstanceId => _instanceId ??= LoadInstanceId();

    public HostedApp DefaultInstance => App(DefaultAppName, DefaultOptions);

    /// <summary>The app of that name, made with <paramref name="options"/> the first time.</summary>
    public HostedApp Create(HostedAppOptions options, string name) => App(name, options);

    public HostedApp? GetInstance(string name) => _apps.GetValueOrDefault(name);

    /// <summary>
    /// Whether the services can run here: a configured client and a writable data folder. The network is not
    /// needed, so an offline start still connects. The check costs a file write, so it answers at once: the
    /// connection, and the analytics held back for it, come in the service's first frame and a quick quit keeps them.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(CheckDependencies());

    private DependencyStatus CheckDependencies()
    {
        if (string.IsNullOrEmpty(DefaultOptions.ApiKey) || string.IsNullOrEmpty(DefaultOptions.ProjectId)) return DependencyStatus.UnavailableInvalid;
        var probe = Path.Combine(DataDirectory, "hosted", ".write-check-" + Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(probe)!);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"hosted services: the data folder is not writable: {e.Message}");
            return DependencyStatus.UnavailablePermission;
        }
    }

    private HostedApp App(string name, HostedAppOptions options)
    {
        if (_apps.TryGetValue(name, out var app)) return app;
        return _apps[name] = new HostedApp(this, name, options);
    }

    private string LoadInstanceId()
    {
        var path = Path.Combine(DataDirectory, "hosted", "instance-id");
        try
        {
            PrivateFile.TryCreate(path, Guid.NewGuid().ToString("N"));
            return File.ReadAllText(path).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"hosted services: cannot keep the instance id in '{path}': {e.Message}");
            return Guid.NewGuid().ToString("N");
        }
    }

    public void Dispose() => Connection.Dispose();
}
