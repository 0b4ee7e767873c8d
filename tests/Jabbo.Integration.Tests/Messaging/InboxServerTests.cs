/*
 * Drives the inbox engine and the image downloader against a real server started for each test,
 * and proves what was downloaded by counting the GET requests that pass through a relay. The index
 * is read over HTTP and its links are rewritten to the relay's address, so post downloads are
 * counted while traffic sent straight to the server would not be. A fetch is a routine that moves
 * on while the test steps the engine, so tests start it and then step until its callback has run.
 * The tests build on exact counts: a cold fetch costs one GET per post, and later steps add to
 * that number or leave it alone.
 */
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Engine;
using Jabbo.Messaging;
using Jabbo.Server;
using Jabbo.Server.Content;
using Jabbo.Tests.Messaging;

namespace Jabbo.Integration.Tests.Messaging;

/// <summary>The inbox engine against the real server on loopback, with its sample posts, through a counting relay.</summary>
public sealed class InboxServerTests : MessagingFixture
{
    private readonly string _serverData = Path.Combine(Path.GetTempPath(), "jabbo-inbox-server-" + Guid.NewGuid().ToString("N"));
    private readonly RunningJabboServer _server;
    private readonly CountingProxy _proxy;
    private readonly LiveopsMessaging _engine;

    public InboxServerTests()
    {
        // The start runs on the thread pool, so blocking on it here cannot deadlock with a
        // synchronization context its awaits would otherwise return to.
        _server = Task.Run(() => JabboServer.StartAsync(new JabboServerOptions { DataDir = _serverData })).GetAwaiter().GetResult();
        _proxy = new CountingProxy(_server.Address);
        _engine = new LiveopsMessaging(Mono);
    }

    /// <summary>
    /// The relay goes before the server it forwards to, and the data folder last, once the server
    /// working in it has stopped.
    /// </summary>
    public override void Dispose()
    {
        _proxy.Dispose();
        Task.Run(async () => await _server.DisposeAsync()).GetAwaiter().GetResult();
        base.Dispose();
        Directory.Delete(_serverData, recursive: true);
    }

    /// <summary>The index as remote configuration serves it now, as the game reads it.</summary>
    private RichInboxIndex ReadIndex() => Task.Run(async () =>
    {
        using var http = new HttpClient();
        var body = new { appVersion = "1.0.0", language = "en", country = "fr", instanceId = "inbox-tests" };
        // This is a POST, which the relay's GET pattern does not match, so reading the index never
        // changes the counts.
        using var response = await http.PostAsJsonAsync(_proxy.Address + "/remoteconfig/v1/fetch", body);
        response.EnsureSuccessStatusCode();
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // The entry's value is itself JSON held in a string, so it is taken out as text here and
        // parsed a second time as the index.
        var value = answer.RootElement.GetProperty("entries").GetProperty("nfxp_index").GetProperty("value").GetString()!;
        // The server writes its own address into the index; the game is sent through the relay instead.
        return InboxJson.ReadGeneral<RichInboxIndex>(ThroughRelay(value))!;
    }).GetAwaiter().GetResult();

    private string ThroughRelay(string text) => text.Replace(_server.Address.GetLeftPart(UriPartial.Authority), _proxy.Address);

    private IReadOnlyList<RichInboxPost> Fetch(RichInboxIndex index)
    {
        // Null means the callback has not run yet; an empty list would count as a finished fetch,
        // so callers check the content themselves.
        IReadOnlyList<RichInboxPost>? results = null;
        Mono.StartRoutine(_engine.FetchMessages(r => results = r, index, new RichInboxFetchOptions(30) { LanguageCode = "en" }));
        Assert.True(StepUntil(() => results != null, 20), "the fetch did not complete");
        return results!;
    }

    /// <summary>
    /// The absolute path leaves out the query, as the relay does when it counts, so the two can be
    /// compared.
    /// </summary>
    private static string PathOf(RichInboxIndexEntry entry) => new Uri(entry.fullUri!).AbsolutePath;

    [Fact]
    public void Cold_fetch_downloads_every_post_once_warm_fetch_asks_nothing_and_a_published_version_downloads_only_that_post()
    {
        var index = ReadIndex();
        var cold = Fetch(index);
        var entries = index.posts!;
        Assert.True(entries.Count >= 4, "the sample index lists the sample posts");
        Assert.NotEmpty(cold);
        Assert.All(entries, e => Assert.Equal(1, _proxy.Requests(PathOf(e))));
        // One request per entry and a total equal to the number of entries together show that
        // nothing else under /content/ was asked for.
        Assert.Equal(entries.Count, _proxy.Total("/content/"));

        // The index is read afresh, as on a later visit, and the unchanged total shows that the
        // posts came without a single GET.
        var warm = Fetch(ReadIndex());
        Assert.Equal(entries.Count, _proxy.Total("/content/"));
        Assert.Equal(cold.Select(p => p.id), warm.Select(p => p.id));

        var welcome = entries.Single(e => e.filename == "welcome.json");
        // The edit goes to a separate file and through the publish command, so the server's own
        // copy changes by publishing and not by this write.
        var post = JsonNode.Parse(File.ReadAllText(Path.Combine(_serverData, "content", "posts", "welcome.json")))!;
        post["title"] = "Welcome, edited";
        var edited = Path.Combine(_serverData, "welcome-edited.json");
        File.WriteAllText(edited, post.ToJsonString());
        var error = new StringWriter();
        Assert.True(PublishPostCommand.Run([edited, "--data-dir", _serverData], TextWriter.Null, error) == 0, error.ToString());

        RichInboxIndex raised = null!;
        // Each check reads the index again, and the last one read stays in raised for the fetch
        // below. The old entry in welcome is the baseline the new version must exceed.
        Assert.True(StepUntil(() => (raised = ReadIndex()).posts!.Single(e => e.filename == "welcome.json").version > welcome.version, 10));
        var after = Fetch(raised);
        // One cold download plus one for the new version makes 2. The old entry's path serves for
        // both, since versions are expected to share it, and the total rises by exactly one.
        Assert.Equal(2, _proxy.Requests(PathOf(welcome)));
        Assert.Equal(entries.Count + 1, _proxy.Total("/content/"));
        Assert.Equal("Welcome, edited", after.Single(p => p.id == "welcome").title);
    }

    [Fact]
    public void A_corrupt_cache_file_is_a_miss_and_is_rewritten()
    {
        var index = ReadIndex();
        Fetch(index);
        var entry = index.posts![0];
        // The text breaks off inside a string, like a write that was cut short, so it cannot be
        // parsed as JSON.
        File.WriteAllText(PostCacheDir + entry.filename, "{\"id\": \"trunc");
        Fetch(ReadIndex());
        // The first fetch made one request for this post and the miss makes the second; the total
        // below shows that the other posts still came from the cache.
        Assert.Equal(2, _proxy.Requests(PathOf(entry)));
        Assert.Equal(index.posts.Count + 1, _proxy.Total("/content/"));
        // Reading the file back proves it was replaced by a whole post, one that records the
        // address it was downloaded from.
        Assert.Equal(entry.fullUri, InboxJson.ReadPost(File.ReadAllText(PostCacheDir + entry.filename))!.sourceUrl);
    }

    [Fact]
    public void A_slow_server_times_out_the_hasty_caller_once_and_its_results_go_only_to_the_others()
    {
        var index = ReadIndex();
        var timeouts = 0;
        IReadOnlyList<RichInboxPost>? hasty = null, patient = null;
        var limited = new RichInboxFetchOptions(0.2f) { OnTimeout = () => timeouts++, LanguageCode = "en" };
        // The relay answers nothing until the hasty caller's limit has run out on the game's clock, stepped at once,
        // so the requests' own limit (1 s, from the hasty caller) is not spent waiting on a loaded machine.
        var answer = _proxy.Hold();
        // Both fetches start before any step, so they overlap on the same engine and index while
        // the relay holds the answers.
        Mono.StartRoutine(_engine.FetchMessages(r => hasty = r, index, limited));
        Mono.StartRoutine(_engine.FetchMessages(r => patient = r, index, new RichInboxFetchOptions(30)));
        // 0.3 s is past the hasty caller's 0.2 s limit and far inside the patient caller's 30 s.
        Advance(0.3);
        Assert.Equal(1, timeouts);
        answer();
        Assert.True(StepUntil(() => patient != null, 20));
        // The extra steps give a second timeout or a late delivery to the hasty caller the chance
        // to show up before the checks.
        Advance(0.3);

        Assert.Equal(1, timeouts);
        Assert.Null(hasty);
        Assert.NotEmpty(patient!);
        Assert.False(_engine.IsFetching);
    }

    [Fact]
    public void Every_sample_translation_cuts_into_blocks_and_arabic_and_hebrew_text_reads_right_to_left()
    {
        var translations = Fetch(ReadIndex()).SelectMany(p => p.translations!).ToList();
        Assert.Contains(translations, t => t.languageCode == "ar");
        foreach (var translation in translations)
        {
            var blocks = translation.Blocks;
            Assert.True(blocks.Length > 0, $"{translation.languageCode} '{translation.subject}' gave no blocks");
            var text = blocks.OfType<RichTextBlock>().First();
            var target = new GameObject("text");
            var label = target.AddComponent<Jabbo.Engine.Text.Label>();
            Mono.StartRoutine(text.Render(target));
            // No step comes between starting the routine and this check, so the direction must be
            // set before the routine first yields.
            Assert.Equal(translation.languageCode is "ar" or "he", label.RightToLeft);
        }
    }

    [Fact]
    public void Post_images_download_once_from_the_server_and_then_come_from_their_file()
    {
        var posts = Fetch(ReadIndex());
        // A thumbnail link may carry the server's own address; without the rewrite its download
        // would bypass the relay and count as zero.
        var url = ThroughRelay(posts.First(p => !string.IsNullOrEmpty(p.thumbnailUrl)).thumbnailUrl!);
        Jabbo.Engine.Presentation.Texture? first = null, second = null;
        Mono.StartRoutine(ImageDownloader.Instance.Download(url, (Jabbo.Engine.Presentation.Texture t) => first = t));
        Assert.True(StepUntil(() => first != null, 10));
        Mono.StartRoutine(ImageDownloader.Instance.Download(url, (Jabbo.Engine.Presentation.Texture t) => second = t));
        // There is no stepping before this check: an image that is already on file must be
        // delivered while the routine is being started.
        Assert.NotNull(second);
        Assert.Equal(1, _proxy.Requests(new Uri(url).AbsolutePath));
        Assert.True(first!.Width > 0 && first.Height > 0);
        Assert.True(Logged(LogLevel.Info, "[ZOZ+] Using the cached image file: "));
    }
}
