using System.Text;
using System.Text.Json;
using Jabbo.Engine;

namespace Jabbo.Analytics;

/// <summary>
/// An analytics service that appends every event, user property and user id as one JSON line to a file under
/// the data folder; it stands in for an uploading client while there is none. Lines are flushed as written.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService, IDisposable
{
    /// <summary>Where the sink lives, relative to the player's data folder.</summary>
    public static readonly string RelativePath = Path.Combine("analytics", "events.jsonl");

    private readonly TimeProvider _clock;
    private StreamWriter? _writer;

    public JsonLinesAnalyticsService(string path, TimeProvider? clock = null)
    {
        FilePath = path;
        _clock = clock ?? TimeProvider.System;
    }

    public static JsonLinesAnalyticsService InDataDirectory(string dataDirectory) =>
        new(Path.Combine(dataDirectory, RelativePath));

    public string FilePath { get; }
    public bool IsOpen => _writer != null;

    public string ScreenViewEventName => "screen_view";
    public string ScreenNameParameterName => "screen_name";
    public string ScreenClassParameterName => "screen_class";

    /// <summary>Opens (creating it if needed) the file for appending; false, logged, when that is not possible.</summary>
    public bool Open()
    {
        if (_writer != null) return true;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"analytics: cannot open '{FilePath}': {e.Message}");
            return false;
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
        if (_writer == null) return;
        try
        {
            var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("utc", _clock.GetUtcNow().UtcDateTime);
                body(json);
                json.WriteEndObject();
            }
            _writer.WriteLine(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Log.Error($"analytics: cannot write to '{FilePath}': {e.Message}");
        }
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
