/*
 * Checks how the messaging engine keeps the unread count and the ids of read posts. Read ids live
 * in the host's settings as one comma-separated string, which the engine writes when a post is
 * marked and consults when it counts an index. Each test collects the values raised by
 * OnUnreadCountChanged, so it sees how often the count changed as well as where it ended. For a
 * count from an index, the post files are served first and CountFrom then steps the host until the
 * new count arrives.
 */
using Jabbo.Messaging;

namespace Jabbo.Tests.Messaging;

public sealed class ReadStateTests : MessagingFixture
{
    private readonly LiveopsMessaging _engine;
    private readonly List<int> _counts = new();
    private readonly LoopbackContentServer _server = new();

    public ReadStateTests()
    {
        _engine = new LiveopsMessaging(Mono);
        _engine.OnUnreadCountChanged += _counts.Add;
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>Counts from an index as a configuration fetch does, for a player in the US, and waits for the count.</summary>
    private void CountFrom(RichInboxIndex index)
    {
        // The wait is for one more event than before, so an event raised earlier in the test
        // cannot end it too soon.
        var before = _counts.Count;
        Mono.StartRoutine(_engine.SetUnreadMessageCount(index, new RichInboxFetchOptions(30) { UtcTimeSeconds = Posts.Now, CountryCode = "US" }));
        Assert.True(StepUntil(() => _counts.Count > before && !_engine.IsFetching), "the count was not set");
    }

    [Fact]
    public void Marking_a_post_read_twice_stores_its_id_once_and_lowers_the_count_once()
    {
        _engine.UnreadMessagesCount = 3;
        var post = Posts.Live("p1");
        _engine.MarkMessageAsRead(post);
        _engine.MarkMessageAsRead(post);
        // A different object with the same id is no new read either: the id decides, not the
        // instance.
        _engine.MarkMessageAsRead(new RichInboxPost { id = "p1" });
        _engine.MarkMessageAsRead(Posts.Live("p2"));
        Assert.Equal("p1,p2", Host.Settings.GetString(LiveopsMessaging.m_readMessagesKey));
        Assert.Equal(["p1", "p2"], LiveopsMessaging.ReadMessageIds);
        // Four calls give only two drops, 3 to 2 for p1 and 2 to 1 for p2; the repeated marks
        // raise no event.
        Assert.Equal([3, 2, 1], _counts);
        Assert.True(post.isRead);
    }

    [Fact]
    public void The_unread_count_never_goes_below_zero()
    {
        _engine.MarkMessageAsRead(Posts.Live("p1"));
        Assert.Equal(0, _engine.UnreadMessagesCount);
    }

    [Theory]
    // the stored read ids, the unread count of live p1, p2 and p3, p4 (ended before now) and p5 (for France only)
    [InlineData("", 3)]
    [InlineData("p1", 2)]
    [InlineData("p1,p3,p9,p1", 1)]
    [InlineData("p4,p5", 3)]
    [InlineData("p5,p2", 2)]
    public void The_count_from_an_index_is_its_unread_posts_that_the_list_would_show(string read, int unread)
    {
        // p1, p2 and p3 would be listed, p4 ended one second before Now and p5 is for France while
        // the player is in the US. With p1,p3,p9,p1 stored, the repeated p1 and the unknown p9
        // take nothing off, so 3 - 2 leaves 1.
        foreach (var id in new[] { "p1", "p2", "p3" }) _server.Serve(id + ".json", Posts.Json(Posts.Live(id)));
        _server.Serve("p4.json", Posts.Json(Posts.Live("p4", start: Posts.Now - 100, end: Posts.Now - 1)));
        var france = Posts.Live("p5");
        (france.isFilteredByCountries, france.filteringCountries) = (true, ["fr"]);
        _server.Serve("p5.json", Posts.Json(france));
        Host.Settings.SetString(LiveopsMessaging.m_readMessagesKey, read);
        CountFrom(Posts.Index(_server.BaseUrl, new[] { "p1", "p2", "p3", "p4", "p5" }.Select(id => Posts.Entry(id)).ToArray()));
        // The list holds a single value, so the count is announced once, after the whole index,
        // and not post by post.
        Assert.Equal([unread], _counts);
    }

    [Fact]
    public void An_index_with_no_entries_counts_zero_unread()
    {
        // Starting from 4 shows that an empty index overwrites the old count with 0 instead of
        // leaving it.
        _engine.UnreadMessagesCount = 4;
        CountFrom(new RichInboxIndex { posts = [] });
        Assert.Equal([4, 0], _counts);
    }
}
