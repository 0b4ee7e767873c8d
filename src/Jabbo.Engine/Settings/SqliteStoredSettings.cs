using Microsoft.Data.Sqlite;

namespace Jabbo.Engine.Settings;

/// <summary>
/// Stored settings in one SQLite file per profile (<c>settings.db</c>, WAL). Reads and writes use a copy in memory,
/// so a frame never waits on the disk; a writer thread commits each write within moments, so a killed process
/// keeps everything but its last moments, and a locked, read-only or full disk delays writes without losing them.
/// </summary>
public sealed class SqliteStoredSettings : IStoredSettings, IDisposable
{
    public const string FileName = "settings.db";
    internal const int BusySeconds = 5;

    private readonly Dictionary<string, object> _values;
    private readonly SettingsWriter _writer;

    private SqliteStoredSettings(string path, SqliteConnection connection)
    {
        Path = path;
        try { _values = SettingsDatabase.Load(connection, Warn); }
        catch
        {
            connection.Dispose();
            throw;
        }
        _writer = new SettingsWriter(connection, path);
    }

    public string Path { get; }

    /// <summary>
    /// Opens <c>settings.db</c> in the data folder. A file that is damaged or not a settings database is moved aside
    /// and a fresh one made; a file or folder that cannot be written is read and played from, unsaved; a file that
    /// is locked, or a folder where no file can be made, leaves the settings in memory for this run. The game starts.
    /// </summary>
    public static IStoredSettings Open(string dataDirectory)
    {
        var path = System.IO.Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            return new SqliteStoredSettings(path, SettingsDatabase.OpenWritable(path, BusySeconds));
        }
        catch (Exception first) when (SettingsDatabase.IsDamage(first))
        {
            try
            {
                var aside = SettingsDatabase.MoveAside(path);
                var fresh = new SqliteStoredSettings(path, SettingsDatabase.OpenWritable(path, BusySeconds));
                Log.Error($"stored settings: '{path}' could not be used ({first.Message}); moved it to '{aside}' and started with defaults");
                return fresh;
            }
            catch (Exception second)
            {
                Log.Error($"stored settings: '{path}' could not be used ({first.Message}) nor replaced ({second.Message}); settings are kept in memory for this run");
                return new MemoryStoredSettings();
            }
        }
        catch (Exception e) when (SettingsDatabase.IsReadOnly(e) && !Directory.Exists(path))
        {
            return OpenUnsaved(path, e);
        }
        catch (Exception e)
        {
            Log.Error($"stored settings: '{path}' could not be opened ({e.Message}); settings are kept in memory for this run");
            return new MemoryStoredSettings();
        }
    }

    private static IStoredSettings OpenUnsaved(string path, Exception why)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"stored settings: no profile can be made in '{System.IO.Path.GetDirectoryName(path)}' ({why.Message}); playing on defaults, progress will not be saved");
            return new MemoryStoredSettings();
        }
        try
        {
            var values = SettingsDatabase.ReadOnly(path, message => Log.Warning($"stored settings: {message} in '{path}'"));
            Log.Warning($"stored settings: '{path}' cannot be written ({why.Message}); playing from the stored profile, progress will not be saved");
            return new MemoryStoredSettings(values);
        }
        catch (Exception e)
        {
            Log.Error($"stored settings: '{path}' can be neither written ({why.Message}) nor read ({e.Message}); settings are kept in memory for this run");
            return new MemoryStoredSettings();
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Write(key, SettingsDatabase.KindInt, value, value);
    // SQLite keeps NaN as NULL; a float row with NULL reads back as NaN.
    public void SetFloat(string key, float value) => Write(key, SettingsDatabase.KindFloat, float.IsNaN(value) ? DBNull.Value : (double)value, value);
    public void SetString(string key, string value) => Write(key, SettingsDatabase.KindString, value ?? throw new ArgumentNullException(nameof(value)), value);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
        _writer.Write(key, null, null);
    }

    public void DeleteAll()
    {
        _values.Clear();
        _writer.DeleteAll();
    }

    /// <summary>Waits until every write made so far is on disk; false if that did not happen within <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout) => _writer.Flush(timeout);

    /// <summary>Saves what is still waiting (for a few seconds at most) and closes the file.</summary>
    public void Dispose() => _writer.Dispose();

    private void Write(string key, string kind, object stored, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _writer.Write(key, kind, stored);
    }

    private void Warn(string message) => Log.Warning($"stored settings: {message} in '{Path}'");
}
