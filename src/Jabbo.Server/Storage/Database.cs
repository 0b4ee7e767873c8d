using System.Data.Common;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Jabbo.Server.Storage;

/// <summary>The server's one database: SQLite in the data folder, or PostgreSQL from a connection string.</summary>
public sealed class Database : IAsyncDisposable
{
    readonly NpgsqlDataSource? postgres;
    readonly string? sqlite;
    // SQLite has one writer; queueing writers here spares them its busy retries, which sleep for many milliseconds.
    readonly SemaphoreSlim sqliteWriter = new(1, 1);
    // Pooled SQLite connections keep their settings; each native connection is set up once.
    static readonly ConditionalWeakTable<object, object> SetUp = [];

    public SqlDialect Dialect { get; }

    Database(NpgsqlDataSource? postgres, string? sqlite)
    {
        this.postgres = postgres;
        this.sqlite = sqlite;
        Dialect = postgres is null ? SqlDialect.Sqlite : SqlDialect.Postgres;
    }

    public static Database Open(JabboServerOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.Db))
            return new Database(NpgsqlDataSource.Create(options.Db), null);
        Directory.CreateDirectory(options.DataDir);
        var file = Path.Combine(options.DataDir, "server.db");
        return new Database(null, new SqliteConnectionStringBuilder
        {
            DataSource = file, Pooling = true, DefaultTimeout = 30,
        }.ToString());
    }

    /// <summary>
    /// A session on one pooled connection. Anything that writes asks for a <paramref name="transaction"/> and commits
    /// it; on SQLite such sessions take turns.
    /// </summary>
    public async Task<DbSession> OpenAsync(bool transaction = false, CancellationToken cancel = default)
    {
        var writer = transaction && postgres is null ? sqliteWriter : null;
        if (writer is not null) await writer.WaitAsync(cancel);
        try
        {
            DbConnection connection;
            if (postgres is not null)
                connection = await postgres.OpenConnectionAsync(cancel);
            else
            {
                var sqliteConnection = new SqliteConnection(sqlite);
                connection = sqliteConnection;
                await connection.OpenAsync(cancel);
                if (!SetUp.TryGetValue(sqliteConnection.Handle!, out _))
                {
                    // WAL is kept in the file; a commit survives the process being killed without an fsync each time.
                    await using var pragma = connection.CreateCommand();
                    pragma.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000;";
                    await pragma.ExecuteNonQueryAsync(cancel);
                    SetUp.AddOrUpdate(sqliteConnection.Handle!, true);
                }
            }
            var tx = transaction ? await connection.BeginTransactionAsync(cancel) : null;
            return new DbSession(connection, tx, writer);
        }
        catch
        {
            writer?.Release();
            throw;
        }
    }

    /// <summary>Runs <paramref name="work"/> in a transaction and commits it.</summary>
    public async Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work)
    {
        await using var db = await OpenAsync(transaction: true);
        var result = await work(db);
        await db.CommitAsync();
        return result;
    }

    public Task WriteAsync(Func<DbSession, Task> work) => WriteAsync(async db => { await work(db); return true; });

    public async ValueTask DisposeAsync()
    {
        if (postgres is not null) await postgres.DisposeAsync();
        if (sqlite is not null) SqliteConnection.ClearAllPools();
    }
}

public enum SqlDialect { Sqlite, Postgres }
