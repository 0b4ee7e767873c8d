using Microsoft.Data.Sqlite;

namespace Jabbo.Engine.Settings;

/// <summary>
/// Stored settings in one SQLite file per profile (<c>settings.db</c>, WAL). Every write is committed before the
/// call returns, so a killed process keeps everything it was told; reads come from a copy kept in memory.
/// </summary>
public sealed class SqliteStoredSettings : IStoredSettings, IDisposable
{
    public const string FileName = "settings.db";
    internal const int BusySeconds = 5;

    private const string KindInt = "int";
    private const string KindFloat = "float";
    private const string KindString = "string";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    private SqliteStoredSettings(string path)
    {
        Path = path;
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, which blocks moving a bad file aside.
            Pooling = false,
            // A profile held by another running game fails after this many seconds instead of hanging start-up.
            DefaultTimeout = BusySeconds,
        }.ToString());
        try
        {
            _connection.Open();
            CheckIntegrity();
            Execute("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
            Execute("CREATE TABLE IF NOT EXISTS settings(key TEXT PRIMARY KEY, kind TEXT, value)");
            LoadValues();
            _upsert = Prepare("INSERT INTO settings(key, kind, value) VALUES($key, $kind, $value) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value", "$key", "$kind", "$value");
            _delete = Prepare("DELETE FROM settings WHERE key = $key", "$key");
            _deleteAll = Prepare("DELETE FROM settings");
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    public string Path { get; }

    /// <summary>
    /// Opens <c>settings.db</c> in the data folder. A file that is damaged or not a database is moved aside and a
    /// fresh one made; a file that is only locked or unwritable is left as it is and, like a folder where no file
    /// can be made, the settings live in memory for this run. Either way the game starts.
    /// </summary>
    public static IStoredSettings Open(string dataDirectory)
    {
        var path = System.IO.Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            return new SqliteStoredSettings(path);
        }
        catch (Exception first) when (IsDamage(first))
        {
            try
            {
                var aside = MoveAside(path);
                var fresh = new SqliteStoredSettings(path);
                Log.Error($"stored settings: '{path}' could not be used ({first.Message}); moved it to '{aside}' and started with defaults");
                return fresh;
            }
            catch (Exception second)
            {
                Log.Error($"stored settings: '{path}' could not be used ({first.Message}) nor replaced ({second.Message}); settings are kept in memory for this run");
                return new MemoryStoredSettings();
            }
        }
        catch (Exception e)
        {
            Log.Error($"stored settings: '{path}' could not be opened ({e.Message}); settings are kept in memory for this run");
            return new MemoryStoredSettings();
        }
    }

    // Only a damaged or foreign file is moved aside: a busy or read-only one still holds good settings.
    private static bool IsDamage(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Write(key, KindInt, value, value);
    // SQLite keeps NaN as NULL; a float row with NULL reads back as NaN.
    public void SetFloat(string key, float value) => Write(key, KindFloat, float.IsNaN(value) ? DBNull.Value : (double)value, value);
    public void SetString(string key, string value) => Write(key, KindString, value ?? throw new ArgumentNullException(nameof(value)), value);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
        _delete.Parameters[0].Value = key;
        Run(_delete, key);
    }

    public void DeleteAll()
    {
        _values.Clear();
        Run(_deleteAll, "*");
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }

    private void Write(string key, string kind, object stored, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The copy in memory changes even when the disk refuses, so this run stays consistent with what it was told.
        _values[key] = value;
        _upsert.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = kind;
        _upsert.Parameters[2].Value = stored;
        Run(_upsert, key);
    }

    private void Run(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Error($"stored settings: could not write '{key}' to '{Path}': {e.Message}");
        }
    }

    private void CheckIntegrity()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        var result = command.ExecuteScalar() as string;
        if (result != "ok") throw new InvalidDataException($"integrity check failed: {result}");
    }

    private void LoadValues()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM settings";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.IsDBNull(1) ? null : reader.GetString(1);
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
            if (typed != null) _values[key] = typed;
            else Log.Warning($"stored settings: ignored '{key}' in '{Path}' (kind '{kind}' with a {value.GetType().Name} value)");
        }
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }

    /// <summary>Renames the bad file and its journal files to <c>settings.db.corrupt-&lt;timestamp&gt;</c>, kept for inspection.</summary>
    private static string MoveAside(string path)
    {
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
        File.Move(path, aside);
        // A stale journal would be replayed into the fresh file.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }
}
