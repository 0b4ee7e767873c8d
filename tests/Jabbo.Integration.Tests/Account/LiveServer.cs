using System.Net;
using System.Text.RegularExpressions;
using Jabbo.Server;
using Microsoft.Data.Sqlite;

namespace Jabbo.Integration.Tests.Account;

/// <summary>
/// The maker's real server, embedded on a loopback port of its own, with its data in a test folder: it can be
/// stopped and started again on the same port and data, and its mailbox and stored analytics can be read. A test
/// thread that runs a game has the game's main loop as its context, so a game test waits for these tasks by
/// stepping frames (<c>game.Await</c>), never with a plain await.
/// </summary>
internal sealed class LiveServer : IAsyncDisposable
{
    public const string ApiKey = "AIzaLiveTestKeyLiveTestKeyLiveTestKey12";
    public const string GeoIpSecret = "bGl2ZXNlY3JldGxpdmVzZWNyZXQ=";
    public const string AdminToken = "live-test-admin-token-live-test-admin";

    private readonly string _dataDir;
    private int _port;
    private RunningJabboServer? _running;

    private LiveServer(string dataDir) => _dataDir = dataDir;

    public Uri Address => new($"http://127.0.0.1:{_port}/");

    public static async Task<LiveServer> StartAsync(string dataDir)
    {
        var server = new LiveServer(dataDir);
        await server.StartAgainAsync();
        return server;
    }

    /// <summary>
    /// The first start binds a port the system picks (one chosen beforehand can be taken by a parallel test before
    /// the bind); later starts come back on that port, as a restarted server does.
    /// </summary>
    public async Task StartAgainAsync()
    {
        _running = await JabboServer.StartAsync(new JabboServerOptions
        {
            DataDir = _dataDir,
            Urls = $"http://127.0.0.1:{_port}",
            DefaultCountry = "FR",
            Secrets = new Dictionary<string, string> { ["apiKey"] = ApiKey, ["geoIpSecret"] = GeoIpSecret, ["adminToken"] = AdminToken },
        });
        _port = _running.Address.Port;
    }

    public async Task StopAsync()
    {
        if (_running == null) return;
        await _running.DisposeAsync();
        _running = null;
    }

    /// <summary>The newest mail to <paramref name="recipient"/>: its 6-digit code and its sign-in link.</summary>
    public async Task<(string Code, string Link)> LatestMailAsync(string recipient)
    {
        using var http = new HttpClient();
        var page = WebUtility.HtmlDecode(await http.GetStringAsync(new Uri(Address, "/mailbox")));
        var article = page.Split("<article>").Skip(1).First(a => a.Contains("To " + recipient, StringComparison.Ordinal));
        var link = Regex.Match(article, @"https?://[^\s""<]+mode=signIn[^\s""<]+").Value;
        var code = Regex.Match(article, @"(?<![\d])\d{6}(?![\d])").Value;
        return (code, link);
    }

    /// <summary>The analytics events the server stored, by arrival and then by the time they were emitted.</summary>
    public List<(string Id, string Name, string Params, string? UserId)> StoredEvents()
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(_dataDir, "server.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT id, name, params, user_id FROM analytics_events ORDER BY received_at, client_time";
        using var reader = command.ExecuteReader();
        var events = new List<(string, string, string, string?)>();
        while (reader.Read()) events.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetString(3)));
        return events;
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
