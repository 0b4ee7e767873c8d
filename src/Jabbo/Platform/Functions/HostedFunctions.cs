using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Platform.Auth;

namespace Jabbo.Platform.Functions;

/// <summary>
/// The remote-functions client of one hosted app: <c>POST /functions/{name}</c> with <c>{"data":…}</c>, the
/// signed-in user's ID token when there is one, and the answer's "result" back. Error answers throw
/// <see cref="FunctionsException"/>; an unreachable server throws <see cref="NetworkRequestFailedException"/>.
/// </summary>
public sealed class HostedFunctions
{
    private readonly ServerConnection _connection;
    private readonly HostedAuth _auth;

    internal HostedFunctions(ServerConnection connection, HostedAuth auth) => (_connection, _auth) = (connection, auth);

    /// <summary>Calls a function with the keys in the order given; the result is the answer's "result" value.</summary>
    public async Task<JsonNode?> CallAsync(string name, IEnumerable<KeyValuePair<string, object?>> data, CancellationToken cancel = default)
    {
        var payload = new JsonObject();
        foreach (var (key, value) in data) payload[key] = JsonValueOf(value);
        string? token;
        try { token = await _auth.GetIdTokenAsync(cancel).ConfigureAwait(false); }
        catch (AuthException) { token = null; }
        var reply = await _connection.PostJsonAsync("/functions/" + Uri.EscapeDataString(name), new JsonObject { ["data"] = payload }, token, cancel)
            .ConfigureAwait(false);
        JsonNode? answer;
        try { answer = JsonNode.Parse(reply.Body); }
        catch (JsonException e) { throw new FunctionsException($"{name}: the answer (HTTP {reply.Status}) is not JSON", e); }
        if (!reply.IsSuccess || answer?["error"] is JsonObject)
        {
            var error = answer?["error"];
            throw new FunctionsException(Text(error?["status"]) ?? "INTERNAL", Text(error?["message"]) ?? $"{name}: HTTP {reply.Status}");
        }
        return answer is JsonObject envelope ? envelope["result"] : throw new FunctionsException($"{name}: the answer is not an object");
    }

    private static string? Text(JsonNode? node) => node is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;

    private static JsonNode? JsonValueOf(object? value) => value switch
    {
        null => null,
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        double d => JsonValue.Create(d),
        _ => throw new ArgumentException($"a remote function takes text, bool or numbers, not {value.GetType().Name}", nameof(value)),
    };
}
