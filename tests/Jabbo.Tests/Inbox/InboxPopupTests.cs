/*
 * Drives the inbox popup in a headless game and checks its cards, empty screen, opened post,
 * layout and effect on the badge. A test sets what the servers hold with Publish or RemoteEntries,
 * then calls Start, which fetches the remote configuration and waits for the unread count, then
 * Open, which waits for the spinner to go. The order matters because Start fetches whatever
 * configuration is in place at that moment. xUnit builds a new instance for each case, so each one
 * gets its own game and servers.
 */
using System.Text.Json.Nodes;
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Messaging;

namespace Jabbo.Tests.Inbox;

public sealed class InboxPopupTests : IDisposable
{
    private readonly InboxFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_popup_lists_one_card_per_post_or_the_empty_screen(int count)
    {
        // With a count of 0 this still publishes an index, one that lists no posts, so the empty
        // screen comes from an empty result and not from a failed fetch.
        _game.Publish(Enumerable.Range(0, count).Select(i => InboxFixture.Live("p" + i, sortOrder: i)).ToArray());
        _game.Start();
        _game.Open();
        Assert.Equal(count, _game.Popup.Cards.Count);
        Assert.Equal(count == 0, _game.Popup.emptyScreen!.ActiveSelf);
        Assert.True(_game.Popup.scrollContainer!.ActiveSelf);
        Assert.False(_game.Popup.backButton!.ActiveSelf);
    }

    [Fact]
    public void Without_a_server_value_for_the_index_the_popup_shows_the_empty_screen()
    {
        // The entry is a readable index, but its source is "default" and not "server", so the
        // fetch fails and the popup falls back to the empty screen.
        _game.RemoteEntries(new JsonObject { ["nfxp_index"] = InboxFixture.Entry("""{"indexVersion":1,"posts":[]}""", "default") });
        _game.Start();
        _game.Open();
        Assert.True(_game.Popup.emptyScreen!.ActiveSelf);
        Assert.True(_game.Logged(LogLevel.Warning, "[ZOZ+] InboxPopupScreen.OnFetchFailed() Inbox messages failed: unable to retrieve remote config index"));
    }

    [Fact]
    public void Choosing_an_unread_card_shows_it_reports_a_first_read_hides_its_mark_and_lowers_the_badge()
    {
        var news = InboxFixture.Live("news");
        news.categories = ["News", "Tips"];
        // The body has three parts. With the subject they make the four blocks checked below, and
        // the link also supplies the card's button address.
        news.translations![0].body = "<p>Hello</p><img src=\"http://127.0.0.1:9/x.png\"><a href=\"http://127.0.0.1:9/go\">Go</a>";
        _game.Publish(news, InboxFixture.Live("other"));
        _game.Start();
        // Start has waited for the unread count, so the badge is right before the popup has been
        // opened.
        Assert.Equal(("2", true), (_game.BadgeText.Text, _game.Badge.ActiveSelf));
        _game.Open();
        var card = _game.Popup.Cards.Single(c => c.Post!.id == "news");
        Assert.Equal("News, Tips", card.labels!.Text);
        Assert.Equal("Subject news", card.subject!.Text);
        Assert.Equal("http://127.0.0.1:9/go", card.GetUrlButton());
        Assert.True(card.unreadIcon!.ActiveSelf);

        // Both posts have the same sort order, so the card's position is looked up and not
        // assumed.
        _game.Choose(_game.Popup.Cards.ToList().IndexOf(card));
        var read = Assert.Single(_game.Events("zoz_inbox_interaction"));
        Assert.Equal(("message_read", 1L, "http://127.0.0.1:9/go"), ((string)read["interaction_type"], (long)read["is_first_time_read"], (string)read["button_url"]));
        var shown = _game.Popup.displayContainer!.Transform.Children.Select(c => c.GameObject.Name).ToList();
        // Blocks are clones of the templates in body order after the subject. Stripping the clone
        // suffix leaves the template names.
        Assert.Equal(["Subject Block", "Text Block", "Image Block", "Button Block"], shown.Select(n => n.Replace("(Clone)", "")));
        Assert.False(card.unreadIcon.ActiveSelf);
        Assert.True(_game.Popup.backButton!.ActiveSelf);
        Assert.Equal(("1", true), (_game.BadgeText.Text, _game.Badge.ActiveSelf));

        _game.Choose(_game.Popup.Cards.ToList().IndexOf(card));
        Assert.Equal(0L, _game.Events("zoz_inbox_interaction").Last()["is_first_time_read"]);
        _game.Host.Step(1f / 60);
        // Still four and not eight: showing a post again replaces its blocks, and the badge is not
        // lowered a second time.
        Assert.Equal(4, _game.Popup.displayContainer.Transform.Children.Count);
        Assert.Equal("1", _game.BadgeText.Text);

        _game.Choose(_game.Popup.Cards.ToList().FindIndex(c => c.Post!.id == "other"));
        Assert.False(_game.Badge.ActiveSelf);
    }

    [Theory]
    [InlineData("Welcome!", false)]
    [InlineData("مرحبًا بك في جابو!", true)]
    public void A_card_is_laid_out_from_the_side_its_subject_reads_from(string subjectText, bool fromTheRight)
    {
        var side = fromTheRight ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft;
        var post = InboxFixture.Live("news");
        post.categories = ["News"];
        post.translations![0].subject = subjectText;
        _game.Publish(post);
        _game.Start();
        _game.Open();

        var card = Assert.Single(_game.Popup.Cards);
        Assert.Equal((side, side), (card.subject!.Alignment, card.labels!.Alignment));
        var thumbnail = RectTransform.Of(card.thumbnail!).Rect;
        var text = RectTransform.Of(card.subject.GameObject).Rect;
        var unread = RectTransform.Of(card.unreadIcon!).Rect;
        var face = RectTransform.Of(card.GameObject).Rect;
        // Left to right, the thumbnail starts at 10, the text at 210 and the unread mark at 860. A
        // subject read from the right reverses that order.
        Assert.Equal(fromTheRight, thumbnail.X > text.X);
        Assert.Equal(fromTheRight, unread.X < text.X);
        Assert.True(face.X <= thumbnail.X && thumbnail.Right <= face.Right && face.X <= unread.X && unread.Right <= face.Right);
    }

    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(1080, 1920, false)]
    public void The_landscape_placeholder_shows_beside_the_results_only_in_landscape(int width, int height, bool shown)
    {
        _game.Publish(InboxFixture.Live("a"));
        _game.Start();
        // The window is sized before opening, so the orientation is settled when the results
        // appear.
        Engine.DisplayState.Current.SetWindowSize(width, height);
        _game.Open();
        Assert.Equal(shown, _game.Popup.landscapePlaceholder!.ActiveSelf);
    }

    [Fact]
    public void Reopening_fetches_afresh_and_rebuilds_the_list()
    {
        _game.Publish(InboxFixture.Live("a"), InboxFixture.Live("b"));
        _game.Start();
        _game.Open();
        // This copy keeps hold of the first cards while the popup rebuilds its own list.
        var first = _game.Popup.Cards.ToList();
        _game.Popup.GameObject.SetActive(false);
        _game.Open();
        _game.Host.Step(1f / 60);
        Assert.Equal(2, _game.Popup.Cards.Count);
        Assert.All(first, c => Assert.False(c.IsAlive));
        // Two downloads cover the badge's count and both openings, so later fetches reuse the post
        // files already fetched.
        Assert.Equal(2, _game.Content.Requests("a.json") + _game.Content.Requests("b.json"));
    }
}
