/*
 * Keeps two sets of values apart so that a fetch never changes what callers read: FetchAsync parks
 * its result in _fetched, and ActivateAsync swaps it into _active, which GetValue and Keys read.
 * The constructor fills _active from disk, and activation writes it back. The entity tag moves
 * with the fetch rather than the activation, so it can be ahead of _active until ActivateAsync
 * runs. Nothing here locks these fields.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Engine;

namespace Jabbo.Platform.RemoteConfig;

/// <summary>
/// Remote configuration of one hosted app: fetch from the server (with its entity tag, so an unchanged set costs a
/// 304), activate what was fetched, and read values with their source. The activated set and its tag are kept on
/// disk, so an offline start reads the last values.
/// </summary>
public sealed class HostedRemoteConfig
{
    private readonly ServerConnection _connection;
    private readonly string _storePath;
    private readonly TimeProvider _clock;
    private readonly string _appVersion;
    private readonly string _instanceId;
    private Dictionary<string, ConfigValue> _active = new(StringComparer.Ordinal);
    /// <summary>
    /// Null when no set waits for activation.
    /// </summary>
    private Dictionary<string, ConfigValue>? _fetched;
    /// <summary>
    /// Belongs to _fetched while a set waits there, otherwise to _active.
    /// </summary>
    private string? _etag;
    private DateTimeOffset _lastFetch = DateTimeOffset.MinValue;

    internal HostedRemoteConfig(ServerConnection connection, string storePath, TimeProvider clock, string appVersion, string instanceId)
    {
        _connection = connection;
        _storePath = storePath;
        _clock = clock;
        _appVersion = appVersion;
        _instanceId = instanceId;
        Info = new ConfigFetchInfo(LastFetchStatus.Pending, DateTime.MinValue);
        Load();
    }

    public ConfigFetchInfo Info { get; private set; }

    /// <summary>The language and country the server may pick values for; sent with each fetch.</summary>
    public string? Language { get; set; }
    public string? Country { get; set; }

    /// <summary>
    /// A view of the current set; activation replaces the dictionary, so a collection obtained
    /// earlier keeps showing the old keys.
    /// </summary>
    public IReadOnlyCollection<string> Keys => _active.Keys;

    /// <summary>
    /// Entries never yields StaticValue, so that source tells a missing key from a held value that
    /// is empty.
    /// </summary>
    public ConfigValue GetValue(string key) =>
        _active.TryGetValue(key, out var value) ? value : new ConfigValue("", ValueSource.StaticValue);

    /// <summary>Fetches unless the last successful fetch is younger than <paramref name="cacheExpiration"/>; failures are recorded in <see cref="Info"/>.</summary>
    public async Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancel = default)
    {
        // With a limit of 12 hours, a success 3 hours ago returns here and one exactly 12 hours
        // old fetches again. After a failure, or in a new run where the status is still Pending,
        // the age is not considered.
        if (Info.LastFetchStatus == LastFetchStatus.Success && _clock.GetUtcNow() - _lastFetch < cacheExpiration) return;
        try
        {
            var reply = await _connection.PostJsonAsync("/remoteconfig/v1/fetch", Request(), null, cancel, _etag);
            // A 304 confirms the set the tag belongs to: a waiting set is kept, otherwise the
            // active one is copied so activation still succeeds. On a success status the entries
            // are parsed before either field is assigned, so a malformed body leaves the old set
            // and tag paired.
            if (reply.Status == 304) _fetched ??= new Dictionary<string, ConfigValue>(_active);
            else if (reply.IsSuccess) (_fetched, _etag) = (Entries(JsonNode.Parse(reply.Body)?["entries"]?.AsObject()), reply.ETag);
            else throw new InvalidDataException($"HTTP {reply.Status}");
            _lastFetch = _clock.GetUtcNow();
            Info = new ConfigFetchInfo(LastFetchStatus.Success, _lastFetch.UtcDateTime);
        }
        catch (Exception e) when (e is NetworkRequestFailedException or JsonException or InvalidOperationException or InvalidDataException)
        {
            // Cancellation by the caller is not caught and leaves Info as it was.
            Log.Warning($"remote config: fetch failed: {e.Message}");
            Info = new ConfigFetchInfo(LastFetchStatus.Failure, _clock.GetUtcNow().UtcDateTime);
        }
    }

    /// <summary>Makes the fetched values the active ones; false when nothing new was fetched.</summary>
    public Task<bool> ActivateAsync()
    {
        if (_fetched == null) return Task.FromResult(false);
        _active = _fetched;
        _fetched = null;
        // Must follow the swap, because it writes _active with the tag that now matches it.
        Save();
        return Task.FromResult(true);
    }

    private JsonObject Request() => new()
    {
        ["appVersion"] = _appVersion,
        ["language"] = Language,
        ["country"] = Country,
        ["instanceId"] = _instanceId,
    };

    private static Dictionary<string, ConfigValue> Entries(JsonObject? entries)
    {
        var values = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
        // A reply without entries counts as an empty set, and activating it drops the previous
        // values.
        if (entries == null) return values;
        foreach (var (key, entry) in entries)
        {
            // A value that is not a string throws InvalidOperationException, which both callers
            // catch.
            var text = entry?["value"]?.GetValue<string>() ?? "";
            var source = entry?["source"]?.GetValue<string>() == "default" ? ValueSource.DefaultValue : ValueSource.RemoteValue;
            values[key] = new ConfigValue(text, source);
        }
        return values;
    }

    private void Load()
    {
        try
        {
            if (!File.Exists(_storePath)) return;
            var json = JsonNode.Parse(File.ReadAllText(_storePath))!.AsObject();
            // Read before the tag: if the entries fail, the tag stays null and the next fetch asks
            // for the full set.
            _active = Entries(json["entries"]?.AsObject());
            _etag = json["etag"]?.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NullReferenceException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"remote config: the kept values in '{_storePath}' cannot be read ({e.Message}); starting without them");
        }
    }

    private void Save()
    {
        var entries = new JsonObject();
        foreach (var (key, value) in _active)
            entries[key] = new JsonObject { ["value"] = value.StringValue, ["source"] = value.Source == ValueSource.DefaultValue ? "default" : "server" };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_storePath))!);
            // Writing beside the target and then moving keeps the old file whole if the write
            // fails midway.
            var side = _storePath + ".tmp";
            File.WriteAllText(side, new JsonObject { ["etag"] = _etag, ["entries"] = entries }.ToJsonString());
            File.Move(side, _storePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the disk copy is lost; the new values stay active for this run.
            Log.Warning($"remote config: cannot keep the values in '{_storePath}': {e.Message}");
        }
    }
}
