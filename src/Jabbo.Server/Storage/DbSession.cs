/*
 * Runs SQL on one open connection, inside a transaction if it was given one. Database.OpenAsync
 * hands over the connection, the transaction and, for SQLite writers, the writer turn already
 * taken; the session owns them until it is disposed. The statement methods build their commands
 * through Command. Work in a transaction lasts only if CommitAsync is called before disposal.
 */
using System.Data.Common;

namespace Jabbo.Server.Storage;

/// <summary>One connection (and maybe a transaction); every statement takes its values as parameters.</summary>
public sealed class DbSession(DbConnection connection, DbTransaction? transaction, SemaphoreSlim? writer) : IAsyncDisposable
{
    /// <summary>
    /// Null for readers and on PostgreSQL; otherwise a taken semaphore that disposal must give
    /// back.
    /// </summary>
    SemaphoreSlim? turn = writer;

    public async Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// The read function runs while the reader is on its row, so it must copy out what it needs.
    /// All rows are held in memory.
    /// </summary>
    public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<T>();
        while (await reader.ReadAsync()) rows.Add(read(reader));
        return rows;
    }

    /// <summary>The first row, or the default when there is none.</summary>
    public async Task<T?> QueryFirstAsync<T>(string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        // For a value type such as long, no row gives 0, the same as a stored 0.
        return await reader.ReadAsync() ? read(reader) : default;
    }

    public async Task<long> CountAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        // The providers may return different number types, hence the conversion. No row at all
        // counts as 0.
        return Convert.ToInt64(await command.ExecuteScalarAsync());
    }

    /// <summary>One statement run once per row of values (in the order of <paramref name="names"/>), prepared once; rows affected per run.</summary>
    public async Task<List<int>> ExecuteEachAsync(string sql, string[] names, IEnumerable<object?[]> rows)
    {
        // The parameters are created empty here and filled anew for each row.
        await using var command = Command(sql, names.Select(n => (n, (object?)null)).ToArray());
        var affected = new List<int>();
        foreach (var row in rows)
        {
            // A row needs at least as many values as there are names. Without a transaction, rows
            // already run stay when a later one fails.
            for (var i = 0; i < names.Length; i++) command.Parameters[i].Value = row[i] ?? DBNull.Value;
            affected.Add(await command.ExecuteNonQueryAsync());
        }
        return affected;
    }

    public Task CommitAsync() => transaction?.CommitAsync() ?? Task.CompletedTask;

    DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // SQLite's provider refuses a command that does not carry the connection's open
        // transaction.
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>
    /// The transaction goes first, rolling back what was not committed, then the connection; only
    /// then may the next writer start.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        try
        {
            if (transaction is not null) await transaction.DisposeAsync();
            await connection.DisposeAsync();
        }
        finally
        {
            // The exchange makes a second disposal release nothing, so the semaphore never admits
            // two writers.
            Interlocked.Exchange(ref turn, null)?.Release();
        }
    }
}

/// <summary>Column readers that treat SQLite's and PostgreSQL's integers alike.</summary>
public static class DbReaderExtensions
{
    public static string? Text(this DbDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetString(column);

    /// <summary>
    /// Convert accepts whichever integer width the provider returns; NULL reads as 0, and so as
    /// false in Flag.
    /// </summary>
    public static long Long(this DbDataReader reader, int column) => reader.IsDBNull(column) ? 0 : Convert.ToInt64(reader.GetValue(column));

    public static bool Flag(this DbDataReader reader, int column) => reader.Long(column) != 0;
}
