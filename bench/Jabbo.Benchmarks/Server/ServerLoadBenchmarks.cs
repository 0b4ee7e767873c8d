/*
 * Measures an embedded server under concurrent HTTP load and adds a 99th-percentile latency column
 * to BenchmarkDotNet's report. Setup starts the server and sends one request, then each benchmark
 * passes its own request to LoadAsync, which runs the client loops and gathers their times in a
 * shared list. The list is cleared before an iteration and reduced to one number after it. That
 * number goes into a static dictionary keyed by benchmark method name, where the column finds it
 * when the summary is built.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Jabbo.Server;

namespace Jabbo.Benchmarks.Server;

/// <summary>
/// The embedded server on loopback under 64 clients at once: the callable "getLinkCode" (a wrong code for an
/// address, so it reads and writes the database) beside the plain-text time endpoint. One operation is one request;
/// the p99 column is over every request of the measured iterations.
/// </summary>
[Config(typeof(LoadConfig))]
public class ServerLoadBenchmarks
{
    /// <summary>
    /// One benchmark call sends 64 x 40 = 2,560 requests; OperationsPerInvoke uses the same
    /// product, so the reported time is per request.
    /// </summary>
    const int Clients = 64, RequestsPerClient = 40;

    readonly LoopbackServer _server = new();
    readonly List<double> _latencies = [];
    /// <summary>
    /// Static because the column object has no reference to the benchmark instance. This works only
    /// while benchmarks run in the reporting process, which the in-process toolchain in LoadConfig
    /// ensures.
    /// </summary>
    static readonly Dictionary<string, double> P99 = [];

    HttpClient _client = null!;

    [GlobalSetup]
    public async Task SetupAsync()
    {
        // Every request comes from one loopback client; the per-client limits would answer most of them early.
        await _server.StartAsync(o => o with { Limits = new RateLimitOptions { FailuresPerClient = int.MaxValue, SendsPerClient = int.MaxValue } },
            new SocketsHttpHandler { MaxConnectionsPerServer = Clients });
        _client = _server.Client;
        using var sent = await _client.PostAsJsonAsync("/functions/sendLinkEmailClient",
            new { data = new { email = "bench@example.com", url = "https://jabbo.example/finish" } });
        sent.EnsureSuccessStatusCode();
    }

    [IterationSetup]
    public void ClearLatencies() => _latencies.Clear();

    /// <summary>
    /// The wrong code must still be answered with a success status, since LoadAsync throws on any
    /// other and the benchmark would fail.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Clients * RequestsPerClient)]
    public Task GetLinkCode() => LoadAsync(() => _client.PostAsJsonAsync("/functions/getLinkCode",
        new { data = new { email = "nobody@example.com", code = "123456", gameName = "Jabbo" } }));

    [Benchmark(OperationsPerInvoke = Clients * RequestsPerClient, Baseline = true)]
    public Task PlainTextTime() => LoadAsync(() => _client.GetAsync("/time"));

    /// <summary>
    /// Targeted cleanups give Keep the right key: nameof here must match the WorkloadMethod.Name
    /// that the column looks up.
    /// </summary>
    [IterationCleanup(Target = nameof(GetLinkCode))]
    public void KeepGetLinkCode() => Keep(nameof(GetLinkCode));

    [IterationCleanup(Target = nameof(PlainTextTime))]
    public void KeepPlainTextTime() => Keep(nameof(PlainTextTime));

    [GlobalCleanup]
    public Task CleanupAsync() => _server.DisposeAsync().AsTask();

    /// <summary>
    /// Each client sends its next request only after reading the last answer, so at most 64 are in
    /// flight.
    /// </summary>
    async Task LoadAsync(Func<Task<HttpResponseMessage>> request)
    {
        var clients = new Task<double[]>[Clients];
        for (var c = 0; c < Clients; c++)
            clients[c] = Task.Run(async () =>
            {
                var times = new double[RequestsPerClient];
                for (var i = 0; i < RequestsPerClient; i++)
                {
                    // The time covers building and sending the request, the status check and
                    // reading the body.
                    var started = Stopwatch.GetTimestamp();
                    using var answer = await request();
                    answer.EnsureSuccessStatusCode();
                    await answer.Content.ReadAsByteArrayAsync();
                    times[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                }
                return times;
            });
        // The shared list is filled only after all clients finish, so it needs no lock.
        foreach (var times in await Task.WhenAll(clients)) _latencies.AddRange(times);
    }

    // The last iteration's requests stand for the method; iterations differ little once warm.
    void Keep(string method)
    {
        // An empty list would give index -1 below; returning keeps any earlier entry.
        if (_latencies.Count == 0) return;
        _latencies.Sort();
        // Nearest rank, zero-based: 2,560 times give ceil(2534.4) - 1 = index 2534, leaving 25
        // slower requests above it.
        P99[method] = _latencies[(int)Math.Ceiling(_latencies.Count * 0.99) - 1];
    }

    sealed class LoadConfig : ManualConfig
    {
        public LoadConfig()
        {
            // One invocation per iteration, so setup and cleanup bracket exactly one load of 2,560
            // requests. The unroll factor must be 1 too, as the invocation count has to be a
            // multiple of it.
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(2).WithIterationCount(8)
                .WithInvocationCount(1).WithUnrollFactor(1));
            AddColumn(new P99Column(), StatisticColumn.OperationsPerSecond);
        }
    }

    sealed class P99Column : IColumn
    {
        public string Id => "P99Request";
        public string ColumnName => "p99 request";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "99th percentile of one request's time, 64 clients at once";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        /// <summary>
        /// Shows "-" when no iteration of the method stored a percentile.
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
            P99.TryGetValue(benchmarkCase.Descriptor.WorkloadMethod.Name, out var ms)
                ? ms.ToString("0.00", CultureInfo.InvariantCulture) + " ms"
                : "-";
    }
}
