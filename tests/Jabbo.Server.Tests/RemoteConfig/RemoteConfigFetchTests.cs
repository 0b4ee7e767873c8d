/*
 * Tests the remote config fetch endpoint over HTTP, including its ETag handling and its limits on
 * the request body. FetchAsync posts the same client details each time, so a different answer or
 * tag can only come from the template. The tests pass the tag of one answer into the next fetch:
 * 304 means the content is unchanged, and 200 means a new one is served.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.RemoteConfig;
using Jabbo.Server.Tests.Fixture;

namespace Jabbo.Server.Tests.RemoteConfig;

public sealed class RemoteConfigFetchTests
{
    /// <summary>
    /// The instance id stays fixed because percentile conditions depend on it; a changing id could
    /// alter the answer between two fetches.
    /// </summary>
    private static readonly object s_client = new { appVersion = "1.0.0", language = "en", country = "us", instanceId = "install-1" };

    private static async Task<HttpResponseMessage> FetchAsync(ServerHarness server, string? etag = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/remoteconfig/v1/fetch") { Content = JsonContent.Create(s_client) };
        // A null tag leaves the header out, which asks for a full answer. Otherwise the quoted tag
        // is sent exactly as it was received.
        if (etag != null) request.Headers.TryAddWithoutValidation("If-None-Match", etag);
        return await server.Client.SendAsync(request);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task A_fetch_answers_every_entry_with_absolute_addresses_and_a_repeat_with_its_tag_is_not_modified(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);

        using var first = await FetchAsync(server);
        var body = (await first.Content.ReadFromJsonAsync<JsonNode>())!;
        using var again = await FetchAsync(server, first.Headers.ETag!.Tag);

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        var entries = body["entries"]!.AsObject();
        // Comparing the sequences pins the order of the entries as well as their names.
        Assert.Equal(["nfxp_index", "zoz_placements", "registration_variant"], entries.Select(e => e.Key));
        // The entry's value is a string that itself holds JSON, so it has to be parsed a second
        // time before baseUrl can be read.
        var index = JsonNode.Parse((string)entries["nfxp_index"]!["value"]!)!;
        Assert.Equal("server", (string)entries["nfxp_index"]!["source"]!);
        Assert.True(Uri.TryCreate((string)index["baseUrl"]!, UriKind.Absolute, out var baseUrl), (string)index["baseUrl"]!);
        Assert.EndsWith("/content/posts/", baseUrl!.AbsolutePath);
        Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
        Assert.Equal(first.Headers.ETag, again.Headers.ETag);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task A_template_changed_on_disk_is_served_on_the_next_fetch_and_a_broken_one_is_not(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        using var first = await FetchAsync(server);
        var path = Path.Combine(server.Options.DataDir, RemoteConfigStore.FileName);
        // The file already exists because the running server has put its template there; the test
        // edits that one and keeps its other entries.
        var template = JsonNode.Parse(File.ReadAllText(path))!;
        template["version"] = 2;
        template["entries"]!["greeting"] = new JsonObject { ["value"] = "hello" };
        File.WriteAllText(path, template.ToJsonString());

        // The old tag is sent on purpose: a full 200 answer shows that the edit changed the tag
        // without a restart.
        using var changed = await FetchAsync(server, first.Headers.ETag!.Tag);
        // The text breaks off in the middle of the object. Sending the tag of version 2 and
        // getting 304 proves that version 2 is still the one served.
        File.WriteAllText(path, "{ \"version\": 3, ");
        using var afterBreak = await FetchAsync(server, changed.Headers.ETag!.Tag);

        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        var body = (await changed.Content.ReadFromJsonAsync<JsonNode>())!;
        Assert.Equal(2, (int)body["version"]!);
        Assert.Equal("hello", (string)body["entries"]!["greeting"]!["value"]!);
        Assert.Equal(HttpStatusCode.NotModified, afterBreak.StatusCode);
    }

    /// <summary>
    /// The small body has a number where appVersion must be a string and gets 400. The large one
    /// has a correct type but 20,000 characters, over the 16 kB limit, and gets 413.
    /// </summary>
    [Theory]
    [InlineData(false, HttpStatusCode.BadRequest)]
    [InlineData(true, HttpStatusCode.RequestEntityTooLarge)]
    public async Task A_client_field_of_the_wrong_type_or_a_body_over_16_kB_is_refused(bool oversized, HttpStatusCode expected)
    {
        await using var server = await ServerHarness.StartAsync("loopback");
        var body = oversized ? $"{{\"appVersion\": \"{new string('1', 20_000)}\"}}" : "{\"appVersion\": 12}";

        using var answer = await server.Client.PostAsync("/remoteconfig/v1/fetch", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));

        Assert.Equal(expected, answer.StatusCode);
    }
}
