using Microsoft.Data.Sqlite;

namespace Jabbo.Engine.Settings;

/// <summary>Opening, checking and reading the settings file: the parts of the store that run before its writer starts.</summary>
internal static class SettingsDatabase
{
    public const string KindInt = "int";
    public const string KindFloat = "float";
    public const string KindString = "string";

    private const int SqlitePerm = 3;
    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;

    /// <summary>The columns of the settings table in order, the key marked.</summary>
    private static readonly string[] Columns = ["key (key)", "kind", "value"];

    /// <summary>A connection that can write, on a file that passed the checks, with the table made if it was missing.</summary>
    public static SqliteConnection OpenWritable(string path, int busySeconds)
    {
        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate, busySeconds);
        try
        {
            connection.Open();
            Check(connection);
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new UnauthorizedAccessException("the file is read-only");
            Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
            Execute(connection, "CREATE TABLE IF NOT EXISTS settings(key TEXT PRIMARY KEY, kind TEXT, value)");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads what a file that cannot be written holds. A read-only folder leaves no room for the shared-memory file a
    /// journalled database needs, so the last way in reads the file as it stands.
    /// </summary>
    public static Dictionary<string, object> ReadOnly(string path, Action<string> warn)
    {
        Exception? last = null;
        foreach (var source in new[] { path, new Uri(path).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                using var connection = Connect(source, SqliteOpenMode.ReadOnly, busySeconds: 1);
                connection.Open();
                Check(connection);
                return Load(connection, warn);
            }
            catch (SqliteException e) when (!IsDamage(e)) { last = e; }
        }
        throw last!;
    }

    public static Dictionary<string, object> Load(SqliteConnection connection, Action<string> warn)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!HasTable(connection)) return values;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM settings";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            var key = reader.GetValue(0).ToString()!;
            var kind = reader.IsDBNull(1) ? null : reader.GetValue(1) as string;
            var value = reader.GetValue(2);
            object? typed = (kind, value) switch
            {
                (KindInt, long l) when l is >= int.MinValue and <= int.MaxValue => (int)l,
                (KindFloat, double d) => (float)d,
                (KindFloat, long l) => (float)l,
                (KindFloat, DBNull) => float.NaN,
                (KindString, string s) => s,
                _ => null,
            };
            if (typed != null) values[key] = typed;
            else warn($"ignored '{key}' (kind '{kind}' with a {value.GetType().Name} value)");
        }
        return values;
    }

    /// <summary>A damaged file or one that is not ours: moved aside rather than used or overwritten.</summary>
    public static bool IsDamage(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

    /// <summary>A file or folder this process may read but not change.</summary>
    public static bool IsReadOnly(Exception e) =>
        e is UnauthorizedAccessException || e is SqliteException { SqliteErrorCode: SqliteReadOnly or SqliteCantOpen or SqlitePerm };

    /// <summary>Renames the bad file and its journal files to <c>settings.db.corrupt-&lt;timestamp&gt;</c>, kept for inspection.</summary>
    public static string MoveAside(string path)
    {
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
        File.Move(path, aside);
        // A stale journal would be replayed into the fresh file.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static SqliteConnection Connect(string source, SqliteOpenMode mode, int busySeconds) =>
        new(new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = mode,
            // A pooled connection would keep the file open after Dispose, which blocks moving a bad file aside.
            Pooling = false,
            // A profile held by another program fails after this many seconds instead of hanging start-up.
            DefaultTimeout = busySeconds,
        }.ToString());

    private static void Check(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        var result = command.ExecuteScalar() as string;
        if (result != "ok") throw new InvalidDataException($"integrity check failed: {result}");
        CheckShape(connection);
    }

    // A settings table of another shape (other columns, no key, a view) would fail every write or read wrongly.
    private static void CheckShape(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT type FROM sqlite_master WHERE name = 'settings' COLLATE NOCASE";
        var type = command.ExecuteScalar() as string;
        if (type == null) return;
        if (type != "table") throw new InvalidDataException($"'settings' is a {type}, not a table");
        command.CommandText = "SELECT name, pk FROM pragma_table_info('settings') ORDER BY cid";
        var columns = new List<string>();
        using (var reader = command.ExecuteReader())
            while (reader.Read()) columns.Add(reader.GetString(0) + (reader.GetInt64(1) == 1 ? " (key)" : ""));
        if (!columns.SequenceEqual(Columns))
            throw new InvalidDataException($"the settings table has the columns {string.Join(", ", columns)} instead of {string.Join(", ", Columns)}");
    }

    private static bool HasTable(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'settings'";
        return (long)command.ExecuteScalar()! == 1;
    }
}
