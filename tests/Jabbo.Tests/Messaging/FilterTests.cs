/*
 * Checks which inbox posts LiveopsMessaging lets through and in what order it sorts them. A filter
 * test builds one live post, changes the field under test and hands it to Shown, which sets fresh
 * options on the engine and reports whether the post survived FilterPosts. The app version comes
 * from the host's ApplicationInfo service, so it can be swapped before filtering. The version
 * helpers and SortPosts are static and are called directly.
 */
using Jabbo.Engine;
using Jabbo.Messaging;

namespace Jabbo.Tests.Messaging;

public sealed class FilterTests : MessagingFixture
{
    private readonly LiveopsMessaging _engine;

    public FilterTests()
    {
        // xUnit builds a new instance for each theory row, so a service replaced in one row does
        // not carry over to the next.
        Host.SetService(new ApplicationInfo("1.2.0", "com.jabbo.game", RuntimePlatform.LinuxPlayer, "Desktop"));
        _engine = new LiveopsMessaging(Mono);
    }

    private bool Shown(RichInboxPost post, RuntimePlatform? platform = null, string? country = null, string? language = null)
    {
        // The clock is pinned to Posts.Now, so the start and end rows do not depend on the time of
        // the run.
        _engine.Options = new RichInboxFetchOptions(30) { UtcTimeSeconds = Posts.Now, Platform = platform, CountryCode = country, LanguageCode = language };
        return _engine.FilterPosts([post]).Count == 1;
    }

    [Theory]
    [InlineData(Posts.Now - 10, Posts.Now, true)]
    [InlineData(Posts.Now, Posts.Now + 10, true)]
    [InlineData(Posts.Now + 1, Posts.Now + 10, false)]
    [InlineData(Posts.Now - 10, Posts.Now - 1, false)]
    public void A_post_is_shown_from_its_start_second_up_to_and_including_its_end_second(int start, int end, bool shown) =>
        Assert.Equal(shown, Shown(Posts.Live("p", start: start, end: end)));

    [Theory]
    [InlineData("live", true)]
    [InlineData("Live", false)]
    [InlineData("draft", false)]
    public void Only_live_posts_are_shown(string status, bool shown)
    {
        var post = Posts.Live("p");
        post.status = status;
        Assert.Equal(shown, Shown(post));
    }

    /// <summary>
    /// The null row expects no warning although the host itself reports LinuxPlayer, so a missing
    /// platform option is not filled in from the application info.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, true)]
    [InlineData(null, true)]
    public void A_post_for_android_is_dropped_on_ios_and_kept_where_the_platform_is_unknown(RuntimePlatform? platform, bool shown)
    {
        var post = Posts.Live("p");
        post.platforms = ["Android"];
        Assert.Equal(shown, Shown(post, platform));
        Assert.Equal(platform == RuntimePlatform.LinuxPlayer,
            Logged(LogLevel.Warning, "[ZOZ+] FilterPosts() unknown platform: LinuxPlayer, platform filtering is disabled."));
    }

    /// <summary>
    /// The list holds lower-case codes, so "FR" matches only after lower-casing. A null country
    /// passes even with the filter on, and with the filter off the list is not consulted.
    /// </summary>
    [Theory]
    [InlineData(true, "FR", true)]
    [InlineData(true, "de", false)]
    [InlineData(true, null, true)]
    [InlineData(false, "de", true)]
    public void The_country_filter_compares_the_lower_cased_code(bool filtered, string? country, bool shown)
    {
        var post = Posts.Live("p");
        post.isFilteredByCountries = filtered;
        post.filteringCountries = ["fr", "be"];
        Assert.Equal(shown, Shown(post, country: country));
    }

    [Theory]
    [InlineData(true, "EN", true)]
    [InlineData(true, "ar", false)]
    [InlineData(false, "ar", true)]
    [InlineData(true, "", true)]
    public void The_language_filter_needs_a_translation_in_the_language(bool filtered, string language, bool shown)
    {
        var post = Posts.Live("p");
        post.isFilteredByLanguages = filtered;
        Assert.Equal(shown, Shown(post, language: language));
    }

    [Theory]
    [InlineData(">=1.2.0", "1.2.0", true)]
    [InlineData(">=1.2.0", "1.1.9", false)]
    [InlineData("<1.2", "1.1.99", false)]
    [InlineData("<1.2.1", "1.2.0", true)]
    [InlineData(">=abc", "1.0.0", true)]
    [InlineData(">=", "1.0.0", true)]
    [InlineData("=1.0.0", "9.9.9", true)]
    [InlineData(">=1.0.0", "1.0.0-beta", true)]
    public void The_version_filter_compares_dotted_versions_as_numbers(string condition, string appVersion, bool passes)
    {
        // The engine already exists here, so the version must be read when filtering: had 1.2.0
        // been kept from construction, the "1.1.9" row would pass.
        Host.SetService(new ApplicationInfo(appVersion, "com.jabbo.game", RuntimePlatform.LinuxPlayer, "Desktop"));
        var post = Posts.Live("p");
        post.gameVersion = condition;
        Assert.Equal(passes, Shown(post));
    }

    [Fact]
    public void An_unreadable_version_filter_warns_and_passes()
    {
        Assert.True(LiveopsMessaging.AppVersionFilterPassed(">=abc"));
        Assert.True(Logged(LogLevel.Warning, "[ZOZ+] Incorrect appVersion filter value (abc): "));
    }

    /// <summary>
    /// The last part weighs 1 and each part before it a thousand times more, so 1.2.3 gives
    /// 1,000,000 + 2,000 + 3. The size thus depends on the number of parts: 1.2 is 1,002 while
    /// 1.1.99 is 1,001,099, which is why "&lt;1.2" rejects 1.1.99 above.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1_002_003L)]
    [InlineData("1.2", 1_002L)]
    [InlineData("1.1.99", 1_001_099L)]
    [InlineData("7", 7L)]
    [InlineData("2.0.0.1", 2_000_000_001L)]
    public void Versions_become_numbers_with_weights_of_a_thousand(string version, long number) =>
        Assert.Equal(number, LiveopsMessaging.ConvertAppVersionToNumber(version));

    [Fact]
    public void Posts_sort_by_order_then_latest_start_then_id_descending()
    {
        var posts = new List<RichInboxPost>
        {
            Posts.Live("a", sortOrder: 1, start: 10), Posts.Live("b", sortOrder: 1, start: 20), Posts.Live("c", sortOrder: 1, start: 10),
            Posts.Live("d", sortOrder: 9, start: 1), Posts.Live("e", sortOrder: 0, start: 99),
        };
        // "d" leads with order 9 and "e" trails with order 0 despite its late start. Among the
        // order 1 posts "b" starts last, and the tie between "a" and "c" goes to the higher id.
        Assert.Equal(["d", "b", "c", "a", "e"], LiveopsMessaging.SortPosts(posts).Select(p => p.id));
    }
}
