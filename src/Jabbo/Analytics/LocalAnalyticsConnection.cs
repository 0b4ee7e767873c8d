using Jabbo.Engine;

namespace Jabbo.Analytics;

/// <summary>
/// Opens the local JSON-lines record of analytics under the data folder and makes it the host's analytics
/// service, together with the uploading client when the host has one. The manager still holds events back until
/// the account service announces the connection. A record that cannot open leaves the uploading client alone. The
/// record stays open through the quit, whose own events (the session's play time) come in whatever order the quit
/// notice reaches the components; every line is written through at once, so nothing waits for a close.
/// </summary>
public sealed class LocalAnalyticsConnection : Component
{
    private JsonLinesAnalyticsService? _sink;

    public JsonLinesAnalyticsService? Sink => _sink;

    /// <summary>Connects once per host; later calls return the existing connection.</summary>
    public static LocalAnalyticsConnection Ensure()
    {
        if (HostSingleton<LocalAnalyticsConnection>.Instance is { } existing) return existing;
        var holder = new GameObject("Local Analytics");
        GameObject.DontDestroyOnLoad(holder);
        return holder.AddComponent<LocalAnalyticsConnection>();
    }

    protected override void Awake()
    {
        HostSingleton<LocalAnalyticsConnection>.Register(this);
        var host = GameHost.Current;
        var uploader = host.GetService<UploadingAnalyticsService>();
        uploader?.Start();
        var sink = JsonLinesAnalyticsService.InDataDirectory(host.DataDirectory);
        if (sink.Open()) _sink = sink;
        IAnalyticsService? service = (_sink, uploader) switch
        {
            ({ } local, { } upload) => new AnalyticsSinks(local, upload),
            ({ } local, null) => local,
            (null, { } upload) => upload,
            _ => null,
        };
        if (service != null) host.SetService(service);
    }

    protected override void OnDestroy()
    {
        Close();
    }

    private void Close()
    {
        _sink?.Dispose();
        _sink = null;
    }
}
