using System.Net;

namespace Jabbo.Messaging;

/// <summary>
/// One GET of a post or an image from the content server. It runs on the thread pool through one shared
/// HttpClient, with its own time limit and a cap on the body size; the main loop polls <see cref="IsDone"/> once
/// per frame, so nothing of it runs on the main thread.
/// </summary>
public sealed class ContentRequest
{
    /// <summary>The largest post file accepted; posts are a few kilobytes of JSON.</summary>
    public const long MaxPostBytes = 1 << 20;
    /// <summary>The largest image accepted.</summary>
    public const long MaxImageBytes = 8 << 20;

    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private volatile bool _done;
    private volatile string? _error;
    private byte[]? _body;

    private ContentRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => _done;
    /// <summary>Why the request failed; may be known a moment before <see cref="IsDone"/>.</summary>
    public string? Error => _error;
    /// <summary>The response body once done without an error.</summary>
    public byte[]? Body => _done ? _body : null;

    public static ContentRequest Get(string url, TimeSpan timeLimit, long maxBytes)
    {
        var request = new ContentRequest(url);
        _ = Task.Run(() => request.RunAsync(timeLimit, maxBytes));
        return request;
    }

    private async Task RunAsync(TimeSpan timeLimit, long maxBytes)
    {
        using var limit = new CancellationTokenSource(timeLimit);
        try
        {
            if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                _error = "not an absolute http or https address";
                return;
            }
            using var response = await s_client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                _error = $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";
                return;
            }
            if (response.Content.Headers.ContentLength > maxBytes)
            {
                _error = $"response of {response.Content.Headers.ContentLength} bytes is larger than the limit of {maxBytes}";
                return;
            }
            _body = await ReadCappedAsync(response.Content, maxBytes, limit.Token).ConfigureAwait(false);
            if (_body == null) _error = $"response is larger than the limit of {maxBytes} bytes";
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            _error = "Request timeout";
        }
        catch (Exception e)
        {
            _error = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
        }
        finally
        {
            _done = true;
        }
    }

    /// <summary>The body, or null once it grows past <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, long maxBytes, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
