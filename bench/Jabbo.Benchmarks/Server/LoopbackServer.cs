using Jabbo.Server;

namespace Jabbo.Benchmarks.Server;

/// <summary>The embedded server on 127.0.0.1 with a fresh SQLite data folder, and a client for it.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("jabbo-bench-server-").FullName;
    private RunningJabboServer? _server;

    public HttpClient Client { get; private set; } = null!;

    public IServiceProvider Services => _server!.Services;

    /// <summary>Starts it with <paramref name="configure"/>'s changes to the options and the client on <paramref name="handler"/>.</summary>
    public async Task StartAsync(Func<JabboServerOptions, JabboServerOptions>? configure = null, HttpMessageHandler? handler = null)
    {
        // A dashboard token given in the settings is not printed, so the run's output holds no secret and the
        // console stays the benchmark runner's.
        var options = new JabboServerOptions { DataDir = _dataDir, Secrets = new Dictionary<string, string> { ["adminToken"] = "bench" } };
        _server = await JabboServer.StartAsync(configure?.Invoke(options) ?? options);
        Client = new HttpClient(handler ?? new SocketsHttpHandler()) { BaseAddress = _server.Address };
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        if (_server != null) await _server.DisposeAsync();
        Directory.Delete(_dataDir, recursive: true);
    }
}
