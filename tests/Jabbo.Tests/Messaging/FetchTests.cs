/*
 * Runs LiveopsMessaging fetches against a local content server and checks downloads, the post
 * cache, error handling, shared fetches, time limits and cache cleanup. FetchMessages is a routine
 * that progresses as the fixture steps the host; the Fetch helper starts it and steps until the
 * callback delivers the posts. The request counts kept by the server show whether a post came from
 * the network or from its file in the cache folder. Tests that expect no callback, or several
 * callers at once, start the routine themselves. Cached files are matched by the full source
 * address including the version, and cleaned up by last access time.
 */
using Jabbo.Engine;
using Jabbo.Messaging;

namespace Jabbo.Tests.Messaging;

public sealed class FetchTests : MessagingFixture
{
    private readonly LoopbackContentServer _server = new();
    private readonly LiveopsMessaging _engine;

    public FetchTests()
    {
        _engine = new LiveopsMessaging(Mono);
        // The higher sort order puts p2 first in the results. The other two share sort order 0 and
        // are expected as p3, then p1.
        foreach (var id in new[] { "p1", "p2", "p3" }) _server.Serve("posts/" + id + ".json", Posts.Json(Posts.Live(id, sortOrder: id == "p2" ? 5 : 0)));
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Called without entries, it lists the three posts the constructor serves, which is the
    /// starting point for most of the counts below.
    /// </summary>
    private RichInboxIndex Index(params RichInboxIndexEntry[] entries) =>
        Posts.Index(_server.BaseUrl + "posts/", entries.Length > 0 ? entries : [Posts.Entry("p1"), Posts.Entry("p2"), Posts.Entry("p3")]);

    private static RichInboxFetchOptions Options(float timeout = 30) => new(timeout) { UtcTimeSeconds = Posts.Now };

    /// <summary>
    /// Steps the host until the callback has run, so a fetch that does not complete fails here with
    /// a clear message. Don't use it where no callback is expected.
    /// </summary>
    private IReadOnlyList<RichInboxPost> Fetch(RichInboxIndex index, RichInboxFetchOptions? options = null)
    {
        IReadOnlyList<RichInboxPost>? results = null;
        Mono.StartRoutine(_engine.FetchMessages(r => results = r, index, options ?? Options()));
        Assert.True(StepUntil(() => results != null), "the fetch did not complete");
        return results!;
    }

    [Fact]
    public void A_cold_fetch_downloads_each_post_once_and_a_warm_fetch_reads_only_the_cache()
    {
        var cold = Fetch(Index());
        Assert.Equal(["p2", "p3", "p1"], cold.Select(p => p.id));
        Assert.Equal(3, _server.TotalRequests);
        Assert.All(["p1", "p2", "p3"], id => Assert.Equal(1, _server.Requests("posts/" + id + ".json")));
        var cached = InboxJson.ReadPost(File.ReadAllText(PostCacheDir + "p1.json"))!;
        // The stored post carries the address it came from, version included. A later fetch
        // compares that with the address in the index to decide whether the file is still valid.
        Assert.Equal(_server.BaseUrl + "posts/p1.json?version=1", cached.sourceUrl);

        var old = DateTime.UtcNow.AddDays(-6);
        // The access time is set back six days so that the warm fetch has something to correct.
        // Reading from the cache must renew it, because cleanup deletes files by their last
        // access.
        File.SetLastAccessTimeUtc(PostCacheDir + "p1.json", old);
        var warm = Fetch(Index());
        Assert.Equal(["p2", "p3", "p1"], warm.Select(p => p.id));
        // Still three requests in total, so the second fetch made none.
        Assert.Equal(3, _server.TotalRequests);
        Assert.Equal(3, LoggedCount("[ZOZ+] FetchJson() Cache hit: "));
        Assert.True(File.GetLastAccessTimeUtc(PostCacheDir + "p1.json") > old.AddDays(5));
    }

    [Fact]
    public void A_raised_version_in_the_index_downloads_exactly_that_post_again()
    {
        Fetch(Index());
        // Version 2 changes the address of p2 and so no longer matches its cached file. The other
        // two are read from the cache, which makes 3 + 1 = 4 requests.
        _server.Serve("posts/p2.json", Posts.Json(Posts.Live("p2", version: 2)));
        var results = Fetch(Index(Posts.Entry("p1"), Posts.Entry("p2", version: 2), Posts.Entry("p3")));
        Assert.Equal(2, _server.Requests("posts/p2.json"));
        Assert.Equal(4, _server.TotalRequests);
        Assert.Equal(2, results.Single(p => p.id == "p2").version);
        Assert.True(Logged(LogLevel.Info, "[ZOZ+] GetPostCache(): Cache URL has changed so we missed the cache: "));
    }

    /// <summary>
    /// The rows cover broken syntax, an empty file, a JSON null and a version of the wrong type. In
    /// each case the post is downloaded a second time and a readable file replaces the bad one.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("""{"id":"p1","version":"one"}""")]
    public void A_corrupt_cache_file_is_a_miss_and_is_rewritten(string corrupt)
    {
        Fetch(Index());
        File.WriteAllText(PostCacheDir + "p1.json", corrupt);
        var results = Fetch(Index());
        Assert.Equal(3, results.Count);
        Assert.Equal(2, _server.Requests("posts/p1.json"));
        Assert.Equal("p1", InboxJson.ReadPost(File.ReadAllText(PostCacheDir + "p1.json"))!.id);
        Assert.True(Logged(LogLevel.Error, "[ZOZ+] GetPostCache() "));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_leaves_posts_uncached_and_the_fetch_works_from_the_network()
    {
        var blocker = Path.Combine(Host.DataDirectory, "LiveopsMessaging");
        Directory.CreateDirectory(Host.DataDirectory);
        // A plain file with the folder's name stops the folder from being created. Posts still
        // arrive, but nothing is stored, so two fetches of three posts make six requests and six
        // logged failures.
        File.WriteAllText(blocker, "a file where the cache folder should be");
        Assert.Equal(3, Fetch(Index()).Count);
        Assert.Equal(3, Fetch(Index()).Count);
        Assert.Equal(6, _server.TotalRequests);
        Assert.Equal(6, LoggedCount("[ZOZ+] SetPostCache() failed to create cache directory: "));
    }

    [Fact]
    public void A_cached_post_that_differs_from_its_entry_is_used_with_a_warning()
    {
        Fetch(Index());
        // The file name and version match the cached file, so it is used, and just the group
        // differs. The post's own group wins over the one in the index.
        var results = Fetch(Index(new RichInboxIndexEntry { group = "other", version = 1, status = "live", filename = "p1.json" }));
        Assert.Equal("news", results.Single().group);
        Assert.True(Logged(LogLevel.Warning, "[ZOZ+] FetchJson() index and post mismatch: post.id=p1 index.group=other post.group=news "));
    }

    [Fact]
    public void Bad_answers_drop_only_their_post()
    {
        var incomplete = Posts.Live("empty");
        incomplete.translations = [];
        _server.Serve("posts/empty.json", Posts.Json(incomplete));
        _server.Serve("posts/html.json", "<html>not a post</html>");
        _server.Serve("posts/typed.json", """{"id":"typed","group":"news","version":[1]}""");
        // 20 shifted left by 20 bits is 20,971,520 bytes, which is more than the download limit
        // allows.
        _server.Serve("posts/huge.json", new byte[20 << 20]);
        _server.Serve("posts/gone.json", "", status: 500);
        var results = Fetch(Index(Posts.Entry("p1"), Posts.Entry("empty"), Posts.Entry("html"), Posts.Entry("typed"),
            Posts.Entry("huge"), Posts.Entry("gone"), Posts.Entry("missing")));

        Assert.Equal(["p1"], results.Select(p => p.id));
        Assert.True(Logged(LogLevel.Warning, "[ZOZ+] FetchJson() post data incomplete - filtering out: id=empty "));
        // The two parse failures are html.json, which is not JSON, and typed.json, whose version
        // is an array. The three download errors on the next line are the oversized file, the
        // status 500 and the file that was not served.
        Assert.Equal(2, LoggedCount("[ZOZ+] FetchJson() failed to parse JSON: filename="));
        Assert.Equal(3, Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("FetchJson() Error ") && l.Message.Contains("filename=")));
        Assert.Contains(Lines, l => l.Message.Contains("filename=huge.json") && l.Message.Contains("larger than the limit"));
        Assert.False(File.Exists(PostCacheDir + "huge.json"));
    }

    /// <summary>
    /// The first name climbs out of the posts folder and the second goes into a subfolder. Both are
    /// still downloaded, but since a cache path is made from the file name, neither may be written
    /// to disk.
    /// </summary>
    [Theory]
    [InlineData("../escape.json", "escape.json")]
    [InlineData("sub/escape.json", "posts/sub/escape.json")]
    public void A_file_name_that_is_not_plain_is_fetched_every_time_and_never_cached(string filename, string servedAt)
    {
        _server.Serve(servedAt, Posts.Json(Posts.Live("escape")));
        RichInboxIndexEntry Entry() => new() { group = "news", version = 1, status = "live", filename = filename };
        Assert.Equal(["escape"], Fetch(Index(Entry())).Select(p => p.id));
        Assert.Equal(["escape"], Fetch(Index(Entry())).Select(p => p.id));
        Assert.Equal(2, _server.Requests(servedAt));
        // Resolving the full path checks the place where the file would land if the name were
        // simply appended to the cache folder. The folder itself must not have been created
        // either.
        Assert.False(File.Exists(Path.GetFullPath(PostCacheDir + filename)));
        Assert.False(Directory.Exists(PostCacheDir));
    }

    [Fact]
    public void Two_fetches_in_quick_succession_share_one_set_of_downloads_first_caller_first()
    {
        var order = new List<(string Caller, IReadOnlyList<RichInboxPost> Posts)>();
        Mono.StartRoutine(_engine.FetchMessages(r => order.Add(("first", r)), Index(), Options()));
        // Started while the first fetch is running, this one joins it and its own index is not
        // used: it asked for p1 alone but receives the same list of three posts, after the first
        // caller.
        Mono.StartRoutine(_engine.FetchMessages(r => order.Add(("second", r)), Index(Posts.Entry("p1")), Options()));
        Assert.True(StepUntil(() => order.Count == 2));
        Assert.Equal(["first", "second"], order.Select(o => o.Caller));
        Assert.Same(order[0].Posts, order[1].Posts);
        Assert.Equal(3, order[0].Posts.Count);
        Assert.Equal(3, _server.TotalRequests);
        Assert.False(_engine.IsFetching);
        Assert.True(Logged(LogLevel.Info, "[ZOZ+] FetchMessages(): already fetching, adding to response backlog."));
    }

    /// <summary>
    /// Each answer is held back for 0.3 seconds so that downloads overlap. Checking for exactly 5
    /// shows both that the limit holds and that downloads really run side by side.
    /// </summary>
    [Fact]
    public void At_most_five_posts_download_at_once()
    {
        var entries = Enumerable.Range(1, 8).Select(i => Posts.Entry("slow" + i)).ToArray();
        foreach (var entry in entries)
        {
            _server.Serve("posts/" + entry.filename, Posts.Json(Posts.Live(entry.filename!.Replace(".json", ""))));
            _server.Delay("posts/" + entry.filename, TimeSpan.FromSeconds(0.3));
        }
        Assert.Equal(8, Fetch(Index(entries)).Count);
        Assert.Equal(5, _server.MostInFlight);
    }

    [Fact]
    public void A_caller_whose_time_limit_passes_is_told_once_and_its_later_results_go_only_to_the_others()
    {
        _server.Delay("posts/p1.json", TimeSpan.FromSeconds(0.8));
        var timeouts = 0;
        IReadOnlyList<RichInboxPost>? late = null, waiting = null;
        // The limit of 0.5 seconds runs out before the answer, which takes 0.8. The download goes
        // on for the second caller, who receives the list of the first caller's index, p1 alone.
        var hasty = Options(0.5f);
        hasty.OnTimeout = () => timeouts++;
        Mono.StartRoutine(_engine.FetchMessages(r => late = r, Index(Posts.Entry("p1")), hasty));
        Mono.StartRoutine(_engine.FetchMessages(r => waiting = r, Index(), Options()));
        Assert.True(StepUntil(() => waiting != null));
        // The extra steps give a second time-out or a late result for the first caller the chance
        // to appear before the checks.
        StepFor(0.2);

        Assert.Equal(1, timeouts);
        Assert.Null(late);
        Assert.Equal(["p1"], waiting!.Select(p => p.id));
        Assert.True(Logged(LogLevel.Info, "[ZOZ+] Timeout occured while fetching; invoking `OnTimeout()`..."));
        // The unread count is updated from the finished fetch even though the caller who started
        // it had given up.
        Assert.Equal(1, _engine.UnreadMessagesCount);
    }

    [Fact]
    public void The_default_time_out_callback_logs_the_limit()
    {
        new RichInboxFetchOptions(0.5f).OnTimeout!();
        Assert.True(Logged(LogLevel.Error, "[ZOZ+]: Failed to retrieve messages within 0.5 seconds"));
    }

    [Fact]
    public void A_fetch_marks_posts_from_the_read_list_and_installs_button_callbacks()
    {
        // The read list is stored as ids separated by commas. The id old matches no post and has
        // no effect; p3 comes second in the results, so two posts stay unread and the count is
        // announced once.
        Host.Settings.SetString(LiveopsMessaging.m_readMessagesKey, "p3,old");
        var clicks = new List<(string?, string)>();
        var options = Options();
        options.handleOpenUrl = false;
        options.OnButtonClick = (post, url) => clicks.Add((post.id, url));
        var counts = new List<int>();
        _engine.OnUnreadCountChanged += counts.Add;

        var results = Fetch(Index(), options);
        Assert.Equal([false, true, false], results.Select(p => p.isRead));
        Assert.Equal([2], counts);
        var translation = results[0].translations![0];
        Assert.False(translation.handleOpenUrl);
        // The translation's callback takes just the address. The fetch has wrapped the caller's
        // callback so that the post the button belongs to is passed along with it.
        translation.OnButtonClick!("http://x/");
        Assert.Equal([("p2", "http://x/")], clicks);
    }

    [Fact]
    public void A_fetch_without_an_index_calls_nobody_back()
    {
        var called = false;
        Mono.StartRoutine(_engine.FetchMessages(_ => called = true, null, Options()));
        StepFor(0.1);
        Assert.False(called);
        // The flag has to be cleared on this early exit too, since a fetch that finds it set joins
        // the backlog and waits for results.
        Assert.False(_engine.IsFetching);
        Assert.True(Logged(LogLevel.Error, "[ZOZ+] FetchMessages(): Given index object is null!"));
    }

    /// <summary>
    /// Refused connections, relative addresses and file addresses all end the same way for the
    /// caller: the callback still runs, with an empty list, and the cause is in the log.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/", "")]
    [InlineData("posts/", "not an absolute http or https address")]
    [InlineData("file:///etc/", "not an absolute http or https address")]
    public void A_fetch_from_an_address_that_cannot_answer_completes_empty(string baseUrl, string error)
    {
        var results = Fetch(Posts.Index(baseUrl, Posts.Entry("p1")));
        Assert.Empty(results);
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[ZOZ+] FetchJson() Error ") && l.Message.EndsWith(error));
    }

    [Fact]
    public void Cleanup_removes_only_files_unused_for_the_expiry_days_after_three_seconds()
    {
        Fetch(Index());
        // Last used 8 days ago, p1 is past the expiry for posts, while p2 at 6 days is not. The
        // image at 29 days stays as well, because images are judged by their own, longer limit.
        File.SetLastAccessTime(PostCacheDir + "p1.json", DateTime.Now.AddDays(-8));
        File.SetLastAccessTime(PostCacheDir + "p2.json", DateTime.Now.AddDays(-6));
        Directory.CreateDirectory(LiveopsMessaging.m_imageCacheDir);
        File.WriteAllText(LiveopsMessaging.m_imageCacheDir + "A", "x");
        File.SetLastAccessTime(LiveopsMessaging.m_imageCacheDir + "A", DateTime.Now.AddDays(-29));
        Mono.StartRoutine(LiveopsMessaging.CleanupCache(PostCacheDir, LiveopsMessaging.m_unusedPostExpiryDays));
        Mono.StartRoutine(LiveopsMessaging.CleanupCache(LiveopsMessaging.m_imageCacheDir, LiveopsMessaging.m_unusedImageExpiryDays));
        // Cleanup waits three seconds before it deletes anything: at 2.9 seconds the expired file
        // is still there, and at 3.1 it is gone.
        Advance(2.9);
        Assert.True(File.Exists(PostCacheDir + "p1.json"));
        Advance(0.2);
        Assert.False(File.Exists(PostCacheDir + "p1.json"));
        Assert.True(File.Exists(PostCacheDir + "p2.json"));
        Assert.True(File.Exists(LiveopsMessaging.m_imageCacheDir + "A"));
        Assert.True(Logged(LogLevel.Info, "[ZOZ+] CleanupCache() removing unused cache (last access "));
    }
}
