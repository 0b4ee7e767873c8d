namespace Jabbo.Server.RemoteConfig;

/// <summary>What a client tells about itself when it fetches; conditions are evaluated against it.</summary>
public sealed record RemoteConfigRequest(string? AppVersion, string? Language, string? Country, string? InstanceId);
