/*
 * Starts a server with its own storage and clock for a test, and takes all of it down again.
 * StartAsync prepares a data folder, a fixed clock and, for PostgreSQL, a schema, then puts them
 * into one options object that either a real loopback server or an in-process factory receives.
 * Tests reach the result through Client, Clock, Options and Services. DisposeAsync undoes the
 * steps in reverse, so a test should hold the harness with await using.
 */
using Jabbo.Server.Storage;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Npgsql;

namespace Jabbo.Server.Tests.Fixture;

/// <summary>
/// One fresh server for one test: in-process ("sqlite", "postgres") or on a real loopback port ("loopback"),
/// on a settable clock, with its own database: a temporary folder, or a schema of its own in PostgreSQL.
/// </summary>
public sealed class ServerHarness : IAsyncDisposable
{
    /// <summary>The PostgreSQL connection string of the test cluster; the test command sets it.</summary>
    public const string PostgresVariable = "JABBO_TEST_POSTGRES";

    /// <summary>Every backend the suite runs on here: PostgreSQL whenever a cluster is given.</summary>
    public static TheoryData<string> Backends
    {
        get
        {
            var data = new TheoryData<string> { "sqlite", "loopback" };
            if (PostgresConnection is not null) data.Add("postgres");
            return data;
        }
    }

    /// <summary>Each database once: SQLite, and PostgreSQL whenever a cluster is given.</summary>
    public static TheoryData<string> Databases
    {
        // Leaves out "loopback", which runs with the same database setting as "sqlite" and differs
        // only in how it is reached.
        get
        {
            var data = new TheoryData<string> { "sqlite" };
            if (PostgresConnection is not null) data.Add("postgres");
            return data;
        }
    }

    /// <summary>
    /// An empty variable counts as unset, so the PostgreSQL cases are then not listed at all.
    /// </summary>
    static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } c ? c : null;

    readonly string dataDir;
    readonly string? schema;
    /// <summary>
    /// Either the running loopback server or the in-process factory; one interface lets
    /// DisposeAsync stop both the same way.
    /// </summary>
    readonly IAsyncDisposable host;

    public HttpClient Client { get; }
    public FakeTimeProvider Clock { get; }
    public JabboServerOptions Options { get; }
    public IServiceProvider Services { get; }

    ServerHarness(string dataDir, string? schema, IAsyncDisposable host, HttpClient client, FakeTimeProvider clock,
        JabboServerOptions options, IServiceProvider services)
    {
        this.dataDir = dataDir;
        this.schema = schema;
        this.host = host;
        Client = client;
        Clock = clock;
        Options = options;
        Services = services;
    }

    /// <summary>The server's own database, for looking at what it stored.</summary>
    public Database Database => Services.GetRequiredService<Database>();

    public static async Task<ServerHarness> StartAsync(string backend, Func<JabboServerOptions, JabboServerOptions>? configure = null)
    {
        var dataDir = Directory.CreateTempSubdirectory("jabbo-server-").FullName;
        // Time stands still at this moment until a test advances the clock, so results by day do
        // not depend on when the suite runs.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        string? schema = null, db = null;
        if (backend == "postgres")
        {
            // The leading letter keeps the name a valid unquoted identifier, since the hexadecimal
            // GUID may begin with a digit; the GUID keeps parallel tests apart.
            schema = "t" + Guid.NewGuid().ToString("N");
            await using var admin = new NpgsqlConnection(PostgresConnection);
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
            await create.ExecuteNonQueryAsync();
            // With the search path set, table names without a schema resolve to this test's
            // schema, so several servers can share one database.
            db = new NpgsqlConnectionStringBuilder(PostgresConnection) { SearchPath = schema }.ToString();
        }
        var options = new JabboServerOptions { DataDir = dataDir, Db = db, Clock = clock };
        // The caller gets the prepared options and returns the ones to use; a null result keeps
        // the prepared ones. Folder and schema are cleaned up by the values from above, whatever
        // the callback changes.
        options = configure?.Invoke(options) ?? options;

        if (backend == "loopback")
        {
            var running = await JabboServer.StartAsync(options);
            var client = new HttpClient { BaseAddress = running.Address };
            return new ServerHarness(dataDir, schema, running, client, clock, options, running.Services);
        }
        var factory = new InProcessFactory(options);
        return new ServerHarness(dataDir, schema, factory, factory.CreateClient(), clock, options, factory.Services);
    }

    public async ValueTask DisposeAsync()
    {
        // The client and server go first, so nothing is still using the schema or folder when they
        // are removed.
        Client.Dispose();
        await host.DisposeAsync();
        if (schema is not null)
        {
            await using var admin = new NpgsqlConnection(PostgresConnection);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
        }
        // A file that is still held must not turn a passed test into a failed one, so the folder
        // may stay behind.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    sealed class InProcessFactory(JabboServerOptions options) : WebApplicationFactory<Program>
    {
        protected override void ConfigureWebHost(IWebHostBuilder builder)
        {
            // The factory would otherwise run the server in the Development environment.
            builder.UseEnvironment("Production");
            // Test services are registered after the program's own, so this instance wins when a
            // single JabboServerOptions is resolved.
            builder.ConfigureTestServices(services => services.AddSingleton(options));
        }
    }
}
