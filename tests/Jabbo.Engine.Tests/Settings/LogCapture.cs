/*
 * Records the log lines that contain a marker, from construction until disposal, and hands them
 * out by level.
 */
namespace Jabbo.Engine.Tests;

/// <summary>Collects log lines that mention a marker (a temp path), so parallel tests do not see each other's lines.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly string _marker;
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public LogCapture(string marker)
    {
        // Set before the sink is added, because a line may arrive from another thread at once.
        _marker = marker;
        Log.ConsoleEnabled = false;
        Log.AddSink(OnLine);
    }

    public IReadOnlyList<string> Errors => Of(LogLevel.Error);
    public IReadOnlyList<string> Warnings => Of(LogLevel.Warning);
    public IReadOnlyList<string> Infos => Of(LogLevel.Info);

    private List<string> Of(LogLevel level)
    {
        // Copied under the lock, so a caller can go through the result while other threads still
        // log.
        lock (_lines) return _lines.Where(l => l.Level == level).Select(l => l.Message).ToList();
    }

    public void Dispose() => Log.RemoveSink(OnLine);

    private void OnLine(LogLevel level, string message)
    {
        if (!message.Contains(_marker, StringComparison.Ordinal)) return;
        lock (_lines) _lines.Add((level, message));
    }
}
