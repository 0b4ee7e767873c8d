namespace Jabbo.Engine;

/// <summary>
/// Logs a failure that may repeat many times a second (a locked or read-only file, a full disk) without flooding
/// the log: the first failure of each kind is written in full, later ones are counted and the count is written
/// now and then, and the first success after failures says so once. Safe to use from any thread.
/// </summary>
public sealed class RepeatedFailureLog(string subject, TimeSpan? countInterval = null, TimeProvider? clock = null)
{
    public static readonly TimeSpan DefaultCountInterval = TimeSpan.FromMinutes(1);

    private readonly TimeSpan _interval = countInterval ?? DefaultCountInterval;
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly Dictionary<string, int> _unreported = new(StringComparer.Ordinal);
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private DateTimeOffset _lastCount;
    private bool _failing;

    /// <summary>One failure of <paramref name="kind"/>; <paramref name="message"/> is written only for the first of its kind.</summary>
    public void Failed(string kind, string message)
    {
        string? line = null;
        lock (_seen)
        {
            _failing = true;
            var now = _clock.GetUtcNow();
            if (_seen.Add(kind))
            {
                line = $"{subject}: {message}";
                if (_unreported.Count == 0) _lastCount = now;
            }
            else
            {
                _unreported[kind] = _unreported.GetValueOrDefault(kind) + 1;
                if (now - _lastCount >= _interval) line = $"{subject}: still failing, {TakeCounts(now)} since the last report";
            }
        }
        if (line != null) Log.Error(line);
    }

    /// <summary>The operation worked; after failures this is said once, with what was not yet counted.</summary>
    public void Succeeded(string message)
    {
        string line;
        lock (_seen)
        {
            if (!_failing) return;
            _failing = false;
            var counts = _unreported.Count > 0 ? $" (after {TakeCounts(_clock.GetUtcNow())})" : "";
            _seen.Clear();
            line = $"{subject}: {message}{counts}";
        }
        Log.Info(line);
    }

    private string TakeCounts(DateTimeOffset now)
    {
        var text = string.Join(", ", _unreported.Select(p => $"{p.Value} more '{p.Key}' failures"));
        _unreported.Clear();
        _lastCount = now;
        return text;
    }
}
