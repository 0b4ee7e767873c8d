/*
 * Applies, at host start, the migrations whose ids are not yet in schema_migrations, in the order
 * they are supplied, and records each one. Steps and records share one transaction, so a failing
 * step undoes the run and its exception leaves StartAsync.
 */
namespace Jabbo.Server.Storage;

/// <summary>Brings the schema up to date before the server answers anything.</summary>
sealed class Migrator(Database database, IEnumerable<Migration> migrations, ILogger<Migrator> log) : IHostedService
{
    public async Task StartAsync(CancellationToken cancel)
    {
        // SQLite cannot switch to WAL inside a transaction, so this uses a session of its own,
        // closed before the next opens.
        if (database.Dialect == SqlDialect.Sqlite)
        {
            await using var wal = await database.OpenAsync(cancel: cancel);
            await wal.ExecuteAsync("PRAGMA journal_mode=WAL;");
        }
        await using var session = await database.OpenAsync(transaction: true, cancel);
        // Instances starting together on one PostgreSQL take turns; SQLite's write lock does the same.
        if (database.Dialect == SqlDialect.Postgres)
            await session.ExecuteAsync("SELECT pg_advisory_xact_lock(727274)");
        await session.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_migrations (id TEXT PRIMARY KEY, applied_at BIGINT NOT NULL)");
        // Read only once the lock is held, so an instance that had to wait sees the steps the
        // other applied.
        var applied = (await session.QueryAsync("SELECT id FROM schema_migrations", r => r.GetString(0))).ToHashSet();
        // An applied migration must keep its id; under a new one it would run again.
        foreach (var migration in migrations.Where(m => !applied.Contains(m.Id)))
        {
            await session.ExecuteAsync(migration.Sql(database.Dialect));
            await session.ExecuteAsync("INSERT INTO schema_migrations (id, applied_at) VALUES (@id, @at)",
                ("id", migration.Id), ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            log.LogInformation("Schema step {Id} applied", migration.Id);
        }
        await session.CommitAsync();
    }

    public Task StopAsync(CancellationToken cancel) => Task.CompletedTask;
}
