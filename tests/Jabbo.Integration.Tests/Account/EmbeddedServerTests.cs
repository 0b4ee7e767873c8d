/*
 * Runs the built-in server for real on temporary profile folders and checks what carries over from
 * one run to the next, how a quit or a rival copy affects the start, and what the region lookup
 * answers. The link between runs is the file hosted/server-port in the profile: tests either let a
 * run leave it there or write it themselves. The server helper builds a new instance on each call,
 * so two calls on one folder stand for two launches of the same profile. The folder is created per
 * test instance and deleted on dispose.
 */
using System.Net;
using System.Net.Sockets;
using Jabbo.Desktop.Hosting;
using Jabbo.Engine;

namespace Jabbo.Integration.Tests.Account;

/// <summary>The game's built-in server across runs of one profile: its port, and the country it gives the game.</summary>
public sealed class EmbeddedServerTests : IDisposable
{
    private const string GeoIpSecret = "ZW3oVFUeMSQhRXHgTXQalZVyHGEvLM==";
    private readonly string _data = Directory.CreateTempSubdirectory("jabbo-embedded-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private EmbeddedServer Server(string? country = null, string? data = null) =>
        new(data ?? _data, "AIzaEmbeddedTestKeyEmbeddedTestKey1234", GeoIpSecret, country, new MainThreadDispatcher());

    /// <summary>
    /// The port is read while the server runs; the server is disposed before the caller gets the
    /// number, so the next run can bind the same port again.
    /// </summary>
    private async Task<int> RunOncePort()
    {
        await using var running = await Server().StartAsync();
        return running.Address.Port;
    }

    [Fact]
    public async Task A_run_listens_on_the_last_runs_port_while_it_is_free_and_on_another_when_it_is_taken()
    {
        var first = await RunOncePort();
        Assert.Equal(first, await RunOncePort());

        var holder = new TcpListener(IPAddress.Loopback, first);
        holder.Start();
        int other;
        try { other = await RunOncePort(); }
        finally { holder.Stop(); }
        Assert.NotEqual(first, other);
        // The first port is free again here, so getting the second one shows that the latest run's
        // port is remembered, not the earliest.
        Assert.Equal(other, await RunOncePort());
    }

    [Fact]
    public async Task A_quit_before_the_frames_that_start_the_server_ends_at_once_and_the_start_never_comes()
    {
        // Nothing in this test runs this dispatcher's queue, so a start waiting for a frame stays
        // pending.
        var frames = new MainThreadDispatcher();
        var server = new EmbeddedServer(_data, "AIzaEmbeddedTestKeyEmbeddedTestKey1234", GeoIpSecret, null, frames);
        var address = server.AddressAsync();

        // Kept as a task instead of awaited, so the next check sees whether it had already
        // completed on return.
        var stop = server.StopAsync();

        Assert.True(stop.IsCompletedSuccessfully, "the quit waited for a start its ended frame loop would never run");
        // A timeout would throw TimeoutException, which is not an OperationCanceledException, so a
        // start left hanging fails the test instead of blocking it.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => address.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.False(File.Exists(Path.Combine(_data, "hosted", "server-port")));
    }

    [Fact]
    public async Task Two_copies_of_a_profile_started_together_split_the_ports_with_one_info_line_and_no_failed_start()
    {
        // The last run's port is held by the test until the start, so no other program on the machine takes it first.
        using var lastRun = new TcpListener(IPAddress.Loopback, 0);
        lastRun.Start();
        var last = ((IPEndPoint)lastRun.LocalEndpoint).Port;
        var copy = Directory.CreateTempSubdirectory("jabbo-embedded-copy-").FullName;
        foreach (var profile in new[] { _data, copy })
        {
            Directory.CreateDirectory(Path.Combine(profile, "hosted"));
            File.WriteAllText(Path.Combine(profile, "hosted", "server-port"), $"{last}\n");
        }
        var lines = new List<(LogLevel Level, string Message)>();
        // Both servers start on pool threads and may log at the same time, hence the lock.
        void Sink(LogLevel level, string message) { lock (lines) lines.Add((level, message)); }
        var console = Console.Out;
        var printed = new StringWriter();
        Log.AddSink(Sink);
        // The server's own logging writes to the console it finds when it is built.
        Console.SetOut(TextWriter.Synchronized(printed));
        try
        {
            lastRun.Stop();
            // On the thread pool, as the game starts it: side by side, as two programs would.
            var both = await Task.WhenAll(Task.Run(() => Server().StartAsync()), Task.Run(() => Server(data: copy).StartAsync()));
            var ports = both.Select(s => s.Address.Port).ToArray();
            foreach (var server in both) await server.DisposeAsync();

            Assert.True(ports.Contains(last), $"neither copy listens on {last}: {string.Join(", ", ports)}");
            Assert.NotEqual(ports[0], ports[1]);
            var other = ports.Single(p => p != last);
            // Other tests log meanwhile through the same sinks.
            List<(LogLevel Level, string Message)> seen;
            // The sink is still registered, so the list is copied under the lock; a line added
            // during enumeration would throw.
            lock (lines) seen = lines.ToList();
            var taken = Assert.Single(seen, l => l.Message.Contains($"port of the last run, {last}, is taken", StringComparison.Ordinal));
            Assert.Equal((LogLevel.Info, $"the built-in server's port of the last run, {last}, is taken: it listens on {other} this time"), taken);
        }
        finally
        {
            // Console output and log sinks are shared by the whole process, so both are restored
            // even when an assertion fails.
            Console.SetOut(console);
            Log.RemoveSink(Sink);
            Directory.Delete(copy, recursive: true);
        }
        Assert.DoesNotContain("Hosting failed to start", printed.ToString());
    }

    [Theory]
    [InlineData("FR", """{"country":{"iso_code":"FR"}}""")]
    [InlineData(null, """{"country":{}}""")]
    public async Task The_game_on_loopback_is_given_the_players_region(string? region, string answer)
    {
        await using var running = await Server(region).StartAsync();
        using var http = new HttpClient();
        // The secret ends in '=', which escaping sends as %3D within the query value.
        var reply = await http.GetStringAsync(new Uri(running.Address, "/GeoIPLookup?secret=" + Uri.EscapeDataString(GeoIpSecret)));
        Assert.Equal(answer, reply);
    }
}
