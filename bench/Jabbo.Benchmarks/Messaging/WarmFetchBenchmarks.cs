using BenchmarkDotNet.Attributes;
using Jabbo.Engine;
using Jabbo.Messaging;

namespace Jabbo.Benchmarks.Messaging;

/// <summary>
/// A fetch of 20 posts that are all in the post cache: no request is made (the index points at a closed port, so
/// one would fail and drop its post, which setup checks). Each fetch also schedules its cache cleanup, which the
/// stepped frames run three seconds later, as in the game.
/// </summary>
[MemoryDiagnoser]
public class WarmFetchBenchmarks
{
    private sealed class Host : Component;

    private GameHost _host = null!;
    private LiveopsMessaging _engine = null!;
    private Host _mono = null!;
    private RichInboxIndexEntry[] _entries = [];
    private int _delivered;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = new GameHost(dataDirectory: Path.Combine(Path.GetTempPath(), "jabbo-warm-fetch-" + Guid.NewGuid().ToString("N")));
        _mono = new GameObject("inbox").AddComponent<Host>();
        _host.Step(1f / 60);
        _engine = new LiveopsMessaging(_mono);
        _entries = Enumerable.Range(1, 20)
            .Select(i => new RichInboxIndexEntry { group = "news", version = 1, status = "live", filename = $"post{i}.json" }).ToArray();
        var prepared = _engine.ParseIndex(Index());
        foreach (var entry in prepared.posts!)
        {
            var id = entry.filename!.Replace(".json", "");
            _engine.SetPostCache(entry, new RichInboxPost
            {
                id = id, group = "news", version = 1, status = "live", title = id, startDatetime = 1, endDatetime = int.MaxValue,
                translations = [new PostTranslation { languageCode = "en", subject = id, body = PostBodyBenchmarks.TypicalBody }],
            });
        }
        if (Fetch() != 20) throw new InvalidOperationException("the warm fetch did not deliver every cached post");
    }

    private RichInboxIndex Index() => new()
    {
        baseUrl = "http://127.0.0.1:1/posts/",
        posts = _entries.Select(e => new RichInboxIndexEntry { group = e.group, version = e.version, status = e.status, filename = e.filename }).ToList(),
    };

    [Benchmark]
    public int Fetch()
    {
        _delivered = -1;
        _mono.StartRoutine(_engine.FetchMessages(posts => _delivered = posts.Count, Index(), new RichInboxFetchOptions(30)));
        _host.Step(1f / 60);
        return _delivered;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var folder = _host.DataDirectory;
        _host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
