using Microsoft.Data.Sqlite;

namespace Jabbo.Engine.Settings;

/// <summary>
/// Commits the store's writes on its own thread, so a frame never waits on the disk. Writes wait in memory, the
/// latest per key, and each wake-up commits everything waiting in one transaction; a commit that fails (locked,
/// read-only, disk full) keeps its writes and is retried, so nothing is lost while the process lives.
/// </summary>
internal sealed class SettingsWriter : IDisposable
{
    /// <summary>How long one attempt waits on a lock held by another program before it counts as failed.</summary>
    private const int BusySeconds = 1;
    private static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(1);
    /// <summary>How long closing the store waits for the last writes before it gives up on them.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(3);

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _commit;
    private readonly RepeatedFailureLog _failures;
    private readonly string _path;
    private readonly Thread _thread;
    private SettingsBatch _waiting = new();
    private long _queued;
    private long _committed;
    private bool _closing;

    public SettingsWriter(SqliteConnection connection, string path)
    {
        _connection = connection;
        _path = path;
        _failures = new RepeatedFailureLog($"stored settings '{path}'");
        _upsert = Prepare("INSERT INTO settings(key, kind, value) VALUES($key, $kind, $value) " +
                          "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value", "$key", "$kind", "$value");
        _delete = Prepare("DELETE FROM settings WHERE key = $key", "$key");
        _deleteAll = Prepare("DELETE FROM settings");
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _thread = new Thread(Run) { IsBackground = true, Name = "stored settings writer" };
        _thread.Start();
    }

    /// <summary>Queues one row: a value of its kind, or a delete when <paramref name="kind"/> is null.</summary>
    public void Write(string key, string? kind, object? value)
    {
        lock (_gate)
        {
            _waiting.Set(key, kind, value);
            _queued++;
            Monitor.PulseAll(_gate);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _waiting.Clear();
            _queued++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every write queued before the call is committed; false when that took longer than <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            var target = _queued;
            while (_committed < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    public void Dispose()
    {
        Flush(CloseWait);
        lock (_gate)
        {
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        // A commit under way finishes (or puts its rows back) before the thread ends.
        _thread.Join();
        if (_committed < _queued)
            Log.Error($"stored settings: {Math.Max(1, _waiting.Count)} changes could not be saved to '{_path}' before the game closed");
        foreach (var command in new[] { _upsert, _delete, _deleteAll, _begin, _commit }) command.Dispose();
        _connection.Dispose();
    }

    private void Run()
    {
        var retry = FirstRetry;
        while (true)
        {
            SettingsBatch batch;
            long version;
            lock (_gate)
            {
                while (_committed == _queued && !_closing) Monitor.Wait(_gate);
                if (_closing) return;
                batch = _waiting;
                version = _queued;
                _waiting = new SettingsBatch();
            }
            if (TryCommit(batch))
            {
                retry = FirstRetry;
                _failures.Succeeded("saving works again; every change that waited is saved");
                lock (_gate)
                {
                    _committed = version;
                    Monitor.PulseAll(_gate);
                }
                continue;
            }
            lock (_gate)
            {
                // Later writes win over the failed batch; it goes back in front of them.
                _waiting = batch.Then(_waiting);
                // New writes do not cut the pause short: they join the next attempt.
                var until = DateTime.UtcNow + retry;
                for (var left = retry; !_closing && left > TimeSpan.Zero; left = until - DateTime.UtcNow) Monitor.Wait(_gate, left);
            }
            retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, LastRetry.Ticks));
        }
    }

    private bool TryCommit(SettingsBatch batch)
    {
        try
        {
            _begin.ExecuteNonQuery();
            try
            {
                if (batch.ClearsFirst) _deleteAll.ExecuteNonQuery();
                foreach (var (key, row) in batch.Rows)
                {
                    if (row.Kind == null)
                    {
                        _delete.Parameters[0].Value = key;
                        _delete.ExecuteNonQuery();
                        continue;
                    }
                    _upsert.Parameters[0].Value = key;
                    _upsert.Parameters[1].Value = row.Kind;
                    _upsert.Parameters[2].Value = row.Value;
                    _upsert.ExecuteNonQuery();
                }
                _commit.ExecuteNonQuery();
                return true;
            }
            catch
            {
                if (SQLitePCL.raw.sqlite3_get_autocommit(_connection.Handle) == 0)
                    SettingsDatabase.Execute(_connection, "ROLLBACK");
                throw;
            }
        }
        catch (Exception e)
        {
            _failures.Failed(FailureKind(e), $"cannot save ({e.Message}); changes are kept and saved once it works again");
            return false;
        }
    }

    private static string FailureKind(Exception e) => e is not SqliteException sqlite ? e.GetType().Name : (sqlite.SqliteErrorCode & 0xFF) switch
    {
        5 or 6 => "locked",
        8 => "read-only",
        13 => "disk full",
        10 => "disk error",
        _ => $"error {sqlite.SqliteErrorCode}",
    };

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.CommandTimeout = BusySeconds;
        foreach (var name in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }
}
