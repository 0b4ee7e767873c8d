/*
 * Tests the placement engine directly, without the manager: which page a trigger shows, when it is
 * refused, and what is reported while the page is up. The engine gets its document, played day and
 * vendor id through delegates, so a test sets the fields first and then triggers a placement.
 * Scripted web views stand in for the browser page and let a test send its messages or fail its
 * load. The engine's callbacks write to one shared list, which shows their order as well as their
 * content.
 */
using Jabbo.Engine;
using Jabbo.Messaging;
using Jabbo.Tests.Messaging;

namespace Jabbo.Tests.Inbox;

public sealed class PlacementTests : MessagingFixture
{
    private readonly ScriptedWebViews _views = new();
    private readonly RecordingBrowser _browser = new();
    /// <summary>
    /// One line per callback, in call order. Presentations and clicks read as campaign, game,
    /// placement, sub-placement and count, such as "present c1 tower_tactics interstitial area 1";
    /// errors put the message first.
    /// </summary>
    private readonly List<string> _reports = new();
    private readonly LiveopsMessaging _engine;
    /// <summary>
    /// Read through a delegate at trigger time, so a test can set or replace it after the engine
    /// has been built.
    /// </summary>
    private string? _document;
    private int _playedDay;

    public PlacementTests()
    {
        Host.SetService<IWebViewHost>(_views);
        Host.SetService<IUrlOpener>(_browser);
        // Lets a single step jump a minute or more, as the cooldown tests do, without the frame
        // time being cut short.
        Host.Time.MaximumDeltaTime = 1000;
        _engine = new LiveopsMessaging(Mono, new RichInboxFetchOptions(30)
        {
            GetVendorId = () => "v-1",
            GetPlayedDay = () => _playedDay,
            CallbackBeforeWebView = () => _reports.Add("before"),
            CallbackAfterWebView = () => _reports.Add("after"),
            SendCrossPromoPresentAnalytic = (c, g, p, s, n) => _reports.Add($"present {c} {g} {p} {s} {n}"),
            SendCrossPromoClickAnalytic = (c, g, p, s, n) => _reports.Add($"click {c} {g} {p} {s} {n}"),
            SendCrossPromoErrorAnalytic = (e, c, g, p, s, n) => _reports.Add($"error {e} {c} {g} {p} {s} {n}"),
        });
    }

    private const string Promo = """{"url":"http://127.0.0.1:9/promo/tower.html","click_url":"http://127.0.0.1:9/store?utm_campaign=c1&gamePromoted=tower_tactics","type":"interstitial"}""";

    private static string Document(params string[] placements) => """{"version":1,"placements":[""" + string.Join(",", placements) + "]}";

    /// <summary>
    /// Conditions are pasted in as raw JSON, so an empty text makes an empty array, and such a
    /// placement has nothing to hold it back. Interpolation uses double braces here because single
    /// ones belong to the JSON.
    /// </summary>
    private static string Placement(string id, string conditions, params string[] contents) =>
        $$"""{"id":"{{id}}","conditions":[{{conditions}}],"content":[{{string.Join(",", contents)}}]}""";

    /// <summary>
    /// The name serves as both the page's path and its type, so the address alone tells which page
    /// was shown.
    /// </summary>
    private static string Page(string name) => $$"""{"url":"http://127.0.0.1:9/{{name}}","click_url":"http://127.0.0.1:9/store","type":"{{name}}"}""";

    private const string LocalCooldown60 = """{"type":"cooldown","cooldown_type":"local","constant_int":60}""";

    private bool Show(string id) => _engine.ShowPlacement(id, () => _document);

    // Half a second in, so float steps never land just under the whole second.
    private void AdvanceTo(double seconds) => Host.Step((float)(seconds + 0.5 - Time.RealtimeSinceStartup));

    /// <summary>Shows the placement if it fires and closes its page at once; true when it fired.</summary>
    private bool ShowAndClose(string id)
    {
        // A page that stayed open would block the next trigger, so it is closed here. The last
        // frame lets the close take effect before the caller triggers again.
        if (!Show(id)) return false;
        Host.Step(1f / 60);
        _views.Last.Send("close");
        Host.Step(1f / 60);
        return true;
    }

    [Fact]
    public void A_local_cooldown_refuses_the_placement_for_its_seconds_after_a_showing()
    {
        _document = Document(Placement("area", LocalCooldown60, Page("a")));
        AdvanceTo(10);
        var shown = new List<(int At, bool Shown)>();
        // Shown at 10, the placement is refused at 70, exactly 60 seconds later, and fires at 71.
        // From 71 the same holds for 131 and 132. The wait must therefore exceed the constant;
        // reaching it is not enough.
        foreach (var at in new[] { 10, 30, 70, 71, 100, 131, 132 })
        {
            AdvanceTo(at);
            shown.Add((at, ShowAndClose("area")));
        }
        Assert.Equal([(10, true), (30, false), (70, false), (71, true), (100, false), (131, false), (132, true)], shown);
        // Refused triggers count too: seven attempts, of which three showed a page.
        Assert.Equal(7, _engine.FindPlacementInstance("area")!.timesTriggered);
    }

    [Fact]
    public void A_showing_in_the_first_second_still_starts_the_cooldown()
    {
        _document = Document(Placement("area", LocalCooldown60, Page("a")));
        // This showing happens at second zero, which must not be taken for "never shown"; the
        // trigger at 30 is then inside the 60 seconds.
        Assert.True(ShowAndClose("area"));
        AdvanceTo(30);
        Assert.False(ShowAndClose("area"));
    }

    [Theory]
    // played day, which alternative's page shows (none: nothing shown)
    [InlineData(5, "first")]
    [InlineData(2, "second")]
    [InlineData(0, null)]
    public void The_first_alternative_whose_conditions_hold_is_shown(int playedDay, string? page)
    {
        _playedDay = playedDay;
        // Two entries share the id "area" and are tried in document order. Day 5 meets both, so
        // the first wins; day 2 fails 5 but meets 1, so the second shows; day 0 meets neither. The
        // entry between them shows that alternatives need not be adjacent.
        _document = Document(
            Placement("area", """{"type":"compare_greater_equal","value":"played_day","constant_int":5}""", Page("first")),
            Placement("other", "", Page("other")),
            Placement("area", """{"type":"compare_greater_equal","value":"played_day","constant_int":1}""", Page("second")));
        Assert.Equal(page != null, Show("area"));
        // The placement has an instance even when no alternative held; its shown count then stays
        // at 0.
        Assert.Equal(page == null ? 0 : 1, _engine.FindPlacementInstance("area")!.timesShown);
        if (page != null) Assert.StartsWith("http://127.0.0.1:9/" + page + "?param=", _views.Last.Request.Url);
        else Assert.Empty(_views.Opened);
    }

    [Fact]
    public void Contents_rotate_from_the_first_on_successive_showings()
    {
        _document = Document(Placement("area", "", Page("one"), Page("two"), Page("three")));
        for (var i = 0; i < 4; i++) Assert.True(ShowAndClose("area"));
        // The fourth showing wraps round to the first page. Comparing paths leaves out the time
        // parameter added to each address.
        Assert.Equal(["one", "two", "three", "one"], _views.Opened.Select(s => new Uri(s.Request.Url).AbsolutePath.TrimStart('/')));
    }

    [Fact]
    public void A_missing_document_is_read_once_it_appears_and_an_unknown_id_is_not_remembered()
    {
        // A trigger with no document yet fails without settling anything, so the next trigger asks
        // for the document again.
        _document = "";
        Assert.False(Show("area"));
        _document = Document(Placement("area", "", Page("a")));
        // This trigger is the one that reads the document. The unknown id leaves no instance
        // behind and does not spoil the later "area".
        Assert.False(Show("nowhere"));
        Assert.Null(_engine.FindPlacementInstance("nowhere"));
        Assert.True(ShowAndClose("area"));
        // Read once per run: a changed document is not seen again.
        _document = Document(Placement("later", "", Page("b")));
        Assert.False(Show("later"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("""{"version":1}""")]
    [InlineData("""{"version":1,"placements":[{"id":"area","content":[]}]}""")]
    public void A_document_without_a_showable_page_shows_nothing(string document)
    {
        _document = document;
        Assert.False(Show("area"));
        Assert.Empty(_views.Opened);
        // The callback that pauses the game must not run when there is no page to show, since no
        // closing would follow to resume it.
        Assert.DoesNotContain("before", _reports);
    }

    [Fact]
    public void A_shown_page_covers_the_window_gets_the_time_and_reports_its_presentation()
    {
        _document = Document(Placement("area", "", Promo));
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.True(Show("area"));
        var page = _views.Last.Request;
        Assert.Equal((0, 0, Screen.WindowWidth, Screen.WindowHeight), (page.X, page.Y, page.Width, page.Height));
        // The page's address carries the current Unix time in seconds. The range below allows two
        // seconds for the test's own running time.
        var sent = long.Parse(LiveopsMessaging.GetURLParam(page.Url, "param"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(sent, before, before + 2);
        Assert.Equal(["before", "present c1 tower_tactics interstitial area 1"], _reports);
        // One page at a time: a trigger while it is up shows nothing more.
        Assert.False(Show("area"));
        Assert.Single(_views.Opened);
    }

    [Fact]
    public void Open_reports_a_click_and_opens_the_click_address_and_close_ends_once()
    {
        _document = Document(Placement("area", "", Promo));
        Assert.True(Show("area"));
        Host.Step(1f / 60);
        // The page may send a JSON object with an action, as here, or a bare word, as with "close"
        // below.
        _views.Last.Send("{\"action\":\"open\"}");
        Host.Step(1f / 60);
        Assert.Equal(["http://127.0.0.1:9/store?utm_campaign=c1&gamePromoted=tower_tactics&vendorId=v-1"], _browser.Opened);
        // Following the link leaves the page up; it takes a close message to end the showing.
        Assert.True(_engine.IsShowingInterstitial);
        _views.Last.Send("close");
        // The second close must change nothing: "after" appears once in the reports, so the game
        // is not resumed twice.
        _views.Last.Send("close");
        Host.Step(1f / 60);
        Host.Step(1f / 60);
        Assert.Equal(["before", "present c1 tower_tactics interstitial area 1", "click c1 tower_tactics interstitial area 1", "after"], _reports);
        Assert.True(_views.Last.Closed);
        Assert.False(_engine.IsShowingInterstitial);
        Assert.Null(GameObject.Find("Cross-promotion web view"));
    }

    [Fact]
    public void A_page_that_fails_to_load_is_reported_and_closed()
    {
        _document = Document(Placement("area", "", Promo));
        // True means that the placement fired, not that its page loaded. The failure arrives
        // later, and its report comes before "after".
        Assert.True(Show("area"));
        _views.Last.Fail("connection refused");
        Host.Step(1f / 60);
        Host.Step(1f / 60);
        Assert.Equal(["before", "present c1 tower_tactics interstitial area 1", "error connection refused c1 tower_tactics interstitial area 1", "after"], _reports);
        Assert.True(_views.Last.Closed);
        Assert.False(_engine.IsShowingInterstitial);
    }

    [Fact]
    public void A_host_without_a_web_view_reports_a_load_error_and_resumes()
    {
        // Without a web view the trigger still returns true. The error and then "after" follow by
        // the next frame, so a paused game is not left waiting.
        Host.SetService<IWebViewHost>(null!);
        _document = Document(Placement("area", "", Promo));
        Assert.True(Show("area"));
        Host.Step(1f / 60);
        Assert.Equal("after", _reports[^1]);
        Assert.StartsWith("error this host has no web view", _reports[^2]);
    }

    [Theory]
    // installed packages, condition type, passes
    [InlineData("com.jabbo.towertactics", "compare_any", true)]
    [InlineData("com.jabbo.towertactics", "compare_none", false)]
    [InlineData("", "compare_any", false)]
    [InlineData("", "compare_none", true)]
    [InlineData("throws", "compare_any", false)]
    public void Game_conditions_ask_the_device_once_per_run(string installed, string type, bool passes)
    {
        var asked = 0;
        _engine.InstalledAppQuery = package =>
        {
            asked++;
            // A query that throws counts as not installed, so compare_any fails in that case.
            return installed == "throws" ? throw new IOException("register unreadable") : package == installed;
        };
        var condition = InboxJson.ReadGeneral<Condition>($$"""{"type":"{{type}}","value":"game","constant_string":"moon_miner,tower_tactics"}""")!;
        Assert.Equal(passes, _engine.CheckConditions([condition], null, 0, 0));
        // The repeated check must give the same result from remembered answers, without asking the
        // device again.
        Assert.Equal(passes, _engine.CheckConditions([condition], null, 0, 0));
        // Splitting on the id key gives one piece more than there are games, hence the minus one.
        // The device is asked once for each listed game, not just for the two the condition names,
        // and a query that throws does not stop the rest.
        Assert.Equal(RichInboxPost.gamesJson.Split("\"id\"").Length - 1, asked);
    }
}
