/*
 * Pins down how inbox JSON is read and written, and how a post picks its translation. InboxJson
 * has two readers with different rules: ReadGeneral, used for the index and the games list,
 * accepts keys in any case, while ReadPost wants exact keys. Both ignore unknown keys and throw a
 * JsonException on wrong types. The cache test sends a post through Posts.Json and back through
 * ReadPost, so the written form must stay readable by the strict reader.
 */
using System.Text.Json;
using Jabbo.Messaging;

namespace Jabbo.Tests.Messaging;

public sealed class FormatTests : MessagingFixture
{
    [Fact]
    public void Index_is_read_with_keys_in_any_case_enumerations_by_name_or_number_and_nullable_ints()
    {
        // The odd casing of "IndexVersion", "BASEURL" and "fileName" is deliberate, as are the
        // unknown keys. The condition mixes an enumeration given by name (type) with one given by
        // number (value 3, read as random_percentile), and an explicit null with a set integer.
        const string json = """
        {"IndexVersion":4,"BASEURL":"http://c/","unknown":1,
         "posts":[{"Group":"g","version":3,"status":"live","fileName":"p1.json","fullUri":"ignored"}],
         "posts2":[{"conditionalValues":[{"post":{"filename":"p2.json"},
            "conditions":[{"type":"compare_range","value":3,"constant_int":null,"constant1_int":20,"cooldown_type":"global"}]}]}]}
        """;
        var index = InboxJson.ReadGeneral<RichInboxIndex>(json)!;
        Assert.Equal(4, index.indexVersion);
        Assert.Equal("http://c/", index.baseUrl);
        Assert.Equal(("g", 3, "p1.json"), (index.posts![0].group, index.posts[0].version, index.posts[0].filename));
        var condition = index.posts2![0].conditionalValues![0].conditions![0];
        Assert.Equal(Condition.Type.compare_range, condition.type);
        Assert.Equal(Condition.Value.random_percentile, condition.value);
        Assert.Equal(Condition.CooldownType.global, condition.cooldown_type);
        Assert.Null(condition.constant_int);
        Assert.Equal(20, condition.constant1_int);
    }

    /// <summary>
    /// ThrowsAny is needed because the JSON library may throw a type derived from JsonException,
    /// which Throws would reject.
    /// </summary>
    [Theory]
    [InlineData("<html>")]
    [InlineData("")]
    [InlineData("""{"posts":{"filename":"p1.json"}}""")]
    [InlineData("""{"indexVersion":"seven"}""")]
    [InlineData("""{"posts2":[{"conditionalValues":[{"conditions":[{"type":"sometimes"}]}]}]}""")]
    public void An_index_that_is_not_json_or_has_wrong_types_is_a_parse_failure(string json) =>
        Assert.ThrowsAny<JsonException>(() => InboxJson.ReadGeneral<RichInboxIndex>(json));

    [Fact]
    public void Post_keys_must_match_exactly_and_unknown_keys_are_ignored()
    {
        var post = InboxJson.ReadPost("""{"id":"a","Group":"g","version":2,"extra":[1],"translations":[{"languageCode":"en","Body":"x"}]}""")!;
        Assert.Equal("a", post.id);
        // "Group" differs from the expected key only in case, so it counts as unknown and the
        // field stays null; the same goes for "Body" below.
        Assert.Null(post.group);
        Assert.Equal(2, post.version);
        Assert.Null(post.translations![0].body);
    }

    /// <summary>
    /// Numbers and strings are not converted into each other, so an id of 5 fails. The last row
    /// fails on range: 99999999999 is above the 32-bit maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"id":"a","version":"three"}""")]
    [InlineData("""{"id":5}""")]
    [InlineData("""{"translations":{"languageCode":"en"}}""")]
    [InlineData("""{"id":"a","startDatetime":99999999999}""")]
    public void Malformed_posts_and_wrong_types_are_parse_failures(string json) =>
        Assert.ThrowsAny<JsonException>(() => InboxJson.ReadPost(json));

    [Fact]
    public void A_post_written_to_the_cache_reads_back_with_every_field_in_order_and_without_run_time_members()
    {
        var post = Posts.Live("p1");
        post.sourceUrl = "http://c/p1.json?version=1";
        post.platforms = ["Android"];
        // A handler is attached so that its absence from the JSON shows it was left out, not
        // merely that it was null.
        post.translations![0].OnButtonClick = _ => { };
        var json = Posts.Json(post);
        // Comparing the start of the text also fixes the order of the first properties, so
        // reordering those members breaks this test.
        Assert.StartsWith("""{"id":"p1","sourceUrl":"http://c/p1.json?version=1","group":"news","version":1,"status":"live",""", json);
        Assert.DoesNotContain("OnButtonClick", json);
        Assert.DoesNotContain("parsedBlocks", json);
        var back = InboxJson.ReadPost(json)!;
        Assert.Equal(post.translations[0].body, back.translations![0].body);
        Assert.Equal(["Android"], back.platforms!);
    }

    [Fact]
    public void The_built_in_games_list_has_eighteen_games_with_distinct_ids_and_packages()
    {
        var games = InboxJson.ReadGeneral<List<GameInfo>>(RichInboxPost.gamesJson)!;
        Assert.Equal(18, games.Count);
        // Distinct leaves 18 ids only if none repeats.
        Assert.Equal(18, games.Select(g => g.id).Distinct().Count());
        Assert.All(games, g => Assert.False(string.IsNullOrEmpty(g.android) || string.IsNullOrEmpty(g.ios)));
    }

    /// <summary>
    /// The subject records code and position, so a row shows which entry won. With "en,fr,en" and
    /// "de" asked for, the result is en#3: among several English entries the last is taken. With no
    /// English entry the first of the list is used, as in fr#1.
    /// </summary>
    [Theory]
    [InlineData("de", "fr,en", "en#2")]
    [InlineData("de", "fr,es", "fr#1")]
    [InlineData("es", "fr,es", "es#2")]
    [InlineData("de", "en,fr,en", "en#3")]
    [InlineData("en-gb", "fr,en", "en#2")]
    public void A_translation_falls_back_to_english_then_to_the_first(string asked, string codes, string expectedSubject)
    {
        var post = new RichInboxPost
        {
            translations = codes.Split(',').Select((c, i) => new PostTranslation { languageCode = c, subject = c + "#" + (i + 1) }).ToList(),
        };
        Assert.Equal(expectedSubject, post.GetTranslation(asked)!.subject);
    }

    [Fact]
    public void A_post_without_translations_has_none_to_give() => Assert.Null(new RichInboxPost().GetTranslation("en"));
}
