using System.Buffers;
using System.Text.Json;
using Jabbo.Engine;

namespace Jabbo.Analytics;

/// <summary>
/// An analytics service that appends every event, user property and user id as one JSON line to a file under
/// the data folder; it stands in for an uploading client while there is none. Each line is one append, written
/// through at once; a last line torn by a crash or a full disk is cut when the file is opened again.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService, IDisposable
{
    /// <summary>Where the sink lives, relative to the player's data folder.</summary>
    public static readonly string RelativePath = Path.Combine("analytics", "events.jsonl");

    private readonly TimeProvider _clock;
    private readonly ArrayBufferWriter<byte> _line = new();
    private readonly RepeatedFailureLog _failures;
    private AppendOnlyFile? _file;

    public JsonLinesAnalyticsService(string path, TimeProvider? clock = null)
    {
        FilePath = path;
        _clock = clock ?? TimeProvider.System;
        _failures = new RepeatedFailureLog($"analytics: '{path}'");
    }

    public static JsonLinesAnalyticsService InDataDirectory(string dataDirectory) =>
        new(Path.Combine(dataDirectory, RelativePath));

    public string FilePath { get; }
    public bool IsOpen => _file != null;

    public string ScreenViewEventName => "screen_view";
    public string ScreenNameParameterName => "screen_name";
    public string ScreenClassParameterName => "screen_class";

    /// <summary>Opens (creating it if needed) the file for appending; false, logged, when that is not possible.</summary>
    public bool Open()
    {
        if (_file != null) return true;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            CutTornTail();
            _file = AppendOnlyFile.Open(FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"analytics: cannot open '{FilePath}': {e.Message}");
            return false;
        }
    }

    // A line without its newline was cut short; what follows it would be glued onto it and both lost.
    private void CutTornTail()
    {
        if (!File.Exists(FilePath)) return;
        using var file = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        if (file.Length == 0) return;
        var end = file.Length;
        var chunk = new byte[4096];
        for (var at = end; at > 0;)
        {
            var start = Math.Max(0, at - chunk.Length);
            file.Position = start;
            file.ReadExactly(chunk, 0, (int)(at - start));
            var newline = Array.LastIndexOf(chunk, (byte)'\n', (int)(at - start) - 1);
            if (newline >= 0 || start == 0)
            {
                var keep = newline >= 0 ? start + newline + 1 : 0;
                if (keep == end) return;
                file.SetLength(keep);
                Log.Warning($"analytics: cut a torn last line of {end - keep} bytes from '{FilePath}'");
                return;
            }
            at = start;
        }
    }

    public void LogEvent(string name, AnalyticsParameter[] parameters) => WriteLine(json =>
    {
        json.WriteString("event", name);
        json.WriteStartObject("params");
        foreach (var p in parameters)
        {
            switch (p.Kind)
            {
                case AnalyticsParameterKind.String: json.WriteString(p.Name, p.StringValue ?? ""); break;
                case AnalyticsParameterKind.Integer: json.WriteNumber(p.Name, p.IntegerValue); break;
                default: WriteFloating(json, p.Name, p.FloatingValue); break;
            }
        }
        json.WriteEndObject();
    });

    public void SetUserProperty(string name, string value) => WriteLine(json =>
    {
        json.WriteString("user_property", name);
        json.WriteString("value", value);
    });

    public void SetUserId(string userId) => WriteLine(json => json.WriteString("user_id", userId));

    // JSON has no NaN or infinity; they go as text rather than breaking the line.
    private static void WriteFloating(Utf8JsonWriter json, string name, double value)
    {
        if (double.IsFinite(value)) json.WriteNumber(name, value);
        else json.WriteString(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void WriteLine(Action<Utf8JsonWriter> body)
    {
        if (_file == null) return;
        try
        {
            _line.ResetWrittenCount();
            using (var json = new Utf8JsonWriter(_line))
            {
                json.WriteStartObject();
                json.WriteString("utc", _clock.GetUtcNow().UtcDateTime);
                body(json);
                json.WriteEndObject();
            }
            _line.Write("\n"u8);
            _file.Write(_line.WrittenSpan);
            _failures.Succeeded("writing works again");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            _failures.Failed(e.GetType().Name, $"cannot write: {e.Message}");
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
