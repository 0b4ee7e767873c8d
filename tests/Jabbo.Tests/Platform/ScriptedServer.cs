using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Jabbo.Tests.Platform;

/// <summary>
/// Answers the client's HTTP requests by path, as the server would, and keeps every request in order; it can be
/// switched off (connections refused) or held (answers wait) to show how the client copes.
/// </summary>
internal sealed class ScriptedServer : HttpMessageHandler
{
    public sealed record Request(string Method, string Path, string Query, JsonNode? Body, string? Bearer, string? IfNoneMatch);

    private readonly Dictionary<string, Func<Request, Task<(int Status, string Body)>>> _routes = new();
    private readonly List<Request> _requests = new();

    public static readonly Uri Address = new("http://127.0.0.1:9/");

    public bool Down { get; set; }
    /// <summary>While set, answers wait until it completes.</summary>
    public TaskCompletionSource? Hold { get; set; }

    public IReadOnlyList<Request> Requests
    {
        get
        {
            lock (_requests) return _requests.ToArray();
        }
    }

    public IEnumerable<string> Paths => Requests.Select(r => r.Path);

    public void On(string path, Func<Request, (int Status, string Body)> answer) => _routes[path] = request => Task.FromResult(answer(request));

    /// <summary>A route whose answer comes later, while the client's other requests go on.</summary>
    public void On(string path, Func<Request, Task<(int Status, string Body)>> answer) => _routes[path] = answer;

    public void On(string path, int status, string body) => On(path, _ => (status, body));

    /// <summary>A callable function that answers <c>{"result": result}</c>.</summary>
    public void Function(string name, JsonNode? result) => On("/functions/" + name, 200, new JsonObject { ["result"] = result }.ToJsonString());

    public void Function(string name, string response) => Function(name, new JsonObject { ["response"] = response });

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage message, CancellationToken cancel)
    {
        var body = message.Content == null ? null : JsonNode.Parse(await message.Content.ReadAsStringAsync(cancel));
        var request = new Request(message.Method.Method, message.RequestUri!.AbsolutePath, message.RequestUri.Query, body,
            message.Headers.Authorization?.Parameter, message.Headers.TryGetValues("If-None-Match", out var tags) ? tags.First() : null);
        lock (_requests) _requests.Add(request);
        if (Hold is { } hold) await hold.Task.WaitAsync(cancel);
        if (Down) throw new HttpRequestException("Connection refused (127.0.0.1:9)");
        var (status, text) = _routes.TryGetValue(request.Path, out var route) ? await route(request).WaitAsync(cancel) : (404, "{}");
        return new HttpResponseMessage((HttpStatusCode)status) { Content = new StringContent(text, Encoding.UTF8, "application/json") };
    }

    /// <summary>A session answer of the authentication service for one user.</summary>
    public static string Session(string uid, string email, bool verified = true, string refreshToken = "refresh-1", string idToken = "id-1") =>
        new JsonObject
        {
            ["idToken"] = idToken,
            ["refreshToken"] = refreshToken,
            ["expiresIn"] = 3600,
            ["user"] = new JsonObject { ["uid"] = uid, ["email"] = email, ["emailVerified"] = verified, ["createdAt"] = 1, ["lastSignInAt"] = 2, ["disabled"] = false },
        }.ToJsonString();
}
