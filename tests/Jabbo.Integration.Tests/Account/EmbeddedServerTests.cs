using System.Net;
using System.Net.Sockets;
using Jabbo.Desktop.Hosting;
using Jabbo.Engine;

namespace Jabbo.Integration.Tests.Account;

/// <summary>The game's built-in server across runs of one profile: its port, and the country it gives the game.</summary>
public sealed class EmbeddedServerTests : IDisposable
{
    private const string GeoIpSecret = "ZW1iZWRkZWRzZWNyZXRlbWJlZGRlZA==";
    private readonly string _data = Directory.CreateTempSubdirectory("jabbo-embedded-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private EmbeddedServer Server(string? country = null) => new(_data, "AIzaEmbeddedTestKeyEmbeddedTestKey1234", GeoIpSecret, country, new MainThreadDispatcher());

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

    [Theory]
    [InlineData("FR", """{"country":{"iso_code":"FR"}}""")]
    [InlineData(null, """{"country":{}}""")]
    public async Task The_game_on_loopback_is_given_the_players_region(string? region, string answer)
    {
        await using var running = await Server(region).StartAsync();
        using var http = new HttpClient();
        var reply = await http.GetStringAsync(new Uri(running.Address, "/GeoIPLookup?secret=" + Uri.EscapeDataString(GeoIpSecret)));
        Assert.Equal(answer, reply);
    }
}
