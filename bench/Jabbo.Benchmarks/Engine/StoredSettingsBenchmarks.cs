using BenchmarkDotNet.Attributes;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Microsoft.Data.Sqlite;

namespace Jabbo.Benchmarks.Engine;

/// <summary>Stored-settings writes (what a frame pays) and reads beside a plain dictionary doing the same work.</summary>
[MemoryDiagnoser]
public class EngineStoredSettingsBenchmarks
{
    private readonly string[] _keys = Enumerable.Range(0, 64).Select(i => "key" + i).ToArray();
    private readonly Dictionary<string, object> _dictionary = new();
    private string _directory = null!;
    private SqliteStoredSettings _settings = null!;
    private SqliteStoredSettings _locked = null!;
    private SqliteConnection _holder = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _directory = Directory.CreateTempSubdirectory("jabbo-bench-").FullName;
        _settings = (SqliteStoredSettings)SqliteStoredSettings.Open(_directory);
        foreach (var key in _keys)
        {
            _settings.SetInt(key, 1);
            _dictionary[key] = 1;
        }
        // A second profile whose write lock another program holds for the whole run.
        _locked = (SqliteStoredSettings)SqliteStoredSettings.Open(Path.Combine(_directory, "locked"));
        _locked.SetInt("ready", 1);
        _locked.Flush(TimeSpan.FromSeconds(5));
        _holder = new SqliteConnection($"Data Source={_locked.Path};Pooling=False");
        _holder.Open();
        using var command = _holder.CreateCommand();
        command.CommandText = "BEGIN IMMEDIATE";
        command.ExecuteNonQuery();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _settings.Dispose();
        _holder.Dispose();
        _locked.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    [Benchmark]
    public void SqliteWrite()
    {
        var n = _n++;
        _settings.SetInt(_keys[n & 63], n);
    }

    /// <summary>A write and the wait until the writer thread has it on disk: how old a write can be and still be lost to a kill.</summary>
    [Benchmark]
    public bool SqliteWriteOnDisk()
    {
        var n = _n++;
        _settings.SetInt(_keys[n & 63], n);
        return _settings.Flush(TimeSpan.FromSeconds(5));
    }

    /// <summary>What a frame pays for a write while another program holds the file's write lock.</summary>
    [Benchmark]
    public void SqliteWriteWhileLocked()
    {
        var n = _n++;
        _locked.SetInt(_keys[n & 63], n);
    }

    [Benchmark]
    public int SqliteRead() => _settings.GetInt(_keys[_n++ & 63]);

    [Benchmark(Baseline = true)]
    public void DictionaryWrite()
    {
        var n = _n++;
        _dictionary[_keys[n & 63]] = n;
    }

    [Benchmark]
    public int DictionaryRead() => _dictionary.TryGetValue(_keys[_n++ & 63], out var v) && v is int i ? i : 0;
}

