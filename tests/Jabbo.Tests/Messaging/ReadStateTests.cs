using Jabbo.Messaging;

namespace Jabbo.Tests.Messaging;

public sealed class ReadStateTests : MessagingFixture
{
    private readonly LiveopsMessaging _engine;
    private readonly List<int> _counts = new();

    public ReadStateTests()
    {
        _engine = new LiveopsMessaging(Mono);
        _engine.OnUnreadCountChanged += _counts.Add;
    }

    [Fact]
    public void Marking_a_post_read_twice_stores_its_id_once_and_lowers_the_count_once()
    {
        _engine.UnreadMessagesCount = 3;
        var post = Posts.Live("p1");
        _engine.MarkMessageAsRead(post);
        _engine.MarkMessageAsRead(post);
        _engine.MarkMessageAsRead(new RichInboxPost { id = "p1" });
        _engine.MarkMessageAsRead(Posts.Live("p2"));
        Assert.Equal("p1,p2", Host.Settings.GetString(LiveopsMessaging.m_readMessagesKey));
        Assert.Equal(["p1", "p2"], LiveopsMessaging.ReadMessageIds);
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
    [InlineData("", 3)]
    [InlineData("p1", 2)]
    [InlineData("p1,p3,p9,p1", 1)]
    public void The_count_from_an_index_is_its_entries_less_the_read_ones(string read, int unread)
    {
        Host.Settings.SetString(LiveopsMessaging.m_readMessagesKey, read);
        _engine.SetUnreadMessageCount(Posts.Index("http://c/", Posts.Entry("p1"), Posts.Entry("p2"), Posts.Entry("p3")));
        Assert.Equal(unread, _engine.UnreadMessagesCount);
    }

    [Fact]
    public void An_index_with_no_entries_counts_zero_unread()
    {
        _engine.UnreadMessagesCount = 4;
        _engine.SetUnreadMessageCount(new RichInboxIndex { posts = [] });
        Assert.Equal([4, 0], _counts);
    }
}
