/*
 * Starts the real server as a separate process, kills it while sign-ups are pouring in, and checks
 * that every sign-up a client saw confirmed is in the database. Eight workers record confirmed
 * accounts in a shared bag until the kill breaks their connections. The server is then started
 * again on the same data, stopped, and its users table read directly. The captured output of both
 * runs is also searched for secrets. On PostgreSQL each run works in a schema of its own, dropped
 * at the end.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Jabbo.Server.Dashboard;
using Jabbo.Server.Storage;
using Jabbo.Server.Tests.Fixture;
using Npgsql;

namespace Jabbo.Server.Tests.Hosting;

public class StandaloneKillTests
{
    /// <summary>
    /// Bounds both the whole load and a single request, so a hanging server fails the test instead
    /// of blocking it.
    /// </summary>
    static readonly TimeSpan LoadLimit = TimeSpan.FromSeconds(60);

    [Theory]
    [MemberData(nameof(ServerHarness.Databases), MemberType = typeof(ServerHarness))]
    public async Task Killing_the_server_under_a_load_of_sign_ups_loses_none_that_were_answered(string database)
    {
        var dataDir = Directory.CreateTempSubdirectory("jabbo-kill-").FullName;
        string? db = null, schema = null;
        if (database == "postgres")
        {
            // The leading "k" keeps the name a valid unquoted identifier, as a GUID's hex text can
            // start with a digit.
            schema = "k" + Guid.NewGuid().ToString("N");
            await AdminAsync($"CREATE SCHEMA {schema}");
            // The search path sends the server's unqualified table names to the new schema, so
            // nothing has to know its name.
            db = new NpgsqlConnectionStringBuilder(Environment.GetEnvironmentVariable(ServerHarness.PostgresVariable))
                { SearchPath = schema }.ToString();
        }
        try
        {
            var (server, output, address) = await StartAsync(dataDir, db);
            var answered = new ConcurrentBag<(string Email, string Uid)>();
            using var client = new HttpClient { BaseAddress = address, Timeout = LoadLimit };
            var deadline = Stopwatch.StartNew();
            var attempts = 0;
            // The load runs until the kill ends it; the bounds only stop a server that never answers enough.
            async Task WorkerAsync(int worker)
            {
                // The counter is shared by all workers, so 400 caps their attempts together, and
                // each attempt number is used once.
                int attempt;
                while (deadline.Elapsed < LoadLimit && (attempt = Interlocked.Increment(ref attempts)) <= 400)
                {
                    var email = $"w{worker}-{Guid.NewGuid():N}@example.com";
                    try
                    {
                        // Each sign-up comes from a player of its own, as the proxy in front tells, so no limit per client holds it up.
                        using var request = new HttpRequestMessage(HttpMethod.Post, "/auth/v1/signUp")
                        {
                            Content = JsonContent.Create(new { email, password = ServerCalls.HashPassword(email, "secret1") }),
                        };
                        request.Headers.Add("X-Forwarded-For", $"198.51.{attempt / 256}.{attempt % 256}");
                        using var answer = await client.SendAsync(request);
                        if (answer.StatusCode != HttpStatusCode.OK) continue;
                        var body = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
                        // Reached only after a 200 and a fully read body, so the bag holds just
                        // what a client really saw confirmed.
                        answered.Add((email, body["user"]!["uid"]!.GetValue<string>()));
                    }
                    catch (Exception failure) when (failure is HttpRequestException or TaskCanceledException or IOException)
                    {
                        // The kill ends a worker here. The sign-up in flight may or may not have
                        // been stored, so it is left out of the bag and nothing is claimed about
                        // it.
                        return;
                    }
                }
            }
            var load = Enumerable.Range(0, 8).Select(WorkerAsync).ToArray();
            // Each sign-up hashes its password at full strength, so a loaded machine answers 20 of them late, not never.
            while (answered.Count < 20 && deadline.Elapsed < LoadLimit) await Task.Delay(20);
            // Kill ends the process at once, with no orderly shutdown in which pending writes
            // could be finished.
            server.Kill();
            await server.WaitForExitAsync();
            // Once all workers have ended, the bag no longer changes and can be compared.
            await Task.WhenAll(load);

            Assert.True(answered.Count >= 20, $"only {answered.Count} sign-ups answered before the kill");
            // StartAsync returns only after a good health check, so this also proves that the
            // server comes up again on what the kill left behind.
            var (restarted, restartedOutput, _) = await StartAsync(dataDir, db);
            restarted.Kill();
            await restarted.WaitForExitAsync();
            var stored = await StoredAsync(dataDir, db);
            // A missing uid yields null, which differs from the email and fails.
            Assert.All(answered, a => Assert.Equal(a.Email, stored.GetValueOrDefault(a.Uid)));
            var secrets = JsonNode.Parse(await File.ReadAllTextAsync(Path.Combine(dataDir, "secrets.json")))!.AsObject();
            var logs = output.ToString() + restartedOutput;
            // The dashboard prints its own token once, at its first start, for the maker at the terminal.
            Assert.All(secrets.Where(s => s.Key != AdminAccess.SecretName), s => Assert.DoesNotContain(s.Value!.GetValue<string>(), logs));
        }
        finally
        {
            // The schema goes only after both server processes have ended on the normal path;
            // CASCADE takes its tables along.
            if (schema is not null) await AdminAsync($"DROP SCHEMA {schema} CASCADE");
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Starts the server on a port of its own choosing (a port probed free beforehand can be taken by another
    /// program before the server binds it) and waits until it answers.</summary>
    static async Task<(Process Server, StringBuilder Output, Uri Address)> StartAsync(string dataDir, string? db)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Jabbo.Server.dll"), "--data-dir", dataDir,
                     "--urls", "http://127.0.0.1:0", "--proxies", "127.0.0.1"])
            start.ArgumentList.Add(arg);
        if (db is not null)
        {
            start.ArgumentList.Add("--db");
            start.ArgumentList.Add(db);
        }
        var server = Process.Start(start)!;
        var output = new StringBuilder();
        // Continuations run elsewhere, so the code awaiting the address does not take over the
        // thread that delivers output lines.
        var bound = new TaskCompletionSource<Uri?>(TaskCreationOptions.RunContinuationsAsynchronously);
        server.OutputDataReceived += (_, line) =>
        {
            // Standard output and standard error are delivered by separate readers, so both
            // handlers lock the builder they share.
            lock (output) output.AppendLine(line.Data);
            // A null line marks the end of the output. It ends the wait early when the server
            // exits before listening; after an address has been set, TrySetResult simply does
            // nothing.
            if (line.Data is null) bound.TrySetResult(null);
            else if (line.Data.Trim() is var text && text.StartsWith(ListeningLine, StringComparison.Ordinal))
                bound.TrySetResult(new Uri(text[ListeningLine.Length..]));
        };
        server.ErrorDataReceived += (_, line) => { lock (output) output.AppendLine(line.Data); };
        // Reading starts after the handlers are attached, so no line is missed, and it keeps the
        // pipes drained; a full pipe would block the server.
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        // Both the time limit and an early exit end up as a null address and share the failure
        // path below.
        var address = await Task.WhenAny(bound.Task, Task.Delay(StartLimit)) == bound.Task ? bound.Task.Result : null;
        if (address is null)
        {
            if (!server.HasExited) server.Kill();
            Assert.Fail($"the server gave no address within {StartLimit}: {output}");
        }
        using var probe = new HttpClient { BaseAddress = address, Timeout = StartLimit };
        using var health = await probe.GetAsync("/health");
        Assert.True(health.IsSuccessStatusCode, $"the server's health check answered {health.StatusCode}: {output}");
        return (server, output, address);
    }

    const string ListeningLine = "Now listening on: ";
    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Opens the database with the server's own storage code but without a server, and maps each
    /// uid to its email.
    /// </summary>
    static async Task<Dictionary<string, string>> StoredAsync(string dataDir, string? db)
    {
        await using var database = Database.Open(new JabboServerOptions { DataDir = dataDir, Db = db });
        await using var session = await database.OpenAsync();
        return (await session.QueryAsync("SELECT uid, email FROM users", r => (r.GetString(0), r.GetString(1))))
            .ToDictionary(u => u.Item1, u => u.Item2);
    }

    /// <summary>
    /// Uses the connection string from the environment unchanged, outside the test's schema, so it
    /// can create and drop that schema.
    /// </summary>
    static async Task AdminAsync(string sql)
    {
        await using var admin = new NpgsqlConnection(Environment.GetEnvironmentVariable(ServerHarness.PostgresVariable));
        await admin.OpenAsync();
        await using var command = new NpgsqlCommand(sql, admin);
        await command.ExecuteNonQueryAsync();
    }

}
