/*
 * Tests the template store directly against a temporary folder, with a RecordingLogger to catch
 * its warnings. Each test usually writes a template, creates the store so that it loads that one,
 * then changes the file or calls SetValue and reads Current. The store must be created while the
 * file is still good, since the tests of broken files check that this loaded version survives.
 * Refusals come back as a report with the problem's field named, not as exceptions.
 */
using System.Text.Json.Nodes;
using Jabbo.Server.RemoteConfig;
using Jabbo.Server.Tests.Content;
using Microsoft.Extensions.Logging;

namespace Jabbo.Server.Tests.RemoteConfig;

public sealed class RemoteConfigStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so neither the folder nor the log
    /// is shared between tests.
    /// </summary>
    private readonly TempFolder _data = new();
    private readonly RecordingLogger<RemoteConfigStore> _log = new();

    public void Dispose() => _data.Dispose();

    private string TemplatePath => _data.File(RemoteConfigStore.FileName);

    /// <summary>
    /// The registration value is inserted as raw JSON, so its default is a quoted empty string and
    /// not nothing. The version also appears in the greeting, which lets a test see from a value
    /// which template is served.
    /// </summary>
    private static string Template(int version, string registrationValue = "\"\"") => $$"""
        {
          "version": {{version}},
          "conditions": [],
          "entries": { "registration_variant": { "value": {{registrationValue}} }, "greeting": { "value": "hello {{version}}" } }
        }
        """;

    [Fact]
    public void A_new_data_folder_gets_the_shipped_template_with_the_three_keys()
    {
        // Creating the store is enough to write the file; the existence check comes before the
        // first read of Current.
        var store = new RemoteConfigStore(_data.Path, _log);

        Assert.True(File.Exists(TemplatePath));
        Assert.Equal(["nfxp_index", "zoz_placements", "registration_variant"], store.Current.Entries.Select(e => e.Key));
    }

    [Fact]
    public void A_change_on_disk_is_served_on_the_next_read_even_at_the_same_length_and_time()
    {
        File.WriteAllText(TemplatePath, Template(1));
        var store = new RemoteConfigStore(_data.Path, _log);
        var time = File.GetLastWriteTimeUtc(TemplatePath);

        // Versions 1 and 2 give texts of equal length, and the next line puts the old write time
        // back. Neither size nor time shows the change, so a store that compared only those would
        // go on serving version 1.
        File.WriteAllText(TemplatePath, Template(2));
        File.SetLastWriteTimeUtc(TemplatePath, time);

        Assert.Equal(2, store.Current.Version);
        Assert.Equal("hello 2", store.Current.Entry("greeting")!.Value);
    }

    /// <summary>
    /// Each row breaks one rule, and its second value is a piece of the expected warning. Examples
    /// are a percentile running from 60 down to 40, a conditional value for an undeclared
    /// condition, a relative baseUrl and a file name that climbs out of its folder.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("""{ "version": 3, "entries": { "k": { "value": "v", "conditionalValues": { "nobody": { "value": "w" } } } } }""", "names no condition")]
    [InlineData("""{ "version": 3, "entries": { "nfxp_index": { "value": { "baseUrl": "posts/", "posts": [] } } } }""", "nfxp_index.value.baseUrl")]
    [InlineData("""{ "version": 3, "entries": { "registration_variant": { "value": { "url_android": "{server}/x.zip", "name_android": "../../evil", "prefab_name": "p" } } } }""", "name_android")]
    [InlineData("""{ "version": 3, "conditions": [ { "name": "c", "percentile": { "from": 60, "to": 40 } } ], "entries": {} }""", "percentile")]
    [InlineData("""{ "entries": {} }""", "version")]
    public void A_malformed_template_keeps_the_last_good_one_served_across_a_restart_and_logs_why(string broken, string reason)
    {
        File.WriteAllText(TemplatePath, Template(1));
        var store = new RemoteConfigStore(_data.Path, _log);

        File.WriteAllText(TemplatePath, broken);

        // Current is read before the log is checked, because a change on disk is picked up on a
        // read.
        Assert.Equal("hello 1", store.Current.Entry("greeting")!.Value);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(reason));
        // The new store has no memory of version 1 and finds a broken template file, so the good
        // version must have been kept on disk apart from that file.
        var restarted = new RemoteConfigStore(_data.Path, new RecordingLogger<RemoteConfigStore>());
        Assert.Equal("hello 1", restarted.Current.Entry("greeting")!.Value);
    }

    [Fact]
    public void Setting_a_value_raises_the_version_writes_the_file_and_keeps_json_readable()
    {
        File.WriteAllText(TemplatePath, Template(4));
        var store = new RemoteConfigStore(_data.Path, _log);

        // The value is passed as JSON text but must be stored as an object: the last check reads
        // name_android inside it, which a plain string would not allow. The version goes from 4 to
        // 5 both in memory and in the file.
        var report = store.SetValue("registration_variant", """{"url_android":"{server}/content/landing/night.zip","name_android":"night.zip","prefab_name":"screen_landing_carousel"}""");

        Assert.True(report.IsValid, report.ToString());
        Assert.Equal(5, store.Current.Version);
        var onDisk = JsonNode.Parse(File.ReadAllText(TemplatePath))!;
        Assert.Equal(5, (int)onDisk["version"]!);
        Assert.Equal("night.zip", (string)onDisk["entries"]!["registration_variant"]!["value"]!["name_android"]!);
    }

    /// <summary>
    /// Each row names the field the report must point to, with list positions counted from 0. Among
    /// the refused values are a file name with a folder in it, version 0, a content url that is not
    /// absolute, a number where text belongs and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("nfxp_index", """{"baseUrl":"{server}/content/posts/","posts":[{"group":"g","version":1,"status":"live","filename":"a/b.json"}]}""", "nfxp_index.value.posts[0].filename")]
    [InlineData("nfxp_index", """{"baseUrl":"{server}/content/posts/","posts":[{"group":"g","version":0,"status":"live","filename":"a.json"}]}""", "nfxp_index.value.posts[0].version")]
    [InlineData("zoz_placements", """{"placements":[{"id":"p","conditions":[{"type":"compare_range","value":"played_day","constant_int":1}],"content":[{"url":"{server}/a.html","click_url":"{server}/b","type":"t"}]}]}""", "constant1_int")]
    [InlineData("zoz_placements", """{"placements":[{"id":"p","conditions":[],"content":[{"url":"promo.html","click_url":"{server}/b","type":"t"}]}]}""", "zoz_placements.value.placements[0].content[0].url")]
    [InlineData("registration_variant", "{\"url_android\": 5}", "registration_variant.value.url_android")]
    [InlineData("nfxp_index", "{ broken", "nfxp_index.value")]
    public void A_bad_value_is_refused_with_its_field_named_and_the_file_left_alone(string key, string value, string field)
    {
        File.WriteAllText(TemplatePath, Template(4));
        var store = new RemoteConfigStore(_data.Path, _log);

        var report = store.SetValue(key, value);

        Assert.Contains(report.Problems, p => p.Contains(field));
        // The whole text is compared, so even a rewrite with the same meaning but other spacing
        // would fail.
        Assert.Equal(Template(4), File.ReadAllText(TemplatePath));
        Assert.Equal(4, store.Current.Version);
    }

    [Fact]
    public void A_change_is_refused_while_the_file_on_disk_is_broken_so_the_makers_edit_is_not_overwritten()
    {
        File.WriteAllText(TemplatePath, Template(1));
        var store = new RemoteConfigStore(_data.Path, _log);
        File.WriteAllText(TemplatePath, "{ \"version\": 2, half an edit");

        // The value itself is acceptable plain text, so the refusal can only come from the state
        // of the file. Writing from the version in memory would replace the half-finished edit.
        var report = store.SetValue("greeting", "hi");

        Assert.Contains(report.Problems, p => p.Contains("fix it first"));
        Assert.Equal("{ \"version\": 2, half an edit", File.ReadAllText(TemplatePath));
    }
}
