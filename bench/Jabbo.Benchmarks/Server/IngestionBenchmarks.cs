using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Jabbo.Server.Analytics;
using Microsoft.Extensions.DependencyInjection;

namespace Jabbo.Benchmarks.Server;

/// <summary>
/// Analytics intake over loopback HTTP on SQLite: one batch of 100 new events per operation, so the mean per
/// event (OperationsPerInvoke) gives the ingestion rate. Target: 20,000 events per second or more. The same
/// batch handed to the intake directly shows what the storage costs without HTTP and JSON reading.
/// </summary>
[MemoryDiagnoser]
public class ServerIngestionBenchmarks
{
    private const int BatchSize = 100;
    private readonly LoopbackServer _server = new();
    private long _next;

    [GlobalSetup]
    public Task Setup() => _server.StartAsync();

    [GlobalCleanup]
    public Task Cleanup() => _server.DisposeAsync().AsTask();

    [Benchmark(OperationsPerInvoke = BatchSize)]
    public async Task BatchOfHundredNewEvents()
    {
        using var content = new ByteArrayContent(Batch());
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var answer = await _server.Client.PostAsync("/analytics/v1/batch", content);
        answer.EnsureSuccessStatusCode();
    }

    [Benchmark(OperationsPerInvoke = BatchSize)]
    public Task<BatchResult> BatchOfHundredNewEventsWithoutHttp() =>
        _server.Services.GetRequiredService<AnalyticsIntake>().IngestAsync((JsonArray)JsonNode.Parse(Batch())!["events"]!);

    // One batch is one player's, as the game sends them: a hundred events with random ids under one user id.
    private byte[] Batch()
    {
        var user = "v-" + Guid.NewGuid().ToString("N")[..12];
        var json = new StringBuilder("{\"events\":[");
        for (var i = 0; i < BatchSize; i++)
        {
            var n = _next++;
            if (i > 0) json.Append(',');
            json.Append("{\"id\":\"").Append(Guid.NewGuid().ToString("N")).Append("\",\"name\":\"on_round_change\",\"params\":{\"currency\":")
                .Append(n % 5000).Append(",\"current_strength_level\":3,\"defence_level\":2,\"health_level\":4,\"speed_level\":1,")
                .Append("\"player_knocked_down\":0},\"userProperties\":{\"vendor_id\":\"").Append(user)
                .Append("\",\"rollingPlayedDay\":\"3\"},\"userId\":\"").Append(user).Append("\",\"clientTime\":1800000000000}");
        }
        return Encoding.UTF8.GetBytes(json.Append("]}").ToString());
    }
}
