/*
 * Tests the admin dashboard over HTTP, as a maker's browser would use it, and checks its effects
 * in the server's services and files. Most tests start their own server, sign in through the login
 * form and then read the page or post an edit; the session lives in the cookies of the harness's
 * client, so the order of calls decides whether a request is anonymous or signed in. Edits are
 * verified in RemoteConfigStore, and the rule on which callers can reach the dashboard is tested
 * on AdminAccess alone with a hand-made request context.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.Dashboard;
using Jabbo.Server.RemoteConfig;
using Jabbo.Server.Tests.Fixture;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Jabbo.Server.Tests.Dashboard;

/// <summary>
/// Each server has its own data folder, so a token, an edit or a post file made in one test is not
/// seen by another.
/// </summary>
public sealed class DashboardTests
{
    private static string TokenOf(ServerHarness server) => server.Services.GetRequiredService<AdminAccess>().Token(out _);

    // The harness's client keeps cookies and follows redirects, as a browser does.
    private static async Task<HttpResponseMessage> PostFormAsync(ServerHarness server, string path, Dictionary<string, string> form, string? origin = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(form) };
        // Without an origin argument the header is left out, and the edits sent that way are
        // accepted; only a test about origins needs to pass one.
        if (origin != null) request.Headers.Add("Origin", origin);
        return await server.Client.SendAsync(request);
    }

    /// <summary>
    /// Leaves the session cookie in server.Client, so every later request of that client is signed
    /// in. The "Sign out" text tells the signed-in page from the login form.
    /// </summary>
    private static async Task SignInAsync(ServerHarness server)
    {
        using var answer = await PostFormAsync(server, "/admin/login", new() { ["token"] = TokenOf(server) });
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains("Sign out", await answer.Content.ReadAsStringAsync());
    }

    private static async Task<string> PageAsync(ServerHarness server)
    {
        using var answer = await server.Client.GetAsync("/admin");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return await answer.Content.ReadAsStringAsync();
    }

    [Fact]
    public async Task The_token_is_made_once_into_the_secrets_file_and_a_wrong_one_signs_nobody_in()
    {
        await using var server = await ServerHarness.StartAsync("sqlite");
        var access = server.Services.GetRequiredService<AdminAccess>();

        // The token must already exist when the test asks for it, so createdNow is false and the
        // value equals the one stored in secrets.json.
        var token = access.Token(out var createdNow);
        // One added character makes a token that is nearly right, which must give neither a
        // success status nor a cookie.
        using var wrong = await PostFormAsync(server, "/admin/login", new() { ["token"] = token + "x" });
        using var page = await server.Client.GetAsync("/admin");

        Assert.False(createdNow);
        var secrets = Path.Combine(server.Options.DataDir, "secrets.json");
        Assert.Equal(token, (string)JsonNode.Parse(File.ReadAllText(secrets))![AdminAccess.SecretName]!);
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.False(wrong.Headers.Contains("Set-Cookie"));
        Assert.Contains("Dashboard token", await page.Content.ReadAsStringAsync());
        // The login page is open to callers without a session, so the token must not appear in its
        // HTML.
        Assert.DoesNotContain(token, await page.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Both bodies are JSON carrying the right token, key and value. Login still answers 401
    /// because no form field holds the token, and the signed-in edit answers 400 because no form
    /// field holds the key.
    /// </summary>
    [Theory]
    [InlineData("/admin/login", false, HttpStatusCode.Unauthorized)]
    [InlineData("/admin/remote-config", true, HttpStatusCode.BadRequest)]
    public async Task A_post_that_is_not_a_form_is_refused_as_an_empty_form(string path, bool signedIn, HttpStatusCode status)
    {
        await using var server = await ServerHarness.StartAsync("sqlite");
        if (signedIn) await SignInAsync(server);

        using var answer = await server.Client.PostAsJsonAsync(path, new { token = TokenOf(server), key = "daily_bonus", value = "7" });

        Assert.Equal(status, answer.StatusCode);
        Assert.Null(server.Services.GetRequiredService<RemoteConfigStore>().Current.Entry("daily_bonus"));
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task The_page_shows_users_the_funnel_refusals_crash_groups_and_post_reads(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        // Builds one event in the batch's shape; the @ only lets C# accept the keyword, and the
        // JSON name is params. Events without parameters send an empty object.
        object E(string id, string name, string user, object? parameters = null) =>
            new { id, name, userId = user, clientTime = 1, @params = parameters ?? new { } };
        // Users a, b and c see the gate; a, b and z attempt a sign-up, though z never saw the
        // gate; only a finishes. Event 11 has a hyphen in its name and is there to be refused.
        await server.Client.PostAsJsonAsync("/analytics/v1/batch", new
        {
            events = new[]
            {
                E("1", "gate_shown", "a"), E("2", "gate_shown", "b"), E("3", "gate_shown", "c"), E("4", "signup_attempt", "a"),
                E("5", "signup_attempt", "b"), E("6", "signup_attempt", "z"), E("7", "total_login_funnel", "a"),
                E("8", "zoz_inbox_interaction", "a", new { interaction_type = "message_read", post_id = "winter_cup", is_first_time_read = 1 }),
                E("9", "zoz_inbox_interaction", "a", new { interaction_type = "message_read", post_id = "winter_cup", is_first_time_read = 0 }),
                E("10", "zoz_inbox_interaction", "b", new { interaction_type = "button_click", post_id = "winter_cup", is_first_time_read = 0 }),
                E("11", "bad-name", "a"),
            },
        });
        await server.Client.PostAsJsonAsync("/crashes/v1/report", new { id = "c1", type = "System.TimeoutException", message = "slow", stack = "at A.B()", fatal = true });
        // A copy of a post file under a new name is in the folder but not in the index, which the
        // page must point out.
        File.Copy(Path.Combine(server.Options.DataDir, "content", "posts", "welcome.json"), Path.Combine(server.Options.DataDir, "content", "posts", "draft.json"));
        // Ada signs up through the mailed link and counts as verified, while Bob signs up with a
        // password only: two users, 50 % verified.
        await server.SignUpByMailAsync("ada@example.com");
        // Taken from the stored mail before the page is loaded, so the test can show that the page
        // lists the mail without giving away its code.
        var code = ServerCalls.CodeIn((await server.LastMailAsync("ada@example.com")).Text);
        await server.SendAsync("/auth/v1/signUp", new JsonObject { ["email"] = "bob@example.com", ["password"] = ServerCalls.HashPassword("bob@example.com", "secret1") });
        await SignInAsync(server);

        var html = await PageAsync(server);

        Assert.Contains("<td>gate_shown</td><td>3</td>", html);
        // Three users sent signup_attempt, but z is not counted because the step before,
        // gate_shown, is missing for that user.
        Assert.Contains("<td>signup_attempt</td><td>2</td>", html);
        Assert.Contains("<td>total_login_funnel</td><td>1</td>", html);
        Assert.Contains("name must be 1 to 40 letters", html);
        Assert.Contains("System.TimeoutException", html);
        // Events 8 and 9 are two reads, one of them a first read, and event 10 is the one click.
        Assert.Contains("<td>2 (1)</td><td>1</td>", html);
        Assert.Contains("id=\"users-total\">2<", html);
        Assert.Contains("id=\"users-verified-share\">50 %<", html);
        Assert.Contains("<td>ada@example.com</td>", html);
        Assert.Contains("kept here (read on /mailbox)", html);
        Assert.DoesNotContain(code, html);
        // Eleven events were sent and one was refused, which leaves ten in the daily count.
        Assert.Contains("\"count\":10", html);
        Assert.Contains("<td><b>base_landing_half</b></td><td>percentile 50 to 99</td>", html);
        Assert.Contains("<b>draft</b> <i>(not in the index)</i>", html);
        Assert.Contains("<b>tower_promo</b> <i>(under conditions)</i>", html);
    }

    [Fact]
    public async Task A_post_file_with_fields_of_the_wrong_kind_is_listed_without_them_and_the_page_still_shows()
    {
        await using var server = await ServerHarness.StartAsync("sqlite");
        // Here group is a number, version a text, status a list and title an object, none of which
        // the page can show as it stands.
        File.WriteAllText(Path.Combine(server.Options.DataDir, "content", "posts", "by_hand.json"),
            """{"group":7,"version":"2","status":["live"],"title":{"en":"Hi"}}""");
        await SignInAsync(server);

        var html = await PageAsync(server);

        // The wrong fields turn into empty cells and a 0, and the file keeps its row instead of
        // breaking the page.
        Assert.Contains("<b>by_hand</b> <i>(not in the index)</i><br></td><td></td><td>0</td><td></td>", html);
    }

    [Fact]
    public async Task An_entry_edited_on_the_page_is_checked_saved_with_a_new_version_and_served()
    {
        await using var server = await ServerHarness.StartAsync("sqlite");
        await SignInAsync(server);
        var before = server.Services.GetRequiredService<RemoteConfigStore>().Current.Version;

        // The address has no scheme or host, so the edit is refused. It is sent before the good
        // one so that the version check below covers both.
        using var refused = await PostFormAsync(server, "/admin/remote-config",
            new() { ["key"] = "registration_variant", ["value"] = """{"url_android":"night.zip","name_android":"n.zip","prefab_name":"p"}""" });
        using var saved = await PostFormAsync(server, "/admin/remote-config", new() { ["key"] = "daily_bonus", ["value"] = "25" });
        // Fetches through the endpoint for clients, without a restart in between, to show that the
        // saved value is served at once.
        using var fetched = await server.Client.PostAsJsonAsync("/remoteconfig/v1/fetch", new { });

        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        // Decoded first, so the comparison does not depend on how the page escapes the message.
        Assert.Contains("registration_variant.value.url_android: must be an absolute address", WebUtility.HtmlDecode(await refused.Content.ReadAsStringAsync()));
        Assert.Equal(HttpStatusCode.OK, saved.StatusCode);
        Assert.Contains("daily_bonus saved", await saved.Content.ReadAsStringAsync());
        // Two edits were posted but the version rises by one, so the refused edit did not use up a
        // version.
        Assert.Equal(before + 1, server.Services.GetRequiredService<RemoteConfigStore>().Current.Version);
        Assert.Equal("25", (string)(await fetched.Content.ReadFromJsonAsync<JsonNode>())!["entries"]!["daily_bonus"]!["value"]!);
    }

    [Fact]
    public async Task Edits_need_a_session_and_the_dashboards_own_origin()
    {
        await using var server = await ServerHarness.StartAsync("sqlite");
        var form = new Dictionary<string, string> { ["key"] = "daily_bonus", ["value"] = "1" };

        // Has to come before SignInAsync, because the client keeps the session cookie from then on
        // and could no longer post anonymously.
        using var anonymous = await PostFormAsync(server, "/admin/remote-config", form);
        await SignInAsync(server);
        // The session is valid here, so the 403 comes from the foreign origin alone and not from a
        // missing sign-in.
        using var elsewhere = await PostFormAsync(server, "/admin/remote-config", form, origin: "http://evil.example");

        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, elsewhere.StatusCode);
        Assert.Null(server.Services.GetRequiredService<RemoteConfigStore>().Current.Entry("daily_bonus"));
    }

    /// <summary>
    /// An embedded server accepts IPv4 and IPv6 loopback and refuses a network address, which a
    /// server that is not embedded accepts. The last three cases come from loopback, one written as
    /// an IPv4-mapped address, and are refused because a forwarding header is present.
    /// </summary>
    [Theory]
    [InlineData(true, "127.0.0.1", null, true)]
    [InlineData(true, "::1", null, true)]
    [InlineData(true, "192.168.1.20", null, false)]
    [InlineData(false, "192.168.1.20", null, true)]
    [InlineData(true, "127.0.0.1", "X-Forwarded-For", false)]
    [InlineData(true, "::ffff:127.0.0.1", "Forwarded", false)]
    [InlineData(true, "127.0.0.1", "X-Real-IP", false)]
    public void The_embedded_server_answers_the_dashboard_on_this_machine_only(bool embedded, string caller, string? forwardedBy, bool reachable)
    {
        // No server is started. The null first argument works only as long as IsReachable decides
        // from the reach setting and the request.
        var access = new AdminAccess(null!, new AdminReach(LoopbackOnly: embedded));
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse(caller);
        // A proxy on this machine that nobody listed passes on callers from anywhere.
        if (forwardedBy is not null) context.Request.Headers[forwardedBy] = "203.0.113.9";

        Assert.Equal(reachable, access.IsReachable(context));
    }

    [Fact]
    public async Task The_loopback_server_started_for_a_game_is_embedded()
    {
        await using var server = await ServerHarness.StartAsync("loopback");

        // Ties the cases above to a real start: JabboServer.StartAsync must itself set the flag
        // they pass by hand.
        Assert.True(server.Services.GetRequiredService<AdminReach>().LoopbackOnly);
    }
}
