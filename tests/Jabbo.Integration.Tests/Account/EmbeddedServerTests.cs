using System.Net;
using System.Net.Sockets;
using Jabbo.Desktop.Hosting;
using Jabbo.Engine;

namespace Jabbo.Integration.Tests.Account;

/// <summary>The game's built-in server across runs of one profile: its port.</summary>
public sealed class EmbeddedServerTests : IDisposable
{
    private const string GeoIpSecret = "ZW1iZWRkZWRzZWNyZXRlbWJlZGRlZA==";
    private readonly string _data = Directory.CreateTempSubdirectory("jabbo-embedded-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private EmbeddedServer Server() => new(_data, "AIzaEmbeddedTestKeyEmbeddedTestKey1234", GeoIpSecret, new MainThreadDispatcher());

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
        Assert.Equal(other, await RunOncePort());
    }
}
