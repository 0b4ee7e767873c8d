/*
 * Runs PublishPostCommand in-process with command-line arguments and checks its exit code, its
 * messages and what it leaves in the data folder. Source posts and images are written to a work
 * folder, and the results are read back from the data folder's content files and remote config
 * template. One test publishes into the folder of a running server instead, to show that the
 * server picks the change up without a restart. The refusal tests expect exit code 1 and a reason
 * in the error text.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.Content;
using Jabbo.Server.RemoteConfig;
using Jabbo.Server.Tests.Fixture;
using Microsoft.Extensions.Logging.Abstractions;

namespace Jabbo.Server.Tests.Content;

public sealed class PublishPostCommandTests : IDisposable
{
    /// <summary>
    /// This folder is what the command publishes into, while _work holds its input files. Keeping
    /// them apart shows that posts and images are really copied.
    /// </summary>
    private readonly TempFolder _data = new();
    private readonly TempFolder _work = new();

    public void Dispose()
    {
        _data.Dispose();
        _work.Dispose();
    }

    /// <summary>
    /// Adds the data folder to the arguments and captures both writers, so a test can show the
    /// command's own error text when the exit code is not the one it expects.
    /// </summary>
    private (int Code, string Output, string Error) Publish(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = PublishPostCommand.Run([.. args, "--data-dir", _data.Path], output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Starts from the welcome sample so that the post is valid apart from what a test changes.
    /// </summary>
    private string WritePost(string id, int version, string image = "sparring.png")
    {
        var post = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.SamplePath, "posts", "welcome.json")))!.AsObject();
        post["id"] = id;
        post["version"] = version;
        post["thumbnailUrl"] = "{server}/content/images/" + image;
        // The source is named sparring.source.json while the tests expect sparring.json, so the
        // published name must come from the post's id and not from the source file.
        var path = _work.File(id + ".source.json");
        File.WriteAllText(path, post.ToJsonString());
        return path;
    }

    private string WriteImage(string name)
    {
        var path = _work.File(name);
        // The bytes are those of a real PNG, so the command's check of the image's content passes
        // under any name.
        File.Copy(Path.Combine(ContentFolder.SamplePath, "images", "welcome.png"), path, overwrite: true);
        return path;
    }

    /// <summary>
    /// A new store is built on each access, so the template reflects what the command has just
    /// written; a value kept in a variable remains the earlier state.
    /// </summary>
    private RemoteConfigTemplate Template => new RemoteConfigStore(_data.Path, NullLogger<RemoteConfigStore>.Instance).Current;

    /// <summary>
    /// The index is JSON text held in a template entry, so it is parsed separately. Only the posts
    /// array is searched, and null means that the file is not listed there, though it may be
    /// elsewhere in the index.
    /// </summary>
    private JsonObject? IndexEntry(string fileName) =>
        JsonNode.Parse(Template.Entry("nfxp_index")!.Value!)!["posts"]!.AsArray().OfType<JsonObject>()
            .FirstOrDefault(e => (string?)e["filename"] == fileName);

    [Fact]
    public void A_new_post_is_copied_with_its_image_and_added_to_the_index()
    {
        var before = Template;

        var (code, output, error) = Publish(WritePost("sparring", 1), "--image", WriteImage("sparring.png"));

        Assert.True(code == 0, error);
        Assert.Contains("sparring version 1", output);
        Assert.True(File.Exists(Path.Combine(_data.Path, "content", "images", "sparring.png")));
        var copied = JsonNode.Parse(File.ReadAllText(Path.Combine(_data.Path, "content", "posts", "sparring.json")))!;
        Assert.Equal("sparring", (string)copied["id"]!);
        Assert.Equal(1, (int)IndexEntry("sparring.json")!["version"]!);
        // The post and its image together count as one change to the template, so its version
        // rises by exactly one.
        Assert.Equal(before.Version + 1, Template.Version);
    }

    [Fact]
    public void Publishing_a_post_again_raises_its_version_in_the_index_and_in_the_copy()
    {
        Publish(WritePost("sparring", 1), "--image", WriteImage("sparring.png"));

        // The source still says version 1, and the published version must become 2, so the command
        // raises it by what the index already holds. No --image is needed because the first run
        // put the picture in the content folder.
        var (code, _, error) = Publish(WritePost("sparring", 1));

        Assert.True(code == 0, error);
        Assert.Equal(2, (int)IndexEntry("sparring.json")!["version"]!);
        Assert.Equal(2, (int)JsonNode.Parse(File.ReadAllText(Path.Combine(_data.Path, "content", "posts", "sparring.json")))!["version"]!);
    }

    [Fact]
    public void Republishing_a_post_of_a_conditional_group_updates_it_there_and_adds_nothing_to_posts()
    {
        var (code, _, error) = Publish(WritePost("tower_promo", 1, image: "tower.png"));

        Assert.True(code == 0, error);
        Assert.Null(IndexEntry("tower_promo.json"));
        // VersionOf also finds entries outside the posts array, which IndexEntry does not, so the
        // two checks together show that the post was updated in its own group.
        Assert.Equal(2, InboxIndexEditor.VersionOf(Template.Entry("nfxp_index")!.Value, "tower_promo.json"));
    }

    [Fact]
    public async Task A_post_published_beside_a_running_server_is_in_its_next_fetch_and_served_at_the_new_version()
    {
        await using var server = await ServerHarness.StartAsync("loopback");
        var post = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.SamplePath, "posts", "winter_cup.json")))!;
        post["translations"]![0]!["subject"] = "The Winter Cup goes on";
        var path = _work.File("winter_cup.json");
        File.WriteAllText(path, post.ToJsonString());

        // Run is called directly because the Publish helper would add the _data folder, which this
        // server does not use.
        var code = PublishPostCommand.Run([path, "--data-dir", server.Options.DataDir], TextWriter.Null, TextWriter.Null);
        using var fetched = await server.Client.PostAsJsonAsync("/remoteconfig/v1/fetch", new { });
        // The fetched value is a string that itself holds JSON, so it needs a second parse.
        var index = JsonNode.Parse((string)(await fetched.Content.ReadFromJsonAsync<JsonNode>())!["entries"]!["nfxp_index"]!["value"]!)!;
        var entry = index["posts"]!.AsArray().Single(e => (string?)e!["filename"] == "winter_cup.json")!;
        var served = await server.Client.GetStringAsync($"/content/posts/winter_cup.json?version={(int)entry["version"]!}");

        Assert.Equal(0, code);
        Assert.Equal(2, (int)entry["version"]!);
        Assert.Contains("The Winter Cup goes on", served);
        // The match includes the space after the colon, so it depends on the copy being written as
        // indented JSON.
        Assert.Contains("\"version\": 2", served);
    }

    [Theory]
    [InlineData("""{"id":"x","group":"g","version":1,"status":"live","translations":[{"languageCode":"en","subject":"s","body":""}]}""", "startDatetime")]
    [InlineData("not json at all", "not valid JSON")]
    public void A_bad_file_is_refused_with_the_field_named_and_nothing_changes(string text, string named)
    {
        // The whole template is compared as text, so a refused post may not even raise its
        // version.
        var before = Template.ToJson();
        var path = _work.File("bad.json");
        File.WriteAllText(path, text);

        var (code, _, error) = Publish(path);

        Assert.Equal(1, code);
        Assert.Contains(named, error);
        Assert.Equal(before, Template.ToJson());
        Assert.False(File.Exists(Path.Combine(_data.Path, "content", "posts", "x.json")));
    }

    /// <summary>
    /// The first case leaves the image out altogether. The second supplies a file named .png with
    /// plain text in it, so the check must go by content and not by extension.
    /// </summary>
    [Theory]
    [InlineData(false, "neither in the content folder nor given with --image")]
    [InlineData(true, "is not a PNG, JPEG or GIF image")]
    public void A_post_whose_image_is_missing_or_not_an_image_is_refused(bool giveText, string reason)
    {
        var args = new List<string> { WritePost("sparring", 1) };
        if (giveText)
        {
            File.WriteAllText(_work.File("sparring.png"), "plain text");
            args.AddRange(["--image", _work.File("sparring.png")]);
        }

        var (code, _, error) = Publish([.. args]);

        Assert.Equal(1, code);
        Assert.Contains(reason, error);
    }
}
