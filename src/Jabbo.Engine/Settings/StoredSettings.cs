namespace Jabbo.Engine.Settings;

/// <summary>Shortcuts to the running host's stored settings, for game code.</summary>
public static class StoredSettings
{
    private static IStoredSettings Store => GameHost.Current.Settings;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>
    /// Reads an int that only makes sense within <paramref name="min"/>..<paramref name="max"/> (a level, a balance):
    /// a stored value outside is read into range, warned about and stored back in range, so it is warned about once.
    /// </summary>
    public static int GetIntInRange(string key, int defaultValue, int min, int max = int.MaxValue)
    {
        var value = Store.GetInt(key, defaultValue);
        if (value >= min && value <= max) return value;
        var inRange = Math.Clamp(value, min, Math.Max(min, max));
        Log.Warning($"stored settings: '{key}' held {value}, outside {min}..{max}; read as {inRange}");
        Store.SetInt(key, inRange);
        return inRange;
    }
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
}
