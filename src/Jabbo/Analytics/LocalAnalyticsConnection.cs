using Jabbo.Account.Core;
using Jabbo.Engine;

namespace Jabbo.Analytics;

/// <summary>
/// Connects analytics to the local JSON-lines sink under the data folder while there is no uploading client:
/// once the sink is open it becomes the host's analytics service and the account service's connected notice is
/// raised, which lets the manager flush what it held back. A sink that cannot open leaves events queued. The sink
/// stays open through the quit, whose own events (the session's play time) come in whatever order the quit notice
/// reaches the components; every line is written through at once, so nothing waits for a close.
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
        var manager = FirebaseAnalyticsManager.Instance;
        var sink = JsonLinesAnalyticsService.InDataDirectory(GameHost.Current.DataDirectory);
        if (!sink.Open()) return;
        _sink = sink;
        GameHost.Current.SetService<IAnalyticsService>(sink);
        if (manager.CurrentState == FirebaseAnalyticsManager.State.Uninitialised) quillonPlusSystem.RaiseFirebaseInitialize();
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
