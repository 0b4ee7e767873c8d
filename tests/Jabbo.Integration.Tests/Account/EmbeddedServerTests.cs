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

    [Fact]
    public async Task A_quit_before_the_frames_that_start_the_server_ends_at_once_and_the_start_never_comes()
    {
        var frames = new MainThreadDispatcher();
        var server = new EmbeddedServer(_data, "AIzaEmbeddedTestKeyEmbeddedTestKey1234", GeoIpSecret, null, frames);
        var address = server.AddressAsync();

        var stop = server.StopAsync();

        Assert.True(stop.IsCompletedSuccessfully, "the quit waited for a start its ended frame loop would never run");
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => address.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.False(File.Exists(Path.Combine(_data, "hosted", "server-port")));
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
