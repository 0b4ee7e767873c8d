/*
 * Shows placement pages from a server in the test process through LiveopsMessaging and a
 * WebViewProcess, and checks what the page's messages cause. The constructor starts the server,
 * registers the web view and the recording browser with Host, then builds the engine, whose
 * callbacks append to _reports. A test sets the placement document with Place, triggers it, and
 * steps the fixture until the expected reports are there. xUnit makes a new instance for each
 * test, so server, reports and document are not shared between tests, while the display is.
 */
using Jabbo.Engine;
using Jabbo.Messaging;
using Jabbo.Server;
using Jabbo.Tests.Inbox;
using Jabbo.Tests.Messaging;
using Jabbo.WebView;

namespace Jabbo.Integration.Tests.Inbox;

/// <summary>Cross-promotion pages from the real server shown in the real web view process under a virtual display.</summary>
public sealed class WebViewWindowTests : MessagingFixture, IClassFixture<VirtualDisplay>
{
    private readonly string _serverData = Path.Combine(Path.GetTempPath(), "jabbo-webview-server-" + Guid.NewGuid().ToString("N"));
    private readonly RunningJabboServer _server;
    private readonly RecordingBrowser _browser = new();
    private readonly List<string> _reports = new();
    private readonly LiveopsMessaging _engine;
    private string _document = "";

    /// <summary>
    /// Asking for the fixture makes xUnit create it first, so DISPLAY is settled before a web view
    /// process starts. The value itself is not needed.
    /// </summary>
    public WebViewWindowTests(VirtualDisplay display)
    {
        _ = display;
        // A constructor cannot await, so the start runs on a pool thread and is waited for here.
        // It must come before auto.html is written below, because that write does not create the
        // content/promo folder.
        _server = Task.Run(() => JabboServer.StartAsync(new JabboServerOptions { DataDir = _serverData })).GetAwaiter().GetResult();
        Host.SetService<IWebViewHost>(new WebViewProcess(() => (0, 0)));
        Host.SetService<IUrlOpener>(_browser);
        // The callbacks share one list, so its order is the order in which the engine called them.
        // The fixed vendor id lets a test compare the whole store address.
        _engine = new LiveopsMessaging(Mono, new RichInboxFetchOptions(30)
        {
            GetVendorId = () => "v-7",
            CallbackBeforeWebView = () => _reports.Add("before"),
            CallbackAfterWebView = () => _reports.Add("after"),
            SendCrossPromoPresentAnalytic = (c, g, p, s, n) => _reports.Add($"present {c} {g} {p} {s} {n}"),
            SendCrossPromoClickAnalytic = (c, g, p, s, n) => _reports.Add($"click {c} {g} {p} {s} {n}"),
            SendCrossPromoErrorAnalytic = (e, c, g, p, s, n) => _reports.Add("error " + e),
        });
        // A page that presses its own buttons: "open" at once, "close" a moment later.
        File.WriteAllText(Path.Combine(_serverData, "content", "promo", "auto.html"), """
            <!DOCTYPE html><html><body><script>
            window.webkit.messageHandlers.host.postMessage("open");
            setTimeout(function () { window.webkit.messageHandlers.host.postMessage({ action: "close" }); }, 400);
            </script></body></html>
            """);
    }

    /// <summary>
    /// The server is stopped before its data folder is deleted, so it no longer has files open
    /// there.
    /// </summary>
    public override void Dispose()
    {
        Task.Run(async () => await _server.DisposeAsync()).GetAwaiter().GetResult();
        base.Dispose();
        Directory.Delete(_serverData, recursive: true);
    }

    private string Server => _server.Address.GetLeftPart(UriPartial.Authority);

    /// <summary>
    /// Only sets the text; nothing is shown until ShowPlacement reads it through its delegate. A
    /// page starting with "/" is put on the test server, while a full address is used as it stands,
    /// which lets a test name a dead port or another scheme.
    /// </summary>
    private void Place(string page) => _document = $$"""
        {"version":1,"placements":[{"id":"new_area",
          "conditions":[{"type":"cooldown","constant_int":300,"cooldown_type":"local"}],
          "content":[{"url":"{{(page.StartsWith('/') ? Server + page : page)}}","click_url":"{{Server}}/content/promo/store.html?gamePromoted=jabbo_tower&utm_campaign=crosspromo_tower","type":"interstitial"}]}]}
        """;

    private bool Show() => _engine.ShowPlacement("new_area", () => _document);

    [WebViewFact]
    public void The_page_reports_a_click_opens_the_store_and_closes_itself_and_a_second_trigger_in_the_cooldown_shows_nothing()
    {
        Place("/content/promo/auto.html");
        Assert.True(Show());
        Assert.True(StepUntil(() => _reports.Contains("after"), 30), "the page did not close: " + string.Join(" | ", _reports));
        // Campaign and game come from the query of click_url: utm_campaign=crosspromo_tower and
        // gamePromoted=jabbo_tower. The exact list also proves that nothing was reported twice and
        // that "after" came last.
        Assert.Equal(["before", "present crosspromo_tower jabbo_tower interstitial new_area 1", "click crosspromo_tower jabbo_tower interstitial new_area 1", "after"], _reports);
        Assert.Equal([$"{Server}/content/promo/store.html?gamePromoted=jabbo_tower&utm_campaign=crosspromo_tower&vendorId=v-7"], _browser.Opened);
        Assert.False(_engine.IsShowingInterstitial);
        Assert.False(Show());
        // Still the four reports from above: the refused second showing, inside the 300 cooldown,
        // did not even call "before".
        Assert.Equal(4, _reports.Count);
    }

    [WebViewFact]
    public void The_sample_page_stays_up_until_the_game_ends_it()
    {
        Place("/content/promo/tower.html");
        Assert.True(Show());
        // Gives the page time to load and fail, so that a late load error would be caught by the
        // checks below.
        StepFor(3);
        Assert.True(_engine.IsShowingInterstitial, string.Join(" | ", _reports));
        Assert.DoesNotContain(_reports, r => r.StartsWith("error", StringComparison.Ordinal));
    }

    [WebViewFact]
    public void A_page_that_is_missing_or_whose_server_is_gone_or_that_is_no_web_page_is_reported_and_closed()
    {
        // The cooldown counts from a showing whether or not its page loaded, so each case is a placement of its own run.
        (string Page, string Error)[] cases =
        [
            ("/content/promo/missing.html", "error HTTP 404"),
            ("http://127.0.0.1:1/promo.html", "error the page did not load"),
            // The web view itself refuses what is not a web page, and its early end is a load error too.
            ("ftp://127.0.0.1/promo.html", "error --url needs an http or https address"),
        ];
        foreach (var (page, error) in cases)
        {
            // The new engine takes over the same options, so its callbacks write to the same list.
            // Without the Clear, the "after" of the previous case would end the wait at once and
            // Single would meet an old error.
            var engine = new LiveopsMessaging(Mono, _engine.Options);
            _reports.Clear();
            Place(page);
            Assert.True(engine.ShowPlacement("new_area", () => _document));
            Assert.True(StepUntil(() => _reports.Contains("after"), 30), string.Join(" | ", _reports));
            // Single demands exactly one error per case. Only its beginning is compared, which
            // leaves room for further detail after the reason.
            Assert.StartsWith(error, _reports.Single(r => r.StartsWith("error", StringComparison.Ordinal)));
            Assert.False(engine.IsShowingInterstitial);
        }
    }
}
