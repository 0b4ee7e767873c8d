using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Jabbo.Platform;

/// <summary>What the server answered: the status, the body as text and its entity tag.</summary>
public sealed record ServerReply(int Status, string Body, string? ETag)
{
    public bool IsSuccess => Status is >= 200 and < 300;
}

/// <summary>
/// The one HTTP client of the game's server. Every request has a time limit; a request the caller cancels ends
/// cancelled, and a server that cannot be reached, does not answer in time or is not started yet ends as
/// <see cref="NetworkRequestFailedException"/>. Continuations inside run on the thread pool.
/// </summary>
public sealed class ServerConnection : IDisposable
{
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(15);

    private readonly Lazy<HttpClient> _http;
    private readonly Lazy<Task<Uri>> _baseAddress;

    /// <param name="baseAddress">
    /// Finds the server's address, asked on the first request: the embedded server starts then, off the frames
    /// that do not need it.
    /// </param>
    public ServerConnection(Func<Task<Uri>> baseAddress, HttpMessageHandler? handler = null, TimeSpan? timeLimit = null)
    {
        _baseAddress = new Lazy<Task<Uri>>(baseAddress);
        TimeLimit = timeLimit ?? DefaultTimeLimit;
        _http = new Lazy<HttpClient>(() => new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) }, disposeHandler: true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        });
    }

    public ServerConnection(Task<Uri> baseAddress, HttpMessageHandler? handler = null, TimeSpan? timeLimit = null)
        : this(() => baseAddress, handler, timeLimit) { }

    public ServerConnection(Uri baseAddress, HttpMessageHandler? handler = null, TimeSpan? timeLimit = null)
        : this(Task.FromResult(baseAddress), handler, timeLimit) { }

    public TimeSpan TimeLimit { get; }

    /// <summary>The server's address; asking starts the embedded server like a first request.</summary>
    public Task<Uri> BaseAddressAsync() => _baseAddress.Value;

    /// <summary>The server's address once a request has found it; none before, or when the server did not start.</summary>
    public Uri? KnownBaseAddress => _baseAddress.IsValueCreated && _baseAddress.Value.IsCompletedSuccessfully ? _baseAddress.Value.Result : null;

    /// <summary>A long-lived GET whose body is read as it arrives (an event stream); it ends only when cancelled or closed.</summary>
    public async Task<HttpResponseMessage> OpenStreamAsync(string path, string bearerToken, string? lastEventId, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(await _baseAddress.Value.ConfigureAwait(false), path));
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearerToken);
        if (lastEventId != null) request.Headers.TryAddWithoutValidation("Last-Event-ID", lastEventId);
        return await _http.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
    }

    public Task<ServerReply> PostJsonAsync(string path, JsonNode? body, string? bearerToken = null, CancellationToken cancel = default,
        string? ifNoneMatch = null) =>
        SendAsync(HttpMethod.Post, path, body, bearerToken, ifNoneMatch, null, cancel);

    public Task<ServerReply> GetAsync(string path, CancellationToken cancel = default, TimeSpan? timeLimit = null) =>
        SendAsync(HttpMethod.Get, path, null, null, null, timeLimit, cancel);

    private async Task<ServerReply> SendAsync(HttpMethod method, string path, JsonNode? body, string? bearerToken, string? ifNoneMatch,
        TimeSpan? timeLimit, CancellationToken cancel)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeLimit ?? TimeLimit);
        try
        {
            var baseAddress = await _baseAddress.Value.WaitAsync(limit.Token).ConfigureAwait(false);
            using var request = new HttpRequestMessage(method, new Uri(baseAddress, path));
            if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
            if (bearerToken != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearerToken);
            if (ifNoneMatch != null) request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
            using var response = await _http.Value.SendAsync(request, limit.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            return new ServerReply((int)response.StatusCode, text, response.Headers.ETag?.ToString());
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException e)
        {
            throw new NetworkRequestFailedException($"{NetworkRequestFailedException.DefaultMessage} (no answer within {(timeLimit ?? TimeLimit).TotalSeconds:0.#} s)", e);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            throw new NetworkRequestFailedException($"{NetworkRequestFailedException.DefaultMessage} ({e.Message})", e);
        }
        catch (Exception e) when (_baseAddress.Value.IsFaulted && e == _baseAddress.Value.Exception?.InnerException)
        {
            throw new NetworkRequestFailedException($"{NetworkRequestFailedException.DefaultMessage} (the server did not start: {e.Message})", e);
        }
    }

    public void Dispose()
    {
        if (_http.IsValueCreated) _http.Value.Dispose();
    }
}
