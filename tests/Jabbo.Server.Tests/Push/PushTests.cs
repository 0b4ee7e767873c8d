/*
 * Drives push messaging from registration to confirmed delivery over HTTP. RegisterAsync obtains a
 * token, SendMessageAsync posts a message for it as the admin, and OpenStreamAsync with
 * ReadMessagesAsync plays the game that listens on the event stream. Messages are stored first and
 * repeated on each new stream until a Last-Event-ID header confirms them, so the order of sends
 * fixes the ids that the delivery test relies on. Tests of storage behaviour run on each harness
 * backend, the others on one.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.Dashboard;
using Jabbo.Server.Tests.Fixture;
using Microsoft.Extensions.DependencyInjection;

namespace Jabbo.Server.Tests.Push;

public sealed class PushTests
{
    static string AdminToken(ServerHarness server) => server.Services.GetRequiredService<AdminAccess>().Token(out _);

    /// <summary>
    /// Without a known token an empty JSON object is posted, as a new installation would do. The
    /// status is checked here, so callers can use the returned token directly.
    /// </summary>
    static async Task<string> RegisterAsync(ServerHarness server, string? known = null)
    {
        var (status, body) = await server.SendAsync("/push/v1/register", known is null ? [] : new JsonObject { ["token"] = known });
        Assert.Equal(HttpStatusCode.OK, status);
        return (string)body["token"]!;
    }

    /// <summary>
    /// An admin of "" stands for the server's real token, which cannot be a default value because
    /// it is known only at run time. Null sends no token, and other text is sent as it is. A null
    /// link goes out as a JSON null.
    /// </summary>
    static Task<(HttpStatusCode Status, JsonObject Body)> SendMessageAsync(ServerHarness server, string token, string title,
        string? link = null, string? admin = "") =>
        server.SendAsync("/admin/push/send", new JsonObject { ["token"] = token, ["title"] = title, ["body"] = "b", ["deep_link"] = link },
            admin == "" ? AdminToken(server) : admin);

    static async Task<HttpResponseMessage> OpenStreamAsync(ServerHarness server, string token, string? lastTaken = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/push/v1/stream");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (lastTaken is not null) request.Headers.Add("Last-Event-ID", lastTaken);
        // The call must return once the headers are in. The event stream stays open, so waiting
        // for the whole body would hang until the client timed out.
        return await server.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
    }

    /// <summary>The data lines of the next <paramref name="count"/> message events on the stream.</summary>
    static async Task<List<JsonObject>> ReadMessagesAsync(StreamReader reader, int count)
    {
        // The 20 seconds cover the whole call and not each line, so lines without data cannot keep
        // a failing test alive.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var messages = new List<JsonObject>();
        while (messages.Count < count)
        {
            // A null line means the server closed the stream before enough messages came, which is
            // reported at once instead of waiting for the timeout.
            var line = await reader.ReadLineAsync(timeout.Token) ?? throw new EndOfStreamException();
            // Other lines of an event, such as ids and blank separators, are skipped. The slice
            // starts at 6, the length of "data: ". The reader may already have buffered later
            // events, so one stream must keep one reader.
            if (line.StartsWith("data: ", StringComparison.Ordinal)) messages.Add(JsonNode.Parse(line[6..])!.AsObject());
        }
        return messages;
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task An_installation_keeps_its_token_and_an_unknown_one_gets_a_new_token(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        var first = await RegisterAsync(server);
        Assert.True(first.Length >= 40, first);
        Assert.Equal(first, await RegisterAsync(server, first));
        // A token the server does not know is not adopted: the caller gets a fresh one, different
        // from those already handed out.
        var other = await RegisterAsync(server, "forgotten-token");
        Assert.NotEqual(first, other);
        Assert.NotEqual(other, await RegisterAsync(server));
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task A_message_waits_for_the_stream_arrives_live_and_comes_again_until_the_game_confirms_it(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        var token = await RegisterAsync(server);
        var other = await RegisterAsync(server);
        Assert.Equal(HttpStatusCode.OK, (await SendMessageAsync(server, token, "before")).Status);
        // This takes id 2 and belongs to another token. If streams were not filtered by token, it
        // would show up where "live" is expected below.
        await SendMessageAsync(server, other, "not yours");

        using (var answer = await OpenStreamAsync(server, token))
        {
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal("text/event-stream", answer.Content.Headers.ContentType?.MediaType);
            using var reader = new StreamReader(await answer.Content.ReadAsStreamAsync());
            Assert.Equal("before", (string)(await ReadMessagesAsync(reader, 1))[0]["title"]!);
            var (_, sent) = await SendMessageAsync(server, token, "live", "jabbo://open?dynamicLinkId=7");
            // The first message has been read by now, so the stream is surely registered and the
            // send must report a listener.
            Assert.True((bool)sent["listening"]!);
            var live = (await ReadMessagesAsync(reader, 1))[0];
            // The stream carries the id as a string, so the id from the send answer is turned into
            // text before the comparison.
            Assert.Equal(("live", "b", "jabbo://open?dynamicLinkId=7", (string)sent["id"]!.ToString()),
                ((string)live["title"]!, (string)live["body"]!, (string)live["deep_link"]!, (string)live["id"]!));
        }

        await SendMessageAsync(server, token, "after reconnect");
        // The ids are 1 before, 2 the other token's, 3 live and 4 after reconnect. Without a
        // confirmation the stream starts again at 1; with "3" it starts at 4. The null case must
        // run first, because a confirmation lasts.
        foreach (var (confirmed, expected) in new[] { ((string?)null, "before"), ("3", "after reconnect") })
        {
            using var again = await OpenStreamAsync(server, token, confirmed);
            using var againReader = new StreamReader(await again.Content.ReadAsStreamAsync());
            Assert.Equal(expected, (string)(await ReadMessagesAsync(againReader, 1))[0]["title"]!);
        }
        await using var db = await server.Database.OpenAsync();
        // Confirming 3 marks "before" and "live" as delivered. "after reconnect" was written to a
        // stream but not confirmed, so it does not count.
        Assert.Equal(2, await db.CountAsync("SELECT COUNT(*) FROM push_messages WHERE token = @t AND delivered_at IS NOT NULL", ("t", token)));
    }

    /// <summary>
    /// An empty token column means a freshly registered token, and an empty admin column the real
    /// admin token, so each row has a single thing wrong. The first three rows fail on content with
    /// 400, the last two on the admin check with 401.
    /// </summary>
    public static TheoryData<string, string?, string?, HttpStatusCode> RefusedSends => new()
    {
        { "unknown token", null, "", HttpStatusCode.BadRequest },
        { "", "javascript:alert(1)", "", HttpStatusCode.BadRequest },
        { "", "/relative", "", HttpStatusCode.BadRequest },
        { "", null, null, HttpStatusCode.Unauthorized },
        { "", null, "wrong-admin-token", HttpStatusCode.Unauthorized },
    };

    [Theory]
    [MemberData(nameof(RefusedSends))]
    public async Task Sends_need_the_admin_a_known_token_and_an_absolute_link(string token, string? link, string? admin, HttpStatusCode expected)
    {
        await using var server = await ServerHarness.StartAsync("sqlite");
        var registered = await RegisterAsync(server);
        var (status, _) = await SendMessageAsync(server, token.Length == 0 ? registered : token, "t", link, admin);
        Assert.Equal(expected, status);
        await using var db = await server.Database.OpenAsync();
        // The status alone would not show whether the message was stored before the refusal, so
        // the table is checked as well.
        Assert.Equal(0, await db.CountAsync("SELECT COUNT(*) FROM push_messages"));
    }

    /// <summary>
    /// Null sends no Authorization header at all; the other row sends a well-formed one with an
    /// unknown token. Both must end in 401.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("never-registered")]
    public async Task A_stream_needs_a_registered_token(string? token)
    {
        await using var server = await ServerHarness.StartAsync("sqlite");
        using var request = new HttpRequestMessage(HttpMethod.Get, "/push/v1/stream");
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
    }

    [Fact]
    public async Task The_dashboard_button_sends_and_says_so()
    {
        await using var server = await ServerHarness.StartAsync("sqlite");
        var token = await RegisterAsync(server);
        using var request = new HttpRequestMessage(HttpMethod.Post, "/admin/push/send")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["title"] = "Hello", ["body"] = "", ["deep_link"] = "" }),
        };
        // The session cookie, unlike the token header, goes along when the client follows the redirect to the page.
        request.Headers.Add("Cookie", AdminAccess.CookieName + "=" + server.Services.GetRequiredService<AdminAccess>().SessionValue);
        // The client follows the redirect after the post, so the answer read here is the dashboard
        // page and not the reply to the form.
        using var answer = await server.Client.SendAsync(request);
        var html = await answer.Content.ReadAsStringAsync();
        // The database is new, so the first message has id 1, and no stream is open, so the page
        // must say that it waits.
        Assert.Contains("message 1 sent; it waits until the game listens", html);
        Assert.Contains("action=\"/admin/push/send\"", html);
    }
}
