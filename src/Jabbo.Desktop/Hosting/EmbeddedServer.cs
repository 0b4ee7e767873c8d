using Jabbo.Engine;
using Jabbo.Server;

namespace Jabbo.Desktop.Hosting;

/// <summary>
/// The game's own server, started in-process on 127.0.0.1 when the game first needs it, with its data in the
/// profile's "server" folder. Its heavy start-up runs on the thread pool once the frame that asked has been drawn,
/// so it competes with no first frame; requests wait for it meanwhile. It listens on the last run's port when that
/// is free, held from the first look until the bind: post and image addresses carry the port, so the content
/// caches stay warm across runs. The loopback
/// caller's country is the player's own region, when the locale names one.
/// </summary>
internal sealed class EmbeddedServer(string dataDirectory, string apiKey, string geoIpSecret, string? defaultCountry, MainThreadDispatcher frames)
{
    private Task<RunningJabboServer>? _running;
    private TaskCompletionSource<RunningJabboServer>? _waitingToStart;

    /// <summary>The server's address; the first call starts it (called once, by the connection's first request).</summary>
    public Task<Uri> AddressAsync()
    {
        _running ??= StartAfterThisFrame();
        return AddressOf(_running);
    }

    // Work posted by posted work waits for the next frame's pump, so the start comes two frames on.
    private Task<RunningJabboServer> StartAfterThisFrame()
    {
        var started = new TaskCompletionSource<RunningJabboServer>(TaskCreationOptions.RunContinuationsAsynchronously);
        _waitingToStart = started;
        frames.Post(() => frames.Post(() =>
        {
            if (Interlocked.CompareExchange(ref _waitingToStart, null, started) != started) return;
            Task.Run(async () =>
            {
                try { started.SetResult(await StartAsync()); }
                catch (Exception e) { started.SetException(e); }
            });
        }));
        return started.Task;
    }

    /// <summary>Starts the server now, on the last run's port when it is free, and keeps the port for the next run.</summary>
    internal async Task<RunningJabboServer> StartAsync()
    {
        var portFile = new ServerPortFile(Path.Combine(dataDirectory, "hosted", "server-port"));
        var last = portFile.LastPort();
        using var held = last == 0 ? null : HeldPort.TryHold(last);
        RunningJabboServer server;
        try { server = await StartOn(held == null ? AnyPort : held.Release); }
        // Taken in the moment between letting go and binding: any free port will do.
        catch (IOException) { server = await StartOn(AnyPort); }
        if (last != 0 && server.Address.Port != last)
            Log.Info($"the built-in server's port of the last run, {last}, is taken: it listens on {server.Address.Port} this time");
        portFile.Keep(server.Address.Port);
        return server;
    }

    private static int AnyPort() => 0;

    private Task<RunningJabboServer> StartOn(Func<int> port) => JabboServer.StartAsync(new JabboServerOptions
    {
        DataDir = Path.Combine(dataDirectory, "server"),
        ListenPort = port,
        DefaultCountry = defaultCountry,
        Secrets = new Dictionary<string, string> { ["apiKey"] = apiKey, ["geoIpSecret"] = geoIpSecret },
    });

    private static async Task<Uri> AddressOf(Task<RunningJabboServer> running)
    {
        try { return (await running.ConfigureAwait(false)).Address; }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error($"the built-in server did not start: {e.Message}");
            throw;
        }
    }

    /// <summary>Stops the server if it was started; it gets a second to finish what it was answering.</summary>
    public async Task StopAsync()
    {
        if (_running == null) return;
        // A quit before the frames that start it: those frames never come, so it is never started nor waited for.
        if (Interlocked.Exchange(ref _waitingToStart, null) is { } waiting)
        {
            waiting.TrySetException(new OperationCanceledException("the game quit before it started"));
            return;
        }
        try
        {
            var server = await _running.WaitAsync(TimeSpan.FromSeconds(5));
            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            await server.StopAsync(grace.Token).WaitAsync(TimeSpan.FromSeconds(5));
            await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (Exception e)
        {
            // A server that failed to start was reported then; one that will not stop must not keep the game open.
            Log.Warning($"the built-in server did not stop cleanly: {e.Message}");
        }
    }
}
