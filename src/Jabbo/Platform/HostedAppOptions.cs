namespace Jabbo.Platform;

/// <summary>What names a hosted app to the server: its API key, application id and project id. Never logged.</summary>
public sealed record HostedAppOptions(string ApiKey, string AppId, string ProjectId)
{
    public override string ToString() => $"HostedAppOptions {{ ProjectId = {ProjectId} }}";
}
