/*
 * Checks how the network effects manager turns remote configuration into posts, an unread count,
 * button clicks and cross-promotion pages. Tests prepare the configuration and posts first, then
 * call Start, whose optional callback changes the manager while its object is still inactive.
 * Results arrive through callbacks as frames are stepped, so Fetch and Until step the game until
 * an answer is there. Effects are read back from the recorded analytics, the log and the recording
 * browser.
 */
using System.Text.Json.Nodes;
using Jabbo.Account.Core;
using Jabbo.Engine;
using Jabbo.Inbox;
using Jabbo.Messaging;
using Jabbo.Tests.Messaging;

namespace Jabbo.Tests.Inbox;

public sealed class NetworkEffectsManagerTests : IDisposable
{
    private readonly InboxFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Turns the callback pair into a return value by stepping frames until one of them has run. A
    /// success leaves Failure null and a failure leaves Posts null; if neither comes in time, the
    /// assertion stops the test.
    /// </summary>
    private (IReadOnlyList<RichInboxPost>? Posts, string? Failure) Fetch()
    {
        IReadOnlyList<RichInboxPost>? posts = null;
        string? failure = null;
        _game.Manager.FetchInboxMessages(p => posts = p, f => failure = f);
        Assert.True(_game.Until(() => posts != null || failure != null), "the fetch did not end");
        return (posts, failure);
    }

    /// <summary>
    /// Letter case does not matter for Chinese: zh_TW and zh_tw both give the traditional code,
    /// while zh and zh_CN give the simplified one. Bare es gives es-es, but es_MX and es-es both
    /// give es-419. Portuguese keeps its region, in lower case and with a hyphen.
    /// </summary>
    [Theory]
    [InlineData("zh_TW", "zh-hant")]
    [InlineData("zh_tw", "zh-hant")]
    [InlineData("zh", "zh-hans")]
    [InlineData("zh_CN", "zh-hans")]
    [InlineData("es", "es-es")]
    [InlineData("es_MX", "es-419")]
    [InlineData("es-es", "es-419")]
    [InlineData("pt", "pt")]
    [InlineData("pt_PT", "pt-pt")]
    [InlineData("en", "en")]
    public void The_language_code_names_the_spanish_and_chinese_variants(string systemLanguage, string code) =>
        Assert.Equal(code, NetworkEffectsManager.GetLanguageCode(systemLanguage));

    /// <summary>A post the list drops for this player, who reads English and runs version 2.3.4.</summary>
    private static RichInboxPost Dropped(string why)
    {
        // Starts from a post that would be listed, so the change made below is the one reason for
        // dropping it.
        var post = InboxFixture.Live("dropped");
        switch (why)
        {
            case "ended": post.endDatetime = 1; break;
            // The start lies far in the future yet still before the post's end, int.MaxValue - 1,
            // so the window itself is valid and merely has not opened.
            case "not started": post.startDatetime = int.MaxValue - 10; break;
            case "not live": post.status = "draft"; break;
            // Both values are set together: the post asks to be filtered by language, and its
            // first translation is in a language this player does not read.
            case "other languages": (post.isFilteredByLanguages, post.translations![0].languageCode) = (true, "xx"); break;
            case "a later game": post.gameVersion = ">=3.0.0"; break;
            // A misspelt case name throws here; otherwise the post would stay live and the test
            // would fail for a misleading reason.
            default: throw new ArgumentOutOfRangeException(nameof(why), why, null);
        }
        return post;
    }

    [Theory]
    [InlineData("ended")]
    [InlineData("not started")]
    [InlineData("not live")]
    [InlineData("other languages")]
    [InlineData("a later game")]
    public void The_badge_counts_only_the_posts_the_list_shows_from_its_first_count(string why)
    {
        // The dropped post sits between two live ones, so the count also shows that reading goes
        // on past it.
        _game.Publish(InboxFixture.Live("a"), Dropped(why), InboxFixture.Live("c"));
        var counts = new List<int>();
        // Subscribing in the callback happens before the manager is activated, so the first count
        // cannot be missed.
        _game.Start(m => m.OnUnreadCountChanged += counts.Add);
        Assert.Equal([2], counts);
        Assert.Equal(("2", true), (_game.BadgeText.Text, _game.Badge.ActiveSelf));
        var (posts, failure) = Fetch();
        Assert.Null(failure);
        Assert.Equal(["a", "c"], posts!.Select(p => p.id).Order());
        // The event is raised again after the second fetch although the number is unchanged, so
        // listeners must accept repeats.
        Assert.Equal([2, 2], counts);
    }

    [Fact]
    public void A_manager_made_after_the_configuration_was_fetched_counts_from_it_at_once()
    {
        _game.Publish(InboxFixture.Live("a"), InboxFixture.Live("b"));
        _game.Start();
        var later = new GameObject("Next Scene's Network Effects");
        // The old manager has to be gone before the new one is added, because a second live
        // manager removes itself. The frame after Destroy lets the removal take effect.
        _game.Manager.GameObject.SetActive(false);
        GameObject.Destroy(_game.Manager.GameObject);
        _game.Host.Step(1f / 60);
        var manager = later.AddComponent<NetworkEffectsManager>();
        _game.Host.Step(1f / 60);
        Assert.Same(manager, NetworkEffectsManager.Instance);
        // No further configuration fetch is started here, so the count must come from the one that
        // has already completed.
        Assert.True(_game.Until(() => manager.UnreadCount == 2), $"counted {manager.UnreadCount}");
    }

    [Theory]
    // the index entry as remote configuration holds it (null: no entry), its source, the warning logged
    [InlineData(null, "server", "[ZOZ+] It is likely that this game has no ZOZ setup, please contact support.")]
    [InlineData("{\"indexVersion\":1}", "default", "[ZOZ+] It is likely that this game has no ZOZ setup, please contact support.")]
    [InlineData("", "server", "[ZOZ+] No index value available in remote config, please contact support.")]
    [InlineData("{not json", "server", "[ZOZ+] Failed to parse remote config, error: ")]
    [InlineData("null", "server", "[ZOZ+] Parsed remote index is null")]
    public void An_index_that_cannot_be_had_fails_the_fetch_and_leaves_the_count(string? value, string source, string warning)
    {
        // A null value leaves the key out altogether. An entry of source "default" gets the same
        // warning as a missing one, while unreadable JSON and a JSON null each have their own.
        _game.RemoteEntries(value == null ? new JsonObject() : new JsonObject { ["nfxp_index"] = InboxFixture.Entry(value, source) });
        _game.Start();
        // The caller gets the same failure text for each cause; the log alone tells them apart.
        Assert.Equal((null, "unable to retrieve remote config index"), Fetch());
        Assert.True(_game.Logged(LogLevel.Warning, warning), warning);
        Assert.Equal(0, _game.Manager.UnreadCount);
    }

    [Fact]
    public void An_empty_index_key_reads_the_default_key_and_another_key_is_read_as_set()
    {
        _game.Publish(InboxFixture.Live("a"));
        _game.Start(m => m.remoteConfigIndexKey = "");
        Assert.True(_game.Logged(LogLevel.Info, "[ZOZ+] Attempting to fetch remote config index: nfxp_index"));
        Assert.Single(Fetch().Posts!);
        // The key is read at each fetch, so a change on a running manager counts from the next
        // one. Nothing is stored under this key, hence the failure.
        _game.Manager.remoteConfigIndexKey = "other_index";
        Assert.Equal("unable to retrieve remote config index", Fetch().Failure);
    }

    [Fact]
    public void A_fetch_over_its_time_limit_fails_with_timed_out_and_its_late_results_are_not_delivered()
    {
        var slow = InboxFixture.Live("slow");
        _game.Publish(slow);
        // The post takes two seconds against a limit of one, so the limit runs out first and the
        // download ends about a second later.
        _game.Content.Delay("slow.json", TimeSpan.FromSeconds(2));
        // The badge's own count is still downloading when the inbox opens: the inbox waits on that fetch.
        _game.Start(m => m.fetchDataTimeout = 1, settle: false);
        IReadOnlyList<RichInboxPost>? posts = null;
        var failures = new List<string>();
        _game.Manager.FetchInboxMessages(p => posts = p, failures.Add);
        Assert.True(_game.Until(() => failures.Count > 0, 10));
        // Waiting for the download to end gives the late results their chance to arrive. Checking
        // straight after the failure would prove nothing about them.
        Assert.True(_game.Until(() => !_game.Manager.Messaging!.IsFetching, 10));
        Assert.Equal(["timed out"], failures);
        Assert.Null(posts);
    }

    [Fact]
    public void A_post_button_reports_the_click_with_its_campaign_and_opens_the_link_with_the_vendor_id()
    {
        var post = InboxFixture.Live("promo");
        // The ampersand is escaped as HTML requires; the reported and opened addresses carry it
        // decoded.
        post.translations![0].body = "<p>New game!</p><a href=\"http://127.0.0.1:9/store?utm_campaign=c1&amp;gamePromoted=g1\">Play</a>";
        _game.Publish(post);
        _game.Start();
        var delivered = Fetch().Posts!.Single();
        var button = delivered.GetTranslation("en")!.Blocks.OfType<ButtonBlock>().Single();
        button.Click();
        var click = Assert.Single(_game.Events("zoz_inbox_interaction"));
        Assert.Equal("button_click", click["interaction_type"]);
        Assert.Equal("c1", click["campaign_id"]);
        Assert.Equal("g1", click["game_promoted"]);
        Assert.Equal("http://127.0.0.1:9/store?utm_campaign=c1&gamePromoted=g1", click["button_url"]);
        Assert.Equal("promo", click["post_id"]);
        var vendorId = quillonPlusSystem.Instance!.GetVendorId();
        Assert.False(string.IsNullOrEmpty(vendorId));
        // The vendor id is added just to the address that is opened. The click event above reports
        // the link as the post has it.
        Assert.Equal([$"http://127.0.0.1:9/store?utm_campaign=c1&gamePromoted=g1&vendorId={vendorId}"], _game.Browser.Opened);
    }

    [Fact]
    public void A_second_manager_warns_and_removes_itself()
    {
        _game.Start();
        var second = new GameObject("Second").AddComponent<NetworkEffectsManager>();
        // The second manager is checked after a frame, by which time it has removed itself; the
        // first stays the shared instance.
        _game.Host.Step(1f / 60);
        Assert.True(_game.Logged(LogLevel.Warning, "[ZOZ+] There should only be one instance of NetworkEffectsManager! this="));
        Assert.False(second.IsAlive);
        Assert.Same(_game.Manager, NetworkEffectsManager.Instance);
    }

    [Fact]
    public void A_placement_pauses_the_game_and_reports_with_the_vendor_scope_until_its_page_closes()
    {
        var views = new ScriptedWebViews();
        _game.Host.SetService<IWebViewHost>(views);
        _game.RemoteEntries(new JsonObject
        {
            [NetworkEffectsManager.PlacementsKey] = InboxFixture.Entry("""
                {"version":1,"placements":[{"id":"new_area","content":[{"url":"http://127.0.0.1:9/p.html","click_url":"http://127.0.0.1:9/s?gamePromoted=g1&utm_campaign=c1","type":"interstitial"}]}]}
                """),
        });
        // The menu exists before the placement fires so that there is something to pause.
        var menu = new GameObject("Menu").AddComponent<Jabbo.Progression.SettingsMenu>();
        _game.Start();
        Assert.True(_game.Manager.TryShowInterstitial("new_area"));
        Assert.True(menu.IsPaused);
        var present = Assert.Single(_game.Events("cross_promo_present"));
        // Campaign and promoted game are read from the click address by name, so their order there
        // does not matter. On this first showing the session counter is already 1, while the
        // lifetime and link click counters are 0.
        Assert.Equal(("c1", "g1", "interstitial", "new_area", 1L, 1L, 0L, 0L), ((string)present["campaign_id"], (string)present["game_promoted"], (string)present["placement"],
            (string)present["sub_placement"], (long)present["is_auto_displayed"], (long)present["session_counter"], (long)present["lifetime_counter"], (long)present["link_click_counter"]));
        // The event holds its numbers as boxed longs, and a boxed long equals only another long,
        // hence the cast.
        Assert.Equal((long)quillonPlusSystem.Instance!.GetVendorIdScope(), present["scope_vendor_id"]);
        _game.Host.Step(1f / 60);
        // A load failure also ends the showing: the next frame reports the error and resumes the
        // game.
        views.Last.Fail("no network");
        _game.Host.Step(1f / 60);
        Assert.Equal("no network", Assert.Single(_game.Events("cross_promo_error"))["error_message"]);
        Assert.False(menu.IsPaused);
    }
}
