/*
 * Gives the tests a real HTTP endpoint whose answers they can change while it runs. The
 * constructor binds a free loopback port and starts ServeAsync, which accepts requests and passes
 * each to its own AnswerAsync task. Serve and Delay fill dictionaries that those tasks read by
 * path, and the tasks update the counters behind Requests, TotalRequests and MostInFlight. Test
 * and pool threads share this state, hence the concurrent collections and Interlocked calls.
 * Dispose cancels the delays and closes the listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Jabbo.Tests.Messaging;

/// <summary>A real HTTP server on loopback serving set bodies by path, with a delay per path, counting every request.</summary>
public sealed class LoopbackContentServer : IDisposable
{
    private readonly HttpListener _listener;
    /// <summary>
    /// Keys start with a slash, as in AbsolutePath; Serve adds it. Body and status sit in one
    /// value, so replacing an entry cannot pair an old body with a new status.
    /// </summary>
    private readonly ConcurrentDictionary<string, (byte[] Body, int Status)> _files = new();
    private readonly ConcurrentDictionary<string, int> _counts = new();
    private readonly ConcurrentDictionary<string, TimeSpan> _delays = new();
    private readonly CancellationTokenSource _stop = new();
    private int _inFlight, _mostInFlight;

    public LoopbackContentServer()
    {
        (_listener, BaseUrl) = Listen();
        _ = Task.Run(ServeAsync);
    }

    // HttpListener cannot bind a port the system picks, and a free port can be taken by a parallel test before
    // the bind, so a taken one is tried again with another.
    private static (HttpListener, string) Listen()
    {
        for (var attempt = 1; ; attempt++)
        {
            // Port 0 lets the system choose. The probe must be stopped before HttpListener can
            // bind the same port.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var url = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/";
            probe.Stop();
            var listener = new HttpListener { Prefixes = { url } };
            try
            {
                listener.Start();
                return (listener, url);
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                listener.Close();
            }
        }
    }

    public string BaseUrl { get; }

    public void Serve(string path, string body, int status = 200) => Serve(path, System.Text.Encoding.UTF8.GetBytes(body), status);
    public void Serve(string path, byte[] body, int status = 200) => _files["/" + path] = (body, status);
    public void Delay(string path, TimeSpan delay) => _delays["/" + path] = delay;

    /// <summary>
    /// A path that was not requested gives 0.
    /// </summary>
    public int Requests(string path) => _counts.GetValueOrDefault("/" + path);
    public int TotalRequests => _counts.Values.Sum();
    /// <summary>The most requests that were being answered at the same time.</summary>
    public int MostInFlight => Volatile.Read(ref _mostInFlight);

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a delayed answer does not hold up other requests.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        // AbsolutePath leaves out the query, so "p1.json?version=1" is served and counted as
        // "/p1.json".
        var path = context.Request.Url!.AbsolutePath;
        // Counted before the delay and the lookup, so unfinished requests and 404 answers are
        // included.
        _counts.AddOrUpdate(path, 1, static (_, n) => n + 1);
        var inFlight = Interlocked.Increment(ref _inFlight);
        // Raises the maximum without a lock. With 3 in flight and 2 recorded, the exchange writes
        // 3; if another thread has written 4 meanwhile, the exchange does nothing, 4 is read back
        // and the loop ends.
        for (var most = _mostInFlight; inFlight > most; most = _mostInFlight) Interlocked.CompareExchange(ref _mostInFlight, inFlight, most);
        try
        {
            if (_delays.TryGetValue(path, out var delay)) await Task.Delay(delay, _stop.Token);
            // Looked up after the delay, so content replaced while a request waits is what that
            // request receives.
            if (_files.TryGetValue(path, out var file))
            {
                context.Response.StatusCode = file.Status;
                context.Response.ContentLength64 = file.Body.Length;
                await context.Response.OutputStream.WriteAsync(file.Body, _stop.Token);
            }
            else context.Response.StatusCode = 404;
            context.Response.Close();
        }
        catch (Exception)
        {
            // Drops the connection, so a client whose answer was cut short or cancelled sees a
            // failure instead of waiting.
            context.Response.Abort();
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    public void Dispose()
    {
        // Cancelling comes first, so answers still in a delay wake up and abort.
        _stop.Cancel();
        _listener.Close();
    }
}
