/*
 * Checks how LiveopsMessaging decides whether a post's conditions hold, how it derives a player's
 * percentile from the vendor id, and how ParseIndex turns conditional groups into a plain list of
 * posts. The engine reads the played day and vendor id through callbacks in its options, so a test
 * changes a field and the next check sees the new value. CheckConditions takes the current time
 * and the last shown times as arguments, which lets the cooldown rows run without a clock.
 * ParseIndex uses the same conditions to choose among a group's alternatives.
 */
using Jabbo.Engine;
using Jabbo.Messaging;

namespace Jabbo.Tests.Messaging;

public sealed class ConditionTests : MessagingFixture
{
    private readonly LiveopsMessaging _engine;
    private int _playedDay;
    private string _vendorId = "";

    public ConditionTests()
    {
        // The lambdas capture the fields and not their values, so setting _playedDay or _vendorId
        // after construction still takes effect.
        _engine = new LiveopsMessaging(Mono, new RichInboxFetchOptions(30) { GetPlayedDay = () => _playedDay, GetVendorId = () => _vendorId });
    }

    private static Condition Range(int? low, int? high) =>
        new() { type = Condition.Type.compare_range, value = Condition.Value.played_day, constant_int = low, constant1_int = high };

    /// <summary>
    /// The range is half open: from 10 to 20, day 10 passes and day 20 does not. A missing bound
    /// makes the condition fail and does not leave that side open.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 10, true)]
    [InlineData(10, 20, 19, true)]
    [InlineData(10, 20, 20, false)]
    [InlineData(10, 20, 9, false)]
    [InlineData(10, null, 15, false)]
    [InlineData(null, 20, 15, false)]
    public void A_range_includes_its_lower_bound_and_excludes_its_upper(int? low, int? high, int playedDay, bool passes)
    {
        _playedDay = playedDay;
        Assert.Equal(passes, _engine.CheckConditions([Range(low, high)], null, 0, 0));
    }

    /// <summary>
    /// A cooldown passes when more than the constant has elapsed: shown at 100 with a constant of
    /// 60, 160 fails and 161 passes. A last shown time of 0 counts as not shown yet, so that row
    /// passes at 5. The local kind ignores the global time, and a missing constant, the none type
    /// or an unknown type fails.
    /// </summary>
    [Theory]
    // type, cooldown type, constant, instance last shown, instance first trigger (-1: no instance), global last shown, now
    [InlineData(Condition.Type.cooldown, Condition.CooldownType.local, 60, 0, 0, 0, 5, true)]
    [InlineData(Condition.Type.cooldown, Condition.CooldownType.local, 60, 100, 0, 0, 160, false)]
    [InlineData(Condition.Type.cooldown, Condition.CooldownType.local, 60, 100, 0, 0, 161, true)]
    [InlineData(Condition.Type.cooldown, Condition.CooldownType.local, 60, -1, -1, 500, 510, true)]
    [InlineData(Condition.Type.cooldown, Condition.CooldownType.global, 60, 0, 0, 500, 510, false)]
    [InlineData(Condition.Type.cooldown, Condition.CooldownType.global, 60, -1, -1, 500, 561, true)]
    [InlineData(Condition.Type.cooldown, Condition.CooldownType.global, null, -1, -1, 500, 9999, false)]
    [InlineData(Condition.Type.cooldown_boot, Condition.CooldownType.none, 30, -1, -1, 0, 30, false)]
    [InlineData(Condition.Type.cooldown_boot, Condition.CooldownType.none, 30, -1, -1, 0, 31, true)]
    [InlineData(Condition.Type.cooldown_first_trigger, Condition.CooldownType.none, 10, 0, 100, 0, 110, false)]
    [InlineData(Condition.Type.cooldown_first_trigger, Condition.CooldownType.none, 10, 0, 100, 0, 111, true)]
    [InlineData(Condition.Type.cooldown_first_trigger, Condition.CooldownType.none, 10, -1, -1, 0, 11, true)]
    [InlineData(Condition.Type.none, Condition.CooldownType.none, 0, -1, -1, 0, 0, false)]
    [InlineData((Condition.Type)42, Condition.CooldownType.none, 0, -1, -1, 0, 0, false)]
    public void Cooldowns_count_from_their_last_shown_time(Condition.Type type, Condition.CooldownType cooldownType, int? constant,
        int lastShown, int firstTriggered, int globalLastShown, int now, bool passes)
    {
        // A negative value stands for a placement without a stored instance. The first trigger
        // then counts as 0, so a constant of 10 passes at 11.
        var instance = lastShown < 0 ? null : new PlacementInstance { timeStampLastShown = lastShown, timeStampFirstTriggered = firstTriggered };
        var condition = new Condition { type = type, cooldown_type = cooldownType, constant_int = constant };
        Assert.Equal(passes, _engine.CheckConditions([condition], instance, now, globalLastShown));
    }

    [Fact]
    public void Conditions_are_all_required_an_empty_list_holds_and_a_none_condition_fails_the_list()
    {
        _playedDay = 15;
        Assert.True(_engine.CheckConditions([], null, 0, 0));
        // Day 15 lies in both ranges, 10 to 20 and 0 to 16. In the next line the none condition
        // alone brings the list down, although the range beside it holds.
        Assert.True(_engine.CheckConditions([Range(10, 20), Range(0, 16)], null, 0, 0));
        Assert.False(_engine.CheckConditions([Range(10, 20), new Condition { type = Condition.Type.none }], null, 0, 0));
    }

    /// <summary>
    /// With no game counted as installed, compare_any finds no match and fails, while compare_none
    /// passes. The last row shows that compare_none does not pass by default: it fails if its value
    /// is not the game value.
    /// </summary>
    [Theory]
    [InlineData(Condition.Type.compare_any, Condition.Value.game, false)]
    [InlineData(Condition.Type.compare_none, Condition.Value.game, true)]
    [InlineData(Condition.Type.compare_none, Condition.Value.played_day, false)]
    public void No_game_counts_as_installed_and_game_comparisons_need_the_game_value(Condition.Type type, Condition.Value value, bool passes) =>
        Assert.Equal(passes, _engine.CheckConditions([new Condition { type = type, value = value, constant_string = "pocket_dojo,moon_miner" }], null, 0, 0));

    [Fact]
    public void The_percentile_comes_from_the_vendor_id_and_is_kept_once_known()
    {
        var atLeast = new Condition { type = Condition.Type.compare_greater_equal, value = Condition.Value.random_percentile, constant_int = 1 };
        // Without a vendor id the percentile reads as 0, so at least 1 fails. That 0 is not kept,
        // or the id set below would come too late.
        Assert.False(_engine.CheckConditions([atLeast], null, 0, 0));
        Assert.Equal(0, _engine.RandomPercentile);

        _vendorId = "device-42";
        var expected = LiveopsMessaging.PercentileOf("device-42");
        Assert.Equal(expected, _engine.RandomPercentile);
        Assert.InRange(expected, 0, 99);
        _vendorId = "another device";
        // Once derived from a vendor id the number stays for the life of the engine, even if the
        // source changes its answer. A new engine given the same id arrives at the same number.
        Assert.Equal(expected, _engine.RandomPercentile);
        Assert.Equal(expected, new LiveopsMessaging(Mono, new RichInboxFetchOptions(30) { GetVendorId = () => "device-42" }).RandomPercentile);
    }

    [Fact]
    public void A_source_that_throws_reads_as_zero_and_is_logged()
    {
        var engine = new LiveopsMessaging(Mono, new RichInboxFetchOptions(30)
        {
            GetPlayedDay = () => throw new InvalidOperationException("no account"),
            GetVendorId = () => throw new InvalidOperationException("no device"),
        });
        // The failed source counts as day 0, which lies in the range 0 to 1, so the condition
        // passes. The exception does not reach the caller; it is logged with the name of the
        // source.
        Assert.True(engine.CheckConditions([Range(0, 1)], null, 0, 0));
        Assert.Equal(0, engine.RandomPercentile);
        Assert.True(Logged(Jabbo.Engine.LogLevel.Error, "[ZOZ+] GetPlayedDay: InvalidOperationException: no account"));
        Assert.True(Logged(Jabbo.Engine.LogLevel.Error, "[ZOZ+] GetVendorId: InvalidOperationException: no device"));
    }

    /// <summary>
    /// For abc the digest begins with the bytes ba 78 16 bf. Read little-endian as an unsigned
    /// number that is 3205920954, and the remainder by 100 is 54.
    /// </summary>
    [Theory]
    // SHA-256 of the UTF-8 bytes, first four bytes little-endian, modulo 100 (worked out independently)
    [InlineData("abc", 54)]
    [InlineData("device-42", 35)]
    [InlineData("ZOZ", 82)]
    public void The_percentile_is_the_first_digest_word_modulo_100(string vendorId, int expected) =>
        Assert.Equal(expected, LiveopsMessaging.PercentileOf(vendorId));

    [Fact]
    public void Preparing_an_index_lists_the_first_passing_alternative_per_group_and_builds_full_addresses()
    {
        _playedDay = 5;
        var index = Posts.Index("http://c/B/", Posts.Entry("p1", 3));
        // On day 5 the first group skips late, takes early and stops, so fallback is not listed
        // although its empty condition list holds. The second group has no passing alternative and
        // adds nothing.
        index.posts2 =
        [
            new ConditionalPosts { conditionalValues =
            [
                new ConditionalValue { post = Posts.Entry("late"), conditions = [Range(10, 99)] },
                new ConditionalValue { post = Posts.Entry("early"), conditions = [Range(0, 10)] },
                new ConditionalValue { post = Posts.Entry("fallback"), conditions = [] },
            ] },
            new ConditionalPosts { conditionalValues = [new ConditionalValue { post = Posts.Entry("never"), conditions = [new Condition()] }] },
        ];
        var prepared = _engine.ParseIndex(index);
        Assert.Equal(["p1.json", "early.json"], prepared.posts!.Select(p => p.filename));
        // The full address is the base address, the file name and the version as a query. A raised
        // version therefore gives a different address.
        Assert.Equal("http://c/B/p1.json?version=3", prepared.posts![0].fullUri);
        // Parsing the same index again must return the same object and must not add the chosen
        // alternatives a second time; the count stays at 2.
        Assert.Same(prepared, _engine.ParseIndex(index));
        Assert.Equal(2, prepared.posts.Count);
        Assert.True(Logged(LogLevel.Info, "[ZOZ+] ParseIndex(): version=7 - baseUrl=http://c/B/ posts=2"));
    }

    [Fact]
    public void An_index_without_posts_is_replaced_by_an_empty_one()
    {
        // Both an index without posts and a null index give an object with an empty list, so
        // callers can go through the posts without a null check. Each case logs the same message,
        // hence the count of 2.
        Assert.Empty(_engine.ParseIndex(new RichInboxIndex { baseUrl = "x" }).posts!);
        Assert.Empty(_engine.ParseIndex(null).posts!);
        Assert.Equal(2, LoggedCount("[ZOZ+] ParseIndex(): index or its posts array is null."));
    }
}
