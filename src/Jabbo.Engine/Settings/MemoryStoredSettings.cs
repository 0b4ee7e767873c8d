namespace Jabbo.Engine.Settings;

/// <summary>Stored settings held in memory only: for tests and for a profile whose database could not be used or written.</summary>
public sealed class MemoryStoredSettings : IStoredSettings
{
    private readonly Dictionary<string, object> _values;

    public MemoryStoredSettings() => _values = new(StringComparer.Ordinal);

    /// <summary>Starts from values read elsewhere (ints, floats and strings), such as a profile that cannot be written.</summary>
    internal MemoryStoredSettings(Dictionary<string, object> values) => _values = values;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value ?? throw new ArgumentNullException(nameof(value));
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
}
