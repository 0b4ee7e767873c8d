using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Desktop;
using Jabbo.Engine;
using Jabbo.Engine.Input;
using Jabbo.Engine.Settings;
using Jabbo.Platform;
using Jabbo.Scenes;
using Jabbo.Tests.Common;

namespace Jabbo.Integration.Tests.Account;

/// <summary>
/// The game scene on a headless host whose hosted services talk to a real server over HTTP, as the desktop sets
/// them up; every request is counted. A second game on the same folder is the player's next start.
/// </summary>
internal sealed class LiveGame : IDisposable
{
    private sealed class CountingHandler() : DelegatingHandler(new SocketsHttpHandler())
    {
        public int Count;
        public readonly List<string> Paths = new();
        public readonly List<System.Text.Json.Nodes.JsonNode> SentEvents = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            lock (Paths) Paths.Add(request.RequestUri!.AbsolutePath);
            Interlocked.Increment(ref Count);
            if (request.RequestUri!.AbsolutePath == "/analytics/v1/batch" && request.Content != null)
            {
                var batch = System.Text.Json.Nodes.JsonNode.Parse(await request.Content.ReadAsStringAsync(cancel))!["events"]!.AsArray();
                lock (Paths) SentEvents.AddRange(batch.Select(e => e!.DeepClone()));
            }
            return await base.SendAsync(request, cancel);
        }
    }

    private readonly CountingHandler _requests = new();
    private readonly UploadingAnalyticsService _analytics;

    public LiveGame(Uri server, string folder, string script = "")
    {
        Log.ConsoleEnabled = false;
        DataDirectory = Path.Combine(folder, "data");
        Host = new GameHost(SqliteStoredSettings.Open(DataDirectory), seed: 1, dataDirectory: DataDirectory);
        Host.Settings.SetInt("IdleReward", 1);
        var connection = new ServerConnection(server, _requests);
        Services = new HostedServices(connection, new HostedAppOptions(LiveServer.ApiKey, "1:100000000001:ios:0a1b2c3d4e5f60718293a4", "jabbo-test"),
            DataDirectory, Path.Combine(folder, "maker"), "1.0.0", LiveServer.GeoIpSecret);
        _analytics = new UploadingAnalyticsService(connection, UploadingAnalyticsService.PathIn(DataDirectory))
        {
            BatchDelay = TimeSpan.FromMilliseconds(50),
            MaxRetryDelay = TimeSpan.FromMilliseconds(500),
        };
        Host.SetService(Services);
        Host.SetService(_analytics);
        Host.SetService(new LocalizationTable(LocalizationTable.ShippedPath(ShippedAssets.Root)));
        var input = InputSystem.Install(Host);
        var (events, errors) = InputScript.Parse(script);
        Assert.Empty(errors);
        input.AddSource(new ScriptedInput(events));
        GameScenes.Register(Host);
    }

    public string DataDirectory { get; }
    public GameHost Host { get; }
    public HostedServices Services { get; }
    public int RequestCount => _requests.Count;
    public IReadOnlyList<string> RequestPaths
    {
        get
        {
            lock (_requests.Paths) return _requests.Paths.ToArray();
        }
    }

    public int PendingEvents => _analytics.PendingCount;

    /// <summary>Every event sent to the server, in the order the batches carried them (a batch sent again appears again).</summary>
    public IReadOnlyList<System.Text.Json.Nodes.JsonNode> SentEvents
    {
        get
        {
            lock (_requests.Paths) return _requests.SentEvents.ToArray();
        }
    }

    /// <summary>Builds the game scene (and with it the account service) and runs its first frame.</summary>
    public quillonPlusSystem Play()
    {
        Host.Scenes.LoadImmediately(Jabbo.Scenes.GameScene.Name);
        Host.Step(1f / 60);
        return quillonPlusSystem.Instance!;
    }

    public quillonPlusSystem PlayConnected()
    {
        var account = Play();
        Assert.True(Until(() => account.m_firebaseInitialized), "the account service did not connect");
        return account;
    }

    /// <summary>Steps frames until the condition holds or that much real time has passed.</summary>
    public bool Until(Func<bool> condition, double realSeconds = 15) => RealTimeSteps.Until(Host, condition, realSeconds);

    public T Await<T>(Task<T> task)
    {
        Assert.True(Until(() => task.IsCompleted), "the operation did not end");
        return task.Result;
    }

    public void Await(Task task)
    {
        Assert.True(Until(() => task.IsCompleted), "the operation did not end");
        task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        Host.Quit();
        _analytics.Dispose();
        Services.Dispose();
        Host.Dispose();
    }
}
