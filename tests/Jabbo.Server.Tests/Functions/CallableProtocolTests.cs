/*
 * Drives the callable functions over HTTP and checks both sides of their protocol, once for each
 * backend the harness offers. One test posts a table of faulty calls and expects a client error
 * with a matching status word in the JSON body. The other sends well-formed feedback and
 * push-token calls, then reads the tables directly, because an "ok" answer alone would not prove
 * what was stored. Each run starts a server of its own, so rows from another run do not disturb
 * the exact comparisons.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Jabbo.Server.Tests.Fixture;
using static Jabbo.Server.Tests.Fixture.ServerCalls;

namespace Jabbo.Server.Tests.Functions;

public class CallableProtocolTests
{
    /// <summary>
    /// One server takes the whole table in turn, so a bad call that left it unable to answer would
    /// also show up in the cases after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Bad_calls_get_the_protocols_error_status_never_a_500(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        var tooLong = new string('a', 250) + "@example.com";
        (string Name, string Body, string? Bearer, HttpStatusCode Status, string Error)[] cases =
        [
            ("noSuchFunction", """{"data":{}}""", null, HttpStatusCode.NotFound, "NOT_FOUND"),
            ("getLinkCode", "not json", null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("getLinkCode", """{"data":{"email":"a@example.com","code":"123456"},"data":{}}""", null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("getLinkCode", """{"data":"text"}""", null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("getLinkCode", """{}""", null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("getLinkCode", """{"data":{"email":"a@example.com","code":"12345"}}""", null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("getLinkCode", """{"data":{"email":"a@example.com","code":"12a456"}}""", null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("getLinkCode", """{"data":{"email":"a@example.com","code":123456}}""", null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("sendLinkEmailClient", """{"data":{"email":"LONG","url":"https://a.example"}}""".Replace("LONG", tooLong), null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("sendLinkEmailClient", """{"data":{"email":"a@example.com","url":"https://a.example","checkEmail":"yes"}}""", null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("sendLinkEmailClient", """{"data":{"email":"a@example.com","url":"javascript:alert(1)"}}""", null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("sendLinkEmailClient", """{"data":{"email":"a@example.com","url":"https://evil.example/finish"}}""", null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("sendResetPasswordEmailClient2", """{"data":{"email":"a@example.com","linkOption":"https://evil.example/"}}""", null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("sendLinkEmailClient", """{"data":{"email":"a@example.com"}}""", null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("sendLinkEmail", """{"data":{"email":"not an address"}}""", null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("saveFeedback", """{"data":{"feedback":"hi","sentiment":"like"}}""", null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("updateFcmToken", """{"data":{"prefix":"jb","vendor_id":"v","scope_vendor_id":2.5,"fcm_token":"t"}}""", null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
            ("deleteUser", """{"data":{"uid":"x"}}""", "Bearer not.a.jwt", HttpStatusCode.Unauthorized, "UNAUTHENTICATED"),
            ("deleteUser", """{"data":{"uid":"x"}}""", "Basic abc", HttpStatusCode.Unauthorized, "UNAUTHENTICATED"),
            ("getLinkCode", """{"data":{"email":"a@example.com","code":"123456","pad":"PAD"}}""".Replace("PAD", new string('x', 70_000)),
                null, HttpStatusCode.BadRequest, "INVALID_ARGUMENT"),
        ];
        // The first failing case ends the loop, which is why the assertion message names the
        // function and shows the body.
        foreach (var (name, body, bearer, status, error) in cases)
        {
            // The request is built by hand because several bodies are not valid JSON, or not an
            // object under "data", which a helper taking a JsonObject could not send.
            using var request = new HttpRequestMessage(HttpMethod.Post, $"/functions/{name}")
            {
                Content = new StringContent(body, Encoding.UTF8, "application/json"),
            };
            // Adding without validation puts the string in the header as written, so the wrong
            // scheme "Basic abc" and the malformed token both reach the server.
            if (bearer is not null) request.Headers.TryAddWithoutValidation("Authorization", bearer);
            using var answer = await server.Client.SendAsync(request);
            var text = await answer.Content.ReadAsStringAsync();
            // HTTP status and the body's error.status must both match; a JSON body lacking either
            // property gives null and fails here. The message cuts the request body at 120
            // characters, so the case padded with 70,000 does not flood the test output.
            Assert.True(answer.StatusCode == status && JsonNode.Parse(text)?["error"]?["status"]?.GetValue<string>() == error,
                $"{name} {body[..Math.Min(body.Length, 120)]} → {answer.StatusCode} {text}");
            // Stack trace lines in .NET start with " at ", so finding it would mean exception
            // details had leaked into the answer.
            Assert.DoesNotContain(" at ", text);
            // With no Cache-Control header the expression is null, which fails the assertion just
            // as false does.
            Assert.True(answer.Headers.CacheControl?.NoStore);
        }
    }

    /// <summary>
    /// Checks field by field what the two storing functions write, including that a second token
    /// for the same device replaces the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Feedback_and_push_tokens_are_stored_with_their_fields(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        var session = await server.SignUpByMailAsync("pat@example.com");
        // The two calls share prefix, vendor id and scope and differ in token and app version, so
        // the single row expected at the end must come from matching on the shared fields.
        JsonObject Token(string token, string version) => new()
        {
            ["prefix"] = "jb", ["app_version"] = version, ["sdk_version"] = "1.0.167", ["installer"] = "com.store",
            ["email"] = null, ["vendor_id"] = "vendor-9", ["scope_vendor_id"] = 2, ["fcm_token"] = token, ["language"] = "fr", ["debug"] = false,
        };

        // The call carries the id token of the fresh sign-up, which is where the stored uid comes
        // from, as the body holds none. The null vendorId must be accepted too.
        var feedback = await server.ResponseAsync("saveFeedback", new JsonObject
        {
            ["email"] = "pat@example.com", ["languageCode"] = "en", ["vendorId"] = null, ["feedback"] = "Great fights",
            ["sentiment"] = 0, ["application"] = "com.example.jabbo", ["appVersion"] = "1.2.3",
        }, session["idToken"]!.GetValue<string>());
        // Order matters here: token-b with version 1.1 has to arrive last for the final check to
        // tell a replaced row from a kept one.
        var (_, first) = await server.CallAsync("updateFcmToken", Token("token-a", "1.0"));
        var (_, second) = await server.CallAsync("updateFcmToken", Token("token-b", "1.1"));

        Assert.Equal("ok", feedback);
        // Compared as text, so property order and the number type of the code count, not just the
        // values.
        Assert.Equal("""{"response":"ok","code":200}""", first["result"]!.ToJsonString());
        Assert.Equal("""{"response":"ok","code":200}""", second["result"]!.ToJsonString());
        await using var db = await server.Database.OpenAsync();
        // The uid differs from run to run, so the row reader compares it with the session's and
        // yields "True" for the expected text.
        var stored = await db.QueryAsync("SELECT feedback, sentiment, uid, app_version FROM feedback",
            r => $"{r.GetString(0)}|{r.GetInt64(1)}|{r.GetString(2) == session["user"]!["uid"]!.GetValue<string>()}|{r.GetString(3)}");
        // The flag sent as false is read as an integer, hence the 0 at the end of the expected
        // row.
        var tokens = await db.QueryAsync("SELECT prefix, vendor_id, scope_vendor_id, fcm_token, app_version, language, debug FROM push_tokens",
            r => $"{r.GetString(0)}|{r.GetString(1)}|{r.GetInt64(2)}|{r.GetString(3)}|{r.GetString(4)}|{r.GetString(5)}|{r.GetInt64(6)}");
        Assert.Equal(["Great fights|0|True|1.2.3"], stored);
        Assert.Equal(["jb|vendor-9|2|token-b|1.1|fr|0"], tokens);
    }
}
