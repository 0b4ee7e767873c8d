/*
 * Wraps the HTTP calls of a game client as extension methods on ServerHarness, together with the
 * request bodies and the parsing of mails and links they need. Function calls go through
 * ResponseAsync to CallAsync and on to SendAsync, which does the actual request for every path and
 * also checks the caching header. SignUpByMailAsync chains these into a full sign-up, taking the
 * code from the mail stored in the server's database.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Jabbo.Server.Tests.Fixture;

/// <summary>The calls the game makes, spelled once for every test.</summary>
public static partial class ServerCalls
{
    public const string ContinueUrl = "https://jabbo.example/finish";

    /// <summary>
    /// The data is cloned because a JsonNode can have only one parent; without the clone a caller
    /// could not send the same object twice.
    /// </summary>
    public static async Task<(HttpStatusCode Status, JsonObject Body)> CallAsync(this ServerHarness server, string name,
        JsonObject data, string? idToken = null) =>
        await server.SendAsync($"/functions/{name}", new JsonObject { ["data"] = data.DeepClone() }, idToken);

    /// <summary>The text "response" of a function that answered.</summary>
    public static async Task<string?> ResponseAsync(this ServerHarness server, string name, JsonObject data, string? idToken = null)
    {
        // A status other than OK fails here with the server's body in the message. An OK answer
        // without result or response gives null, which the caller has to judge.
        var (status, body) = await server.CallAsync(name, data, idToken);
        Assert.True(status == HttpStatusCode.OK, $"{name} answered {status}: {body.ToJsonString()}");
        return body["result"]?["response"]?.GetValue<string>();
    }

    public static async Task<(HttpStatusCode Status, JsonObject Body)> SendAsync(this ServerHarness server, string path,
        JsonObject? body, string? idToken = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = body is null ? null : JsonContent.Create(body) };
        if (idToken is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        using var answer = await server.Client.SendAsync(request);
        // Applies to every answer, errors included. A missing Cache-Control header gives null,
        // which fails the assertion just as false does.
        Assert.True(answer.Headers.CacheControl?.NoStore, $"{path} may be cached");
        var text = await answer.Content.ReadAsStringAsync();
        // An empty body becomes an empty object, so callers can index it without a null check;
        // JSON that is not an object throws.
        return (answer.StatusCode, text.Length == 0 ? [] : JsonNode.Parse(text)!.AsObject());
    }

    public static JsonObject SendLinkData(string email, bool checkEmail = false, string language = "en") => new()
    {
        ["email"] = email, ["languageCode"] = language, ["vendorId"] = "vendor-1", ["url"] = ContinueUrl,
        ["androidPackageName"] = "com.example.jabbo", ["iosPackageName"] = "com.example.jabbo", ["gameName"] = "Jabbo",
        ["checkEmail"] = checkEmail,
    };

    public static JsonObject LinkCodeData(string email, string code) => new() { ["email"] = email, ["code"] = code, ["gameName"] = "Jabbo" };

    /// <summary>The newest mail to <paramref name="recipient"/>, as the outbox holds it.</summary>
    public static async Task<(string Subject, string Text, string Html)> LastMailAsync(this ServerHarness server, string recipient)
    {
        await using var db = await server.Database.OpenAsync();
        // The tuple is nullable so that "no mail" arrives as null and fails with the recipient's
        // name. The highest id is taken as the newest mail.
        var mail = await db.QueryFirstAsync<(string, string, string)?>(
            "SELECT subject, text_body, html_body FROM mail_outbox WHERE recipient = @to ORDER BY id DESC LIMIT 1",
            r => (r.GetString(0), r.GetString(1), r.GetString(2)), ("to", recipient));
        Assert.True(mail.HasValue, $"no mail to {recipient}");
        return mail.Value;
    }

    /// <summary>
    /// Gives an empty string, not an exception, when the mail holds no code; the next call that
    /// needs the code then fails.
    /// </summary>
    public static string CodeIn(string mailText) => SixDigits().Match(mailText).Value;

    public static string LinkIn(string mailText) => Link().Match(mailText).Value;

    /// <summary>A query value of a link.</summary>
    public static string? Query(string link, string key) =>
        new Uri(link).Query.TrimStart('?').Split('&').Select(p => p.Split('=', 2))
            .Where(p => p[0] == key).Select(p => Uri.UnescapeDataString(p[1])).FirstOrDefault();

    /// <summary>Mails a code, reads it and signs in with the link it gives: the whole e-mail sign-up.</summary>
    public static async Task<JsonObject> SignUpByMailAsync(this ServerHarness server, string email)
    {
        // The order is fixed: the first call writes the mail, the mail holds the code, the code
        // buys the link, and the link's oobCode opens the session.
        Assert.Equal("ok", await server.ResponseAsync("sendLinkEmailClient", SendLinkData(email)));
        var code = CodeIn((await server.LastMailAsync(email)).Text);
        var link = await server.ResponseAsync("getLinkCode", LinkCodeData(email, code));
        var (status, session) = await server.SendAsync("/auth/v1/signInWithEmailLink",
            new JsonObject { ["email"] = email, ["oobCode"] = Query(link!, "oobCode") });
        Assert.Equal(HttpStatusCode.OK, status);
        return session;
    }

    /// <summary>The game's password form: HMAC-SHA256 keyed with the lower-case address, in Base64.</summary>
    public static string HashPassword(string email, string password) => Convert.ToBase64String(
        HMACSHA256.HashData(Encoding.UTF8.GetBytes(email.ToLowerInvariant()), Encoding.UTF8.GetBytes(password)));

    /// <summary>
    /// Six digits count only right after a colon and a space and with no seventh digit: ": 123456"
    /// matches, ": 1234567" does not.
    /// </summary>
    [GeneratedRegex(@"(?<=: )\d{6}(?!\d)")]
    private static partial Regex SixDigits();

    /// <summary>
    /// Takes the whole run of non-space characters around mode=, so the link must be set off by
    /// white space in the mail text.
    /// </summary>
    [GeneratedRegex(@"\S+mode=\S+")]
    private static partial Regex Link();
}
