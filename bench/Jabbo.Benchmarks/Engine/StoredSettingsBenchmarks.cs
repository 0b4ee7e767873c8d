using BenchmarkDotNet.Attributes;
using Jabbo.Engine;
using Jabbo.Engine.Settings;

namespace Jabbo.Benchmarks.Engine;

/// <summary>Durable stored-settings writes and reads beside a plain dictionary doing the same work.</summary>
[MemoryDiagnoser]
public class EngineStoredSettingsBenchmarks
{
    private readonly string[] _keys = Enumerable.Range(0, 64).Select(i => "key" + i).ToArray();
    private readonly Dictionary<string, object> _dictionary = new();
    private string _directory = null!;
    private SqliteStoredSettings _settings = null!;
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
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _settings.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    [Benchmark]
    public void SqliteWrite()
    {
        var n = _n++;
        _settings.SetInt(_keys[n & 63], n);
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
