/*
 * Times a GET of one versioned post from a loopback server, with its full body and as a
 * conditional request. Setup starts the server and keeps the ETag of a first answer, which Get304
 * sends back.
 */
using BenchmarkDotNet.Attributes;

namespace Jabbo.Benchmarks.Server;

/// <summary>A post GET over loopback HTTP: the whole answer, and the 304 of a client that holds the same version.</summary>
[MemoryDiagnoser]
public class ServerContentBenchmarks
{
    private const string Path = "/content/posts/winter_cup.json?version=1";
    private readonly LoopbackServer _server = new();
    private string _etag = "";

    [GlobalSetup]
    public async Task Setup()
    {
        await _server.StartAsync();
        using var first = await _server.Client.GetAsync(Path);
        _etag = first.Headers.ETag!.Tag;
    }

    [GlobalCleanup]
    public Task Cleanup() => _server.DisposeAsync().AsTask();

    [Benchmark(Baseline = true)]
    public async Task<int> Get200()
    {
        // Throws on a status that is not a success, so an error answer cannot pass for a fast one.
        var bytes = await _server.Client.GetByteArrayAsync(Path);
        return bytes.Length;
    }

    [Benchmark]
    public async Task<int> Get304()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Path);
        // Tag includes its quotes, as the header needs.
        request.Headers.TryAddWithoutValidation("If-None-Match", _etag);
        using var answer = await _server.Client.SendAsync(request);
        return (int)answer.StatusCode;
    }
}
