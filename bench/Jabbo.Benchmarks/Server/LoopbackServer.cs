using Jabbo.Server;

namespace Jabbo.Benchmarks.Server;

/// <summary>The embedded server on 127.0.0.1 with a fresh SQLite data folder, and a client for it.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("jabbo-bench-server-").FullName;
    private RunningJabboServer? _server;

    public HttpClient Client { get; private set; } = null!;

    public IServiceProvider Services => _server!.Services;

    public async Task StartAsync()
    {
        Console.SetOut(TextWriter.Null);
        _server = await JabboServer.StartAsync(new JabboServerOptions { DataDir = _dataDir });
        Client = new HttpClient { BaseAddress = _server.Address };
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        if (_server != null) await _server.DisposeAsync();
        Directory.Delete(_dataDir, recursive: true);
    }
}
