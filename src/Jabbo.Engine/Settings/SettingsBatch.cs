namespace Jabbo.Engine.Settings;

/// <summary>Writes waiting for one commit: the latest row per key (a null kind deletes it), after an optional clear of every row.</summary>
internal sealed class SettingsBatch
{
    private readonly Dictionary<string, (string? Kind, object? Value)> _rows = new(StringComparer.Ordinal);

    public bool ClearsFirst { get; private set; }
    public IReadOnlyDictionary<string, (string? Kind, object? Value)> Rows => _rows;
    public int Count => _rows.Count + (ClearsFirst ? 1 : 0);

    public void Set(string key, string? kind, object? value) => _rows[key] = (kind, value);

    public void Clear()
    {
        _rows.Clear();
        ClearsFirst = true;
    }

    /// <summary>This batch followed by <paramref name="later"/>: the later row of a key wins, a later clear drops this batch.</summary>
    public SettingsBatch Then(SettingsBatch later)
    {
        if (later.ClearsFirst) return later;
        foreach (var (key, row) in later._rows) _rows[key] = row;
        return this;
    }
}
