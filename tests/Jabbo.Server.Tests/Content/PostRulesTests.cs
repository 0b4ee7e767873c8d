/*
 * Checks PostRules against broken and valid posts, and checks that the shipped samples, the remote
 * config template and the landing bundles agree with one another. The broken cases each make one
 * change to a fresh copy of the welcome post and look for the field that the report names. The
 * other tests walk the sample folder and the shipped template, so adding, renaming or
 * re-versioning a sample post means changing the index in the template too.
 */
using System.Text.Json.Nodes;
using Jabbo.Server.Content;
using Jabbo.Server.Content.Formats;
using Jabbo.Server.RemoteConfig;

namespace Jabbo.Server.Tests.Content;

public sealed class PostRulesTests
{
    private static string SamplePost(string id) => File.ReadAllText(Path.Combine(ContentFolder.SamplePath, "posts", id + ".json"));

    /// <summary>
    /// Returns the live node inside the post, so a change made through it changes the post itself.
    /// </summary>
    private static JsonObject T(JsonObject post, int i) => post["translations"]![i]!.AsObject();

    // A change to the welcome post, and the field the refusal must name.
    private static readonly Dictionary<string, (Action<JsonObject> Change, string Field)> s_broken = new()
    {
        ["no group"] = (p => p.Remove("group"), "group"),
        ["version 0"] = (p => p["version"] = 0, "version"),
        ["version as text"] = (p => p["version"] = "1", "version"),
        ["empty status"] = (p => p["status"] = "", "status"),
        ["no start"] = (p => p.Remove("startDatetime"), "startDatetime"),
        ["end before start"] = (p => p["endDatetime"] = 1000, "endDatetime"),
        ["id with a path"] = (p => p["id"] = "../x", "id"),
        ["no translation"] = (p => p["translations"] = new JsonArray(), "translations"),
        ["upper-case language"] = (p => T(p, 0)["languageCode"] = "EN", "translations[0].languageCode"),
        ["language twice"] = (p => T(p, 1)["languageCode"] = "en", "translations[1].languageCode"),
        ["no subject"] = (p => T(p, 0).Remove("subject"), "translations[0].subject"),
        ["nested 60 deep"] = (p => T(p, 0)["body"] = Deep(60), "translations[0].body"),
        ["relative image"] = (p => T(p, 0)["body"] = "<img src=\"images/a.png\">", "translations[0].body"),
        ["key in other case"] = (p => p["Title"] = "x", "Title"),
        ["bad game version"] = (p => p["gameVersion"] = ">=abc", "gameVersion"),
        ["unknown platform"] = (p => p["platforms"] = new JsonArray("Android", "Windows"), "platforms"),
        ["countries filter without countries"] = (p => p["isFilteredByCountries"] = true, "filteringCountries"),
        ["upper-case country"] = (p => p["filteringCountries"] = new JsonArray("FR"), "filteringCountries"),
        ["relative thumbnail"] = (p => p["thumbnailUrl"] = "welcome.png", "thumbnailUrl"),
    };

    /// <summary>
    /// Only the names go to xUnit, which can show them as separate cases; the test looks up the
    /// change itself in s_broken, since a delegate makes poor theory data.
    /// </summary>
    public static TheoryData<string> BrokenPosts => new(s_broken.Keys);

    [Theory]
    [MemberData(nameof(BrokenPosts))]
    public void A_broken_post_is_refused_with_the_field_named(string name)
    {
        var (change, field) = s_broken[name];
        // The sample is parsed anew for each case, so one case's change cannot reach another.
        var post = JsonNode.Parse(SamplePost("welcome"))!.AsObject();
        change(post);
        var report = new FormatReport();

        Assert.Null(PostRules.Check(post.ToJsonString(), report));
        // The colon makes the match exact: a problem at translations[0].body does not count as one
        // at translations.
        Assert.Contains(report.Problems, p => p.StartsWith(field + ":", StringComparison.Ordinal));
    }

    [Fact]
    public void Html_nested_exactly_to_the_limit_passes()
    {
        var post = JsonNode.Parse(SamplePost("welcome"))!.AsObject();
        // One level below MaxNestedTags must be accepted; the refused side is covered by the
        // 60-deep body in s_broken.
        post["translations"]![0]!["body"] = Deep(PostRules.MaxNestedTags - 1);
        var report = new FormatReport();

        Assert.NotNull(PostRules.Check(post.ToJsonString(), report));
    }

    [Fact]
    public void Every_sample_post_passes_and_every_file_it_names_ships_with_it()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentFolder.SamplePath, "posts")))
        {
            var report = new FormatReport();
            var post = PostRules.Check(File.ReadAllText(file), report);
            Assert.True(post != null, $"{file}: {report}");
            // The id must equal the file name without its extension, because the index refers to
            // posts by file name.
            Assert.Equal(Path.GetFileNameWithoutExtension(file), post.Id);
            foreach (var local in post.LocalFiles) Assert.True(File.Exists(Path.Combine(ContentFolder.SamplePath, local)), $"{file} names {local}");
        }
    }

    [Fact]
    public void The_shipped_index_lists_exactly_the_sample_posts_at_their_versions()
    {
        var template = RemoteConfigTemplate.Parse(File.ReadAllText(RemoteConfigStore.ShippedTemplatePath), new FormatReport())!;
        var index = template.Entry(RemoteValueRules.InboxIndexKey)!.Value;
        var posts = Directory.EnumerateFiles(Path.Combine(ContentFolder.SamplePath, "posts")).ToList();

        foreach (var file in posts)
        {
            var version = (int)JsonNode.Parse(File.ReadAllText(file))!["version"]!;
            // VersionOf must find every sample file in the index, at the version written in the
            // file itself.
            Assert.Equal(version, InboxIndexEditor.VersionOf(index, Path.GetFileName(file)));
        }
        // Two sample posts are listed in the index outside its posts array, so with 7 files that
        // array must hold 5. The count also catches an entry in posts that has no sample file.
        // Adding a post outside the array means raising the 2.
        Assert.Equal(posts.Count, JsonNode.Parse(index!)!["posts"]!.AsArray().Count + 2);
    }

    [Fact]
    public void Every_content_address_in_the_shipped_template_names_a_sample_file()
    {
        var template = File.ReadAllText(RemoteConfigStore.ShippedTemplatePath);
        // The match stops at a quote, a question mark or a backslash, so
        // {server}/content/posts/a.json?version=1 yields {server}/content/posts/a.json. The
        // backslash matters because some template values are JSON held in a string, where the
        // closing quote is escaped.
        var addresses = System.Text.RegularExpressions.Regex.Matches(template, @"\{server\}/content/[^""?\\]+").Select(m => m.Value).ToList();

        // Without this check a pattern that matched nothing would let the loop pass with nothing
        // tested.
        Assert.NotEmpty(addresses);
        // An address that ends in a slash is a folder prefix and names no file, so it is passed
        // over.
        foreach (var address in addresses.Where(a => !a.EndsWith('/')))
            Assert.True(File.Exists(Path.Combine(ContentFolder.SamplePath, ContentUrl.LocalContentPath(address)!)), address);
    }

    [Theory]
    [InlineData("base")]
    [InlineData("night")]
    public void Each_landing_bundle_holds_the_carousel_template_and_the_pages_it_names(string variant)
    {
        using var bundle = System.IO.Compression.ZipFile.OpenRead(Path.Combine(ContentFolder.SamplePath, "landing", variant + ".zip"));
        // A bundle without this entry makes GetEntry return null, and the test then fails here
        // with an exception.
        using var reader = new StreamReader(bundle.GetEntry("screen_landing_carousel.json")!.Open());
        var template = JsonNode.Parse(reader.ReadToEnd())!;

        Assert.Equal("screen_landing_carousel", (string)template["prefab_name"]!);
        Assert.Equal(variant, (string)template["variation"]!);
        foreach (var page in template["pages"]!.AsArray())
            Assert.NotNull(bundle.GetEntry((string)page!["image"]!));
    }

    /// <summary>
    /// Deep(2) gives &lt;div&gt;&lt;div&gt;x&lt;/div&gt;&lt;/div&gt;, so the depth is the number of
    /// tags open around the x.
    /// </summary>
    internal static string Deep(int depth) =>
        string.Concat(Enumerable.Repeat("<div>", depth)) + "x" + string.Concat(Enumerable.Repeat("</div>", depth));
}
