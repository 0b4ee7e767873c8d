using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Engine;
using Jabbo.Platform;
using Microsoft.Data.Sqlite;

namespace Jabbo.Analytics;

/// <summary>
/// The analytics client of our server. Each event gets an id when it is emitted and goes to the on-disk queue
/// first, with the user properties and user id of that moment; a worker sends the queue in batches, oldest first,
/// and removes a batch once the server has answered for it. A batch sent again after a lost answer is harmless,
/// since the server stores an id once. Retries back off while the server is out of reach.
/// </summary>
public sealed class UploadingAnalyticsService : IAnalyticsService, IDisposable
{
    public const int BatchSize = 100;
    /// <summary>The server refuses every event that carries a longer user property value.</summary>
    public const int MaxUserPropertyValueLength = 36;
    private const string UserIdState = "userId";
    private const string PropertyPrefix = "property:";

    private readonly ServerConnection _connection;
    private readonly string _path;
    private readonly TimeProvider _clock;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stopping = new();
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    private AnalyticsUploadQueue? _queue;
    private AnalyticsUploadQueue? _reader;
    private string? _userId;
    private Task? _worker;

    public UploadingAnalyticsService(ServerConnection connection, string databasePath, TimeProvider? clock = null)
    {
        _connection = connection;
        _path = databasePath;
        _clock = clock ?? TimeProvider.System;
    }

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, "analytics", "upload.db");

    /// <summary>How long the worker waits after an event for more to join the batch.</summary>
    public TimeSpan BatchDelay { get; init; } = TimeSpan.FromSeconds(1);
    /// <summary>The longest wait between tries while the server is out of reach.</summary>
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(30);

    public string ScreenViewEventName => "screen_view";
    public string ScreenNameParameterName => "screen_name";
    public string ScreenClassParameterName => "screen_class";

    /// <summary>Events still waiting for the server.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate) return Queue()?.Count ?? 0;
        }
    }

    /// <summary>Opens the queue and starts sending what an earlier run left in it.</summary>
    public void Start()
    {
        lock (_gate)
        {
            if (_worker != null || Queue() == null) return;
            _worker = Task.Run(() => UploadLoopAsync(_stopping.Token));
        }
    }

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
        var id = Guid.NewGuid().ToString("N");
        var values = new JsonObject();
        foreach (var p in parameters) values[p.Name] = ValueOf(p);
        lock (_gate)
        {
            // Opening the queue brings back the last run's user properties and user id, which this event carries.
            Queue();
            var body = new JsonObject
            {
                ["id"] = id,
                ["name"] = name,
                ["params"] = values,
                ["userProperties"] = new JsonObject(_userProperties.Select(pair => KeyValuePair.Create(pair.Key, (JsonNode?)pair.Value))),
                ["userId"] = _userId,
                ["clientTime"] = _clock.GetUtcNow().ToUnixTimeMilliseconds(),
            };
            Try(queue => queue.Add(id, body), "queue an event");
        }
        Start();
        _wake.Release();
    }

    public void SetUserProperty(string name, string value)
    {
        if (value.Length > MaxUserPropertyValueLength)
        {
            // Sent, it would get every later event refused; the value itself (an address, say) stays out of the log.
            Log.Warning($"the user property '{name}' is {value.Length} characters, over {MaxUserPropertyValueLength}, so it is left unset");
            lock (_gate)
            {
                _userProperties.Remove(name);
                Try(queue => queue.RemoveState(PropertyPrefix + name), "forget a user property");
            }
            return;
        }
        lock (_gate)
        {
            _userProperties[name] = value;
            Try(queue => queue.WriteState(PropertyPrefix + name, value), "keep a user property");
        }
    }

    public void SetUserId(string userId)
    {
        lock (_gate)
        {
            _userId = userId;
            Try(queue => queue.WriteState(UserIdState, userId), "keep the user id");
        }
    }

    private AnalyticsUploadQueue? Queue()
    {
        if (_queue != null) return _queue;
        try
        {
            _queue = new AnalyticsUploadQueue(_path);
            foreach (var (name, value) in _queue.ReadState())
            {
                if (name == UserIdState) _userId ??= value;
                else if (name.StartsWith(PropertyPrefix, StringComparison.Ordinal)) _userProperties.TryAdd(name[PropertyPrefix.Length..], value);
            }
        }
        catch (SqliteException e)
        {
            Log.Error($"analytics: cannot open the upload queue '{_path}': {e.Message}");
        }
        return _queue;
    }

    private void Try(Action<AnalyticsUploadQueue> change, string what)
    {
        if (Queue() is not { } queue) return;
        try { change(queue); }
        catch (SqliteException e) { Log.Error($"analytics: cannot {what}: {e.Message}"); }
    }

    private async Task UploadLoopAsync(CancellationToken stopping)
    {
        var retryDelay = TimeSpan.FromSeconds(1);
        var away = false;
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                _reader ??= new AnalyticsUploadQueue(_path);
                var (events, lastSeq) = _reader.Oldest(BatchSize);
                if (events.Count == 0)
                {
                    await _wake.WaitAsync(stopping).ConfigureAwait(false);
                    await Task.Delay(BatchDelay, stopping).ConfigureAwait(false);
                    continue;
                }
                var reply = await _connection.PostJsonAsync("/analytics/v1/batch", new JsonObject { ["events"] = new JsonArray([.. events]) }, null, stopping)
                    .ConfigureAwait(false);
                // Only a batch the server read and found malformed is dropped; anything else may pass later.
                if (!reply.IsSuccess && reply.Status is not (400 or 413 or 422)) throw new NetworkRequestFailedException($"the server answered HTTP {reply.Status}");
                ReportRefused(reply);
                _reader.RemoveThrough(lastSeq);
                if (away) Log.Info("analytics: the server answers again; the queue is being sent");
                away = false;
                retryDelay = TimeSpan.FromSeconds(1);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e) when (e is NetworkRequestFailedException or SqliteException)
            {
                // One line per outage; the tries back off meanwhile.
                if (!away) Log.Info($"analytics: events kept until the server answers ({e.Message})");
                away = true;
                try { await Task.Delay(retryDelay, stopping).ConfigureAwait(false); }
                catch (OperationCanceledException) { break; }
                retryDelay = TimeSpan.FromTicks(Math.Min(retryDelay.Ticks * 2, MaxRetryDelay.Ticks));
            }
        }
    }

    // A batch the server refused in part, or as a whole for a malformed body, cannot get better by resending.
    private static void ReportRefused(ServerReply reply)
    {
        if (!reply.IsSuccess)
        {
            Log.Error($"analytics: the server refused a batch (HTTP {reply.Status}); it is dropped");
            return;
        }
        try
        {
            if (JsonNode.Parse(reply.Body)?["refused"] is JsonArray { Count: > 0 } refused)
                Log.Warning($"analytics: the server refused {refused.Count} event(s): {refused.ToJsonString()}");
        }
        catch (JsonException) { }
    }

    private static JsonNode ValueOf(AnalyticsParameter p) => p.Kind switch
    {
        AnalyticsParameterKind.String => JsonValue.Create(p.StringValue ?? ""),
        AnalyticsParameterKind.Integer => JsonValue.Create(p.IntegerValue),
        _ => double.IsFinite(p.FloatingValue) ? JsonValue.Create(p.FloatingValue) : JsonValue.Create(p.FloatingValue.ToString(System.Globalization.CultureInfo.InvariantCulture)),
    };

    public void Dispose()
    {
        _stopping.Cancel();
        try { _worker?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        lock (_gate)
        {
            _queue?.Dispose();
            _queue = null;
        }
        _reader?.Dispose();
    }
}
