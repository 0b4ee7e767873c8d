/*
 * Posts batches to the analytics endpoint of a freshly started test server, then checks the counts
 * in the answer and the rows left in analytics_events. Event builds a valid event, a test alters
 * it where needed, SendAsync posts it and insists on 200, and StoredAsync counts what was kept.
 * Bodies that are refused as a whole answer 400, so those tests post directly instead of going
 * through SendAsync.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.Tests.Fixture;

namespace Jabbo.Server.Tests.Analytics;

public sealed class AnalyticsIntakeTests
{
    /// <summary>
    /// Builds new nodes on every call, because a JsonNode can have one parent and each event ends
    /// up inside a batch array. The params cover the three accepted kinds: an integer, a double and
    /// a text.
    /// </summary>
    private static JsonObject Event(string id, string name = "on_round_change") => new()
    {
        ["id"] = id,
        ["name"] = name,
        ["params"] = new JsonObject { ["currency"] = 120, ["ratio"] = 0.5, ["closing_reason"] = "popup_closed" },
        ["userProperties"] = new JsonObject { ["vendor_id"] = "v1", ["rollingPlayedDay"] = "3" },
        ["userId"] = "v1",
        ["clientTime"] = 1_800_000_000_000,
    };

    /// <summary>
    /// The answer is 200 even when single events are refused or repeated; those show in its
    /// accepted, duplicates and refused fields.
    /// </summary>
    private static async Task<JsonNode> SendAsync(ServerHarness server, params JsonObject[] events)
    {
        // Putting the events in the array makes it their parent, so the same objects can't be
        // passed to a second call without cloning.
        using var answer = await server.Client.PostAsJsonAsync("/analytics/v1/batch", new JsonObject { ["events"] = new JsonArray(events) });
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return (await answer.Content.ReadFromJsonAsync<JsonNode>())!;
    }

    private static async Task<long> StoredAsync(ServerHarness server)
    {
        await using var db = await server.Database.OpenAsync();
        return await db.CountAsync("SELECT COUNT(*) FROM analytics_events");
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task A_batch_sent_twice_stores_each_event_once_with_its_typed_parameters(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        // The third event repeats the first inside one batch, so duplicates must be caught there
        // as well as between batches.
        var batch = new[] { Event("e1"), Event("e2"), Event("e1") };
        var otherPlayersE1 = Event("e1");
        otherPlayersE1["userId"] = "v2";

        var first = await SendAsync(server, batch);
        // The first batch's events already belong to an array and are cloned. The v2 event has not
        // been sent yet and can go as it is.
        var second = await SendAsync(server, [.. batch.Select(e => (JsonObject)e.DeepClone()), otherPlayersE1]);

        // e1 and e2 are new and the second e1 is a repeat, hence 2 and 1. On resending, all three
        // are repeats, but e1 from v2 is new because an id counts per user, hence 1 and 3. That
        // leaves three rows.
        Assert.Equal((2, 1), ((int)first["accepted"]!, (int)first["duplicates"]!));
        Assert.Equal((1, 3), ((int)second["accepted"]!, (int)second["duplicates"]!));
        Assert.Equal(3, await StoredAsync(server));
        await using var db = await server.Database.OpenAsync();
        // Two rows now have the id e1, so the user id is needed to pick one.
        var stored = await db.QueryFirstAsync("SELECT params, user_properties, user_id FROM analytics_events WHERE id = 'e1' AND user_id = 'v1'",
            r => (Params: JsonNode.Parse(r.GetString(0))!, Props: JsonNode.Parse(r.GetString(1))!, User: r.GetString(2)));
        // These casts fail on a JSON text, so they show that numbers were stored as numbers. The
        // day below was sent as a text and must stay one.
        Assert.Equal(120, (long)stored.Params["currency"]!);
        Assert.Equal(0.5, (double)stored.Params["ratio"]!);
        Assert.Equal("3", (string)stored.Props["rollingPlayedDay"]!);
        Assert.Equal("v1", stored.User);
    }

    // A change that puts the event over one limit, and a word the reason must hold.
    private static readonly Dictionary<string, (Action<JsonObject> Change, string Reason)> s_overLimits = new()
    {
        ["name of 41"] = (e => e["name"] = "a" + new string('b', 40), "name must be 1 to 40"),
        ["name with a dash"] = (e => e["name"] = "gate-shown", "name must be"),
        ["name starting with a digit"] = (e => e["name"] = "1gate", "starting with a letter"),
        ["26 parameters"] = (e => e["params"] = new JsonObject(Enumerable.Range(0, 26).Select(i => KeyValuePair.Create($"p{i}", (JsonNode?)i))), "more than 25 parameters"),
        ["parameter name of 41"] = (e => e["params"]![new string('p', 41)] = 1, "parameter name"),
        ["string value of 101"] = (e => e["params"]!["closing_reason"] = new string('x', 101), "longer than 100"),
        ["boolean value"] = (e => e["params"]!["valid"] = true, "a text, an integer or a double"),
        ["user property name of 25"] = (e => e["userProperties"]![new string('u', 25)] = "x", "user property name"),
        ["user property value of 37"] = (e => e["userProperties"]!["vendor_id"] = new string('v', 37), "longer than 36"),
        ["no id"] = (e => e.Remove("id"), "id must be"),
        ["no client time"] = (e => e.Remove("clientTime"), "clientTime"),
    };

    /// <summary>
    /// Passes just the keys as test arguments; the test looks up the change and the reason by key.
    /// </summary>
    public static TheoryData<string> OverLimits => new(s_overLimits.Keys);

    [Theory]
    [MemberData(nameof(OverLimits))]
    public async Task An_event_over_a_limit_is_refused_with_its_reason_and_the_rest_of_the_batch_is_kept(string limit)
    {
        await using var server = await ServerHarness.StartAsync("sqlite");
        var (change, reason) = s_overLimits[limit];
        var bad = Event("bad");
        change(bad);

        // The bad event sits in the middle, so stopping at the first refusal would lose good2 and
        // refusing the whole batch would store nothing.
        var answer = await SendAsync(server, Event("good1"), bad, Event("good2"));

        Assert.Equal(2, (int)answer["accepted"]!);
        var refused = Assert.Single(answer["refused"]!.AsArray());
        Assert.Contains(reason, (string)refused!["reason"]!);
        Assert.Equal(2, await StoredAsync(server));
    }

    [Fact]
    public async Task Events_exactly_at_every_limit_are_stored()
    {
        await using var server = await ServerHarness.StartAsync("sqlite");
        var e = Event("edge", "a" + new string('b', 39));
        // 24 numbered parameters plus the one added below make 25, the most allowed. That one has
        // a name of 40 and a value of 100 characters; the event's name is 1 + 39 = 40.
        e["params"] = new JsonObject(Enumerable.Range(0, 24).Select(i => KeyValuePair.Create($"p{i}", (JsonNode?)i)))
        {
            [new string('q', 40)] = new string('x', 100),
        };
        e["userProperties"] = new JsonObject { [new string('u', 24)] = new string('v', 36) };

        var answer = await SendAsync(server, e);

        Assert.Equal(1, (int)answer["accepted"]!);
        Assert.Empty(answer["refused"]!.AsArray());
    }

    [Theory]
    [InlineData("{\"events\": 3}")]
    [InlineData("not json")]
    [InlineData("{}")]
    public async Task A_body_that_is_no_batch_is_an_invalid_argument(string body)
    {
        await using var server = await ServerHarness.StartAsync("sqlite");

        // Sent as raw text, since one of the bodies is not JSON at all. The others parse but have
        // no events array.
        using var answer = await server.Client.PostAsync("/analytics/v1/batch", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Equal("INVALID_ARGUMENT", (string)(await answer.Content.ReadFromJsonAsync<JsonNode>())!["error"]!["status"]!);
    }

    [Fact]
    public async Task A_batch_over_five_hundred_events_is_refused_whole()
    {
        await using var server = await ServerHarness.StartAsync("sqlite");

        // The ids all differ, so the 501 can't shrink to the limit by dropping duplicates.
        using var answer = await server.Client.PostAsJsonAsync("/analytics/v1/batch",
            new JsonObject { ["events"] = new JsonArray([.. Enumerable.Range(0, 501).Select(i => (JsonNode)Event($"e{i}"))]) });

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Equal(0, await StoredAsync(server));
    }
}
