namespace Jabbo.Engine.Settings;

/// <summary>
/// The persistent key/value store of integers, floats and strings. A read takes a default; a write is durable
/// before the call returns. Reading a key with another kind than it was written with yields the default.
/// </summary>
public interface IStoredSettings
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
}
