using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Jabbo.Analytics;

/// <summary>
/// The on-disk queue of events waiting for the server (SQLite, WAL): an event is on disk before the call that
/// emitted it returns, so a killed game loses nothing, and it leaves only once the server has taken it. The user
/// properties and user id are kept beside it, so events after a restart carry them as before.
/// </summary>
internal sealed class AnalyticsUploadQueue : IDisposable
{
    private readonly SqliteConnection _connection;

    public AnalyticsUploadQueue(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _connection.Open();
        Execute("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;");
        Execute("""
            CREATE TABLE IF NOT EXISTS events(seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, body TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS state(name TEXT PRIMARY KEY, value TEXT NOT NULL);
            """);
    }

    public void Add(string id, JsonObject body)
    {
        using var command = Command("INSERT OR IGNORE INTO events(id, body) VALUES ($id, $body)");
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$body", body.ToJsonString());
        command.ExecuteNonQuery();
    }

    /// <summary>The oldest events, in emission order, with the sequence number of the last one.</summary>
    public (List<JsonNode> Events, long LastSeq) Oldest(int count)
    {
        using var command = Command("SELECT seq, body FROM events ORDER BY seq LIMIT $count");
        command.Parameters.AddWithValue("$count", count);
        using var reader = command.ExecuteReader();
        var events = new List<JsonNode>();
        long last = 0;
        while (reader.Read())
        {
            last = reader.GetInt64(0);
            if (JsonNode.Parse(reader.GetString(1)) is { } body) events.Add(body);
        }
        return (events, last);
    }

    public void RemoveThrough(long seq)
    {
        using var command = Command("DELETE FROM events WHERE seq <= $seq");
        command.Parameters.AddWithValue("$seq", seq);
        command.ExecuteNonQuery();
    }

    public int Count
    {
        get
        {
            using var command = Command("SELECT COUNT(*) FROM events");
            return Convert.ToInt32(command.ExecuteScalar());
        }
    }

    public Dictionary<string, string> ReadState()
    {
        using var command = Command("SELECT name, value FROM state");
        using var reader = command.ExecuteReader();
        var state = new Dictionary<string, string>(StringComparer.Ordinal);
        while (reader.Read()) state[reader.GetString(0)] = reader.GetString(1);
        return state;
    }

    public void WriteState(string name, string value)
    {
        using var command = Command("INSERT INTO state(name, value) VALUES ($name, $value) ON CONFLICT(name) DO UPDATE SET value = excluded.value");
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$value", value);
        command.ExecuteNonQuery();
    }

    public void RemoveState(string name)
    {
        using var command = Command("DELETE FROM state WHERE name = $name");
        command.Parameters.AddWithValue("$name", name);
        command.ExecuteNonQuery();
    }

    private SqliteCommand Command(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private void Execute(string sql)
    {
        using var command = Command(sql);
        command.ExecuteNonQuery();
    }

    public void Dispose() => _connection.Dispose();
}
