using Jabbo.Platform.Auth;
using Jabbo.Platform.Functions;
using Jabbo.Platform.RemoteConfig;

namespace Jabbo.Platform;

/// <summary>A named app instance of the hosted services, with its own authentication, functions and remote configuration.</summary>
public sealed class HostedApp
{
    private readonly HostedServices _services;
    private HostedAuth? _auth;
    private HostedFunctions? _functions;
    private HostedRemoteConfig? _remoteConfig;

    internal HostedApp(HostedServices services, string name, HostedAppOptions options) =>
        (_services, Name, Options) = (services, name, options);

    public string Name { get; }
    public HostedAppOptions Options { get; }

    /// <summary>The app's own folder in the data folder; its name is kept to letters and digits.</summary>
    internal string Folder => Path.Combine(_services.DataDirectory, "hosted", new string(Name.Where(char.IsAsciiLetterOrDigit).ToArray()));

    public HostedAuth Auth => _auth ??= new HostedAuth(this, _services.Connection, Path.Combine(Folder, "session.json"), _services.Clock);

    public HostedFunctions Functions => _functions ??= new HostedFunctions(_services.Connection, Auth);

    public HostedRemoteConfig RemoteConfig => _remoteConfig ??=
        new HostedRemoteConfig(_services.Connection, Path.Combine(Folder, "remoteconfig.json"), _services.Clock, _services.AppVersion, _services.InstanceId);
}
