using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Engine;
using Jabbo.Platform;

namespace Jabbo.Account.Links;

/// <summary>
/// The desktop's messaging service: registers the installation with the server for its token, then listens on the
/// server's event stream for as long as the game runs. Token and messages are handed to the game loop.
/// </summary>
public sealed class PushChannel : IDisposable
{
    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1), LastRetry = TimeSpan.FromMinutes(1);

    private readonly ServerConnection _connection;
    private readonly SynchronizationContext _gameLoop;
    private readonly CancellationTokenSource _stopping = new();
    private Task? _running;

    /// <param name="gameLoop">where <paramref name="tokenReceived"/> and <paramref name="messageReceived"/> run</param>
    public PushChannel(ServerConnection connection, SynchronizationContext gameLoop, Action<string> tokenReceived, Action<PushMessage> messageReceived)
    {
        _connection = connection;
        _gameLoop = gameLoop;
        TokenReceived = tokenReceived;
        MessageReceived = messageReceived;
    }

    private Action<string> TokenReceived { get; }
    private Action<PushMessage> MessageReceived { get; }

    /// <summary>Starts with the token this installation holds (none on its first run) and the last message it took.</summary>
    public void Start(string? knownToken, long lastMessageId) => _running ??= Task.Run(() => RunAsync(knownToken, lastMessageId));

    private async Task RunAsync(string? token, long lastId)
    {
        var retry = FirstRetry;
        while (!_stopping.IsCancellationRequested)
        {
            try
            {
                token = await RegisterAsync(token);
                var fresh = token;
                _gameLoop.Post(_ => TokenReceived(fresh), null);
                lastId = await ListenAsync(token, lastId, () => retry = FirstRetry);
            }
            catch (OperationCanceledException) when (_stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException or OperationCanceledException)
            {
                var line = $"push messages: {e.Message}; trying again in {retry.TotalSeconds:0} s";
                _gameLoop.Post(_ => Log.Info(line), null);
            }
            try { await Task.Delay(retry, _stopping.Token); }
            catch (OperationCanceledException) { return; }
            retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, LastRetry.Ticks));
        }
    }

    private async Task<string> RegisterAsync(string? known)
    {
        var reply = await _connection.PostJsonAsync("/push/v1/register", new JsonObject { ["token"] = known }, cancel: _stopping.Token);
        if (!reply.IsSuccess) throw new InvalidDataException($"the server refused the registration ({reply.Status})");
        return JsonNode.Parse(reply.Body)?["token"]?.GetValue<string>() is { Length: > 0 } token
            ? token
            : throw new InvalidDataException("the registration answer holds no token");
    }

    /// <summary>Reads messages until the stream ends; the id of the last one taken, to confirm on the next stream.</summary>
    private async Task<long> ListenAsync(string token, long lastId, Action connected)
    {
        using var answer = await _connection.OpenStreamAsync("/push/v1/stream", token,
            lastId > 0 ? lastId.ToString(CultureInfo.InvariantCulture) : null, _stopping.Token);
        // A token the server no longer knows is registered again, which gives a new one to upload.
        if (answer.StatusCode == HttpStatusCode.Unauthorized) throw new InvalidDataException("the server no longer knows this token");
        answer.EnsureSuccessStatusCode();
        connected();
        using var reader = new StreamReader(await answer.Content.ReadAsStreamAsync(_stopping.Token));
        string? data = null;
        while (await reader.ReadLineAsync(_stopping.Token) is { } line)
        {
            if (line.StartsWith("data:", StringComparison.Ordinal)) data = line[5..].TrimStart();
            else if (line.Length == 0 && data != null && Parse(data) is { } message)
            {
                data = null;
                if (message.Id <= lastId) continue;
                lastId = message.Id;
                _gameLoop.Post(_ => MessageReceived(message), null);
            }
        }
        throw new IOException("the server closed the message stream");
    }

    /// <summary>The message of one data line; none for a line that is not one, which is skipped.</summary>
    private static PushMessage? Parse(string data)
    {
        try
        {
            if (JsonNode.Parse(data) is not JsonObject json
                || !long.TryParse(Text(json, "id"), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return null;
            return new PushMessage(id, Text(json, "title") ?? "", Text(json, "body") ?? "", Text(json, "deep_link"));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Text(JsonObject json, string key) => json[key] is JsonValue v && v.TryGetValue(out string? text) ? text : null;

    public void Dispose()
    {
        _stopping.Cancel();
        try { _running?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _stopping.Dispose();
    }
}
