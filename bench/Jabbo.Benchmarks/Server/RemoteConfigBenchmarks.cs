/*
 * Times the remote configuration POST against a loopback server, once reading the whole answer and
 * once sending the known ETag. Setup starts the server and takes that ETag from a first fetch with
 * the same body the benchmarks post.
 */
using System.Net.Http.Json;
using BenchmarkDotNet.Attributes;

namespace Jabbo.Benchmarks.Server;

/// <summary>A remote configuration fetch over loopback HTTP with the shipped template: the full answer and the 304.</summary>
[MemoryDiagnoser]
public class ServerRemoteConfigBenchmarks
{
    /// <summary>
    /// Shared by setup and both benchmarks, so the stored ETag belongs to the very request that is
    /// repeated.
    /// </summary>
    private static readonly object s_body = new { appVersion = "1.0.0", language = "fr", country = "fr", instanceId = "bench-instance" };
    private readonly LoopbackServer _server = new();
    private string _etag = "";

    [GlobalSetup]
    public async Task Setup()
    {
        await _server.StartAsync();
        using var first = await _server.Client.PostAsJsonAsync("/remoteconfig/v1/fetch", s_body);
        _etag = first.Headers.ETag!.Tag;
    }

    [GlobalCleanup]
    public Task Cleanup() => _server.DisposeAsync().AsTask();

    [Benchmark(Baseline = true)]
    public async Task<int> Fetch()
    {
        using var answer = await _server.Client.PostAsJsonAsync("/remoteconfig/v1/fetch", s_body);
        return (await answer.Content.ReadAsByteArrayAsync()).Length;
    }

    [Benchmark]
    public async Task<int> FetchUnchanged()
    {
        // HttpClient refuses to send the same request message twice, so building one is part of
        // each measured call.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/remoteconfig/v1/fetch") { Content = JsonContent.Create(s_body) };
        request.Headers.TryAddWithoutValidation("If-None-Match", _etag);
        using var answer = await _server.Client.SendAsync(request);
        return (int)answer.StatusCode;
    }
}
