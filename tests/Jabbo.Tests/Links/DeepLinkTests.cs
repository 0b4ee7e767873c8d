/*
 * Drives links through the game's deep link inbox and checks what quillonPlusSystem announces,
 * stores and reports, then checks its URL helpers by themselves. The constructor installs a
 * recording analytics service and subscribes to the static DeepLinkActivated event before a test
 * starts the account, so links handled during start-up are seen too. Tests of complete handling go
 * through StartReady, which waits for the vendor id; the others start without waiting for the
 * connection or call the static helpers directly. Dispose has to unsubscribe, because the event
 * outlives the test instance.
 */
using Jabbo.Account.Core;
using Jabbo.Account.Links;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Tests.Account;
using Jabbo.Tests.Analytics;

namespace Jabbo.Tests.Links;

public sealed class DeepLinkTests : IDisposable
{
    /// <summary>
    /// The key in the link equals the fixture's own key. The table below shows why that matters:
    /// the same link with another key is not kept as the last email link.
    /// </summary>
    private const string EmailLink = "https://jabbo.example/signin?mode=signIn&oobCode=oob-1&apiKey=" + AccountFixture.ApiKey;
    private const string AppEmailLink = "jabbo://signin?mode=signIn&oobCode=oob-1&apiKey=" + AccountFixture.ApiKey;
    private const string PromoLink = "jabbo://open?dynamicLinkId=spring&utm_source=mail&utm_campaign=c1&gamePromoted=zoz";

    private readonly AccountFixture _game = new();
    private readonly RecordingAnalyticsService _analytics = new();
    private readonly List<(bool Processed, string Url)> _announced = new();

    public DeepLinkTests()
    {
        _game.Host.SetService<IAnalyticsService>(_analytics);
        quillonPlusSystem.DeepLinkActivated += Announce;
    }

    private void Announce(bool processed, string url) => _announced.Add((processed, url));

    public void Dispose()
    {
        // The event is static, so a handler left behind would keep this instance alive and go on
        // collecting links from later tests.
        quillonPlusSystem.DeepLinkActivated -= Announce;
        _game.Dispose();
    }

    private quillonPlusSystem StartReady()
    {
        var account = _game.Start();
        Assert.True(_game.Until(() => !string.IsNullOrEmpty(account.m_vendorId)), "no vendor id");
        return account;
    }

    /// <summary>
    /// Columns are the link, whether it is announced as processed, the expected m_lastEmailLink and
    /// the number of reopen events. Email links are stored but announced as not processed; the
    /// promotional link is the one row that is processed and reported.
    /// </summary>
    public static TheoryData<string, bool, string, int> Links => new()
    {
        { EmailLink, false, EmailLink, 0 },
        { AppEmailLink, false, AppEmailLink, 0 },
        { "jabbo://signin?mode=signIn&oobCode=oob-1&apiKey=someone-elses-key", false, "", 0 },
        { "https://jabbo.example/news?utm_source=mail", false, "", 0 },
        { PromoLink, true, "", 1 },
        { "not a link", false, "", 0 },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Each_link_is_announced_once_with_whether_it_was_processed(string url, bool processed, string emailLink, int reopens)
    {
        var account = StartReady();
        DeepLinkInbox.Of(_game.Host).Add(url, "from a test");

        // No frame is stepped between Add and these checks, so with the services and vendor id
        // ready the link has to be handled inside the Add call.
        Assert.Equal([(processed, url)], _announced);
        Assert.Equal(url, account.GetDeepLinkUrl());
        Assert.Equal(emailLink, account.m_lastEmailLink);
        Assert.Empty(account.m_queuedDeepLink);
        Assert.Equal(reopens, _analytics.EventNames.Count(n => n == "dynamic_link_reopen"));
        // Text that does not parse as an address logs the exception, yet it is still announced and
        // still returned by GetDeepLinkUrl.
        Assert.Equal(url == "not a link", _game.Logged(LogLevel.Error, "UriFormatException"));
    }

    [Fact]
    public void A_promotional_link_the_game_opened_with_waits_for_the_services_and_the_vendor_id()
    {
        DeepLinkInbox.Of(_game.Host).Add(PromoLink, "from the command line");
        // The link is in the inbox before the account exists, and it can be read as soon as Start
        // returns, whether or not it has been announced by then.
        var account = _game.Start(waitForConnection: false);
        Assert.Equal(PromoLink, account.GetDeepLinkUrl());

        Assert.True(_game.Until(() => _announced.Count > 0));
        Assert.True(account.m_firebaseInitialized && !string.IsNullOrEmpty(account.m_vendorId));
        Assert.Equal([(true, PromoLink)], _announced);
        Assert.True(_game.Logged(LogLevel.Info, "Re-enqueuing DeepLink: {url=" + PromoLink + "}"));
        var reopen = Assert.Single(_analytics.Events, e => e.Name == "dynamic_link_reopen");
        // Two names change on the way into the event: dynamicLinkId is sent as dynamic_link_id and
        // gamePromoted as game_id. The utm values keep their names.
        Assert.Equal(["spring", "mail", "c1", "zoz"],
            new[] { "dynamic_link_id", "utm_source", "utm_campaign", "game_id" }.Select(k => reopen.Parameters.Single(p => p.Name == k).StringValue));
        account.ResetDeepLinkUrl();
        Assert.Equal("", account.GetDeepLinkUrl());
    }

    /// <summary>
    /// An empty address, an unparsable one and a missing key all give an empty string, not an
    /// exception. A found value is percent-decoded, so v%20w is read as v w.
    /// </summary>
    [Theory]
    [InlineData("", "k", "")]
    [InlineData("not a url", "k", "")]
    [InlineData("https://a.example/p?k=v%20w&x=1", "k", "v w")]
    [InlineData("https://a.example/p?x=1", "k", "")]
    public void A_query_value_is_read_or_empty(string url, string key, string expected) =>
        Assert.Equal(expected, quillonPlusSystem.GetURLParam(url, key));

    /// <summary>
    /// In an added value a space becomes + and an ampersand becomes %26, so it cannot start another
    /// parameter. Replacing k keeps its place before x, and an empty address stays empty.
    /// </summary>
    [Theory]
    [InlineData("", "k", "v", "")]
    [InlineData("https://a.example/p", "k", "a b&c", "https://a.example/p?k=a+b%26c")]
    [InlineData("https://a.example/p?k=old&x=1", "k", "new", "https://a.example/p?k=new&x=1")]
    public void A_query_value_is_set_escaped_or_replaced(string url, string key, string value, string expected)
    {
        quillonPlusSystem.SetURLParam(ref url, key, value);
        Assert.Equal(expected, url);
    }

    /// <summary>
    /// The gamePromoted parameter is what marks a link as promotional here. A vendorId already
    /// present is overwritten, not added a second time.
    /// </summary>
    [Theory]
    [InlineData("https://a.example/p?x=1", "https://a.example/p?x=1")]
    [InlineData("https://a.example/p?gamePromoted=zoz", "https://a.example/p?gamePromoted=zoz&vendorId=VID")]
    [InlineData("https://a.example/p?gamePromoted=zoz&vendorId=old", "https://a.example/p?gamePromoted=zoz&vendorId=VID")]
    public void Only_promotional_links_get_the_vendor_id(string url, string expected)
    {
        var account = _game.Start(waitForConnection: false);
        account.m_vendorId = "VID";
        Assert.Equal(expected, account.AddVendorIDToURL(url));
    }
}
