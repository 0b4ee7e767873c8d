using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Jabbo.Integration.Tests.Messaging;

/// <summary>
/// A loopback TCP relay in front of the real server that counts the GET requests passing through it, by path,
/// and can hold them back to make the server slow.
/// </summary>
public sealed partial class CountingProxy : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Uri _target;
    private readonly ConcurrentDictionary<string, int> _counts = new();
    private readonly CancellationTokenSource _stop = new();
    private volatile Task _open = Task.CompletedTask;

    public CountingProxy(Uri target)
    {
        _target = target;
        _listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptAsync);
    }

    public string Address { get; }

    /// <summary>Holds back every GET from now on until the returned action lets them through.</summary>
    public Action Hold()
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _open = gate.Task;
        return () => gate.TrySetResult();
    }

    public int Requests(string path) => _counts.GetValueOrDefault(path);
    public int Total(string prefix) => _counts.Where(c => c.Key.StartsWith(prefix, StringComparison.Ordinal)).Sum(c => c.Value);

    [GeneratedRegex(@"GET (\S+) HTTP/1\.1\r\n")]
    private static partial Regex RequestLine();

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => RelayAsync(client));
        }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using var _ = client;
        using var server = new TcpClient();
        try
        {
            await server.ConnectAsync(_target.Host, _target.Port, _stop.Token);
            var toServer = PumpAsync(client.GetStream(), server.GetStream(), count: true);
            var toClient = PumpAsync(server.GetStream(), client.GetStream(), count: false);
            await Task.WhenAny(toServer, toClient);
        }
        catch (Exception)
        {
            // A closed connection ends its relay.
        }
    }

    private async Task PumpAsync(NetworkStream from, NetworkStream to, bool count)
    {
        var buffer = new byte[64 * 1024];
        int read;
        while ((read = await from.ReadAsync(buffer, _stop.Token)) > 0)
        {
            if (count)
            {
                // Requests without bodies arrive with their whole head in one read.
                var matches = RequestLine().Matches(Encoding.ASCII.GetString(buffer, 0, read));
                foreach (Match m in matches)
                {
                    var path = m.Groups[1].Value.Split('?')[0];
                    _counts.AddOrUpdate(path, 1, static (_, n) => n + 1);
                }
                if (matches.Count > 0) await _open.WaitAsync(_stop.Token);
            }
            await to.WriteAsync(buffer.AsMemory(0, read), _stop.Token);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
