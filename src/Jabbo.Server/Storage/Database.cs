using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Jabbo.Server.Storage;

/// <summary>The server's one database: SQLite in the data folder, or PostgreSQL from a connection string.</summary>
public sealed class Database : IAsyncDisposable
{
    readonly NpgsqlDataSource? postgres;
    readonly string? sqlite;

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

    /// <summary>A session on one pooled connection; with a transaction when <paramref name="transaction"/>.</summary>
    public async Task<DbSession> OpenAsync(bool transaction = false, CancellationToken cancel = default)
    {
        DbConnection connection;
        if (postgres is not null)
            connection = await postgres.OpenConnectionAsync(cancel);
        else
        {
            connection = new SqliteConnection(sqlite);
            await connection.OpenAsync(cancel);
            // WAL is kept in the file; a commit survives the process being killed without an fsync each time.
            await using var pragma = connection.CreateCommand();
            pragma.CommandText = "PRAGMA synchronous=NORMAL;";
            await pragma.ExecuteNonQueryAsync(cancel);
        }
        var tx = transaction ? await connection.BeginTransactionAsync(cancel) : null;
        return new DbSession(connection, tx);
    }

    public async ValueTask DisposeAsync()
    {
        if (postgres is not null) await postgres.DisposeAsync();
        if (sqlite is not null) SqliteConnection.ClearAllPools();
    }
}

public enum SqlDialect { Sqlite, Postgres }
