/*
 * Tests password accounts and the life of their tokens: sign-up, sign-in, custom tokens, limits on
 * tries, refresh and deletion. A typical test signs up through SignUpAsync or by mail, makes its
 * calls in a fixed order, and compares statuses and error codes at the end. The order matters,
 * because failed tries and used tokens change what later calls answer. Limits are counted on the
 * server's clock, which the tests advance by ten minutes to open a new window.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.Tests.Fixture;
using static Jabbo.Server.Tests.Fixture.ServerCalls;

namespace Jabbo.Server.Tests.Auth;

public class PasswordAndTokenTests
{
    /// <summary>
    /// Reads the code of a refused answer. A successful body has no error, so this throws on one.
    /// </summary>
    static string Error(JsonObject body) => body["error"]!["code"]!.GetValue<string>();

    static JsonObject SignUpBody(string email) => new() { ["email"] = email, ["password"] = HashPassword(email, "secret1") };

    /// <summary>
    /// Checks the status itself, so a failed setup stops the test here and not at some later step.
    /// </summary>
    static async Task<JsonObject> SignUpAsync(ServerHarness server, string email, string password)
    {
        var (status, session) = await server.SendAsync("/auth/v1/signUp",
            new JsonObject { ["email"] = email, ["password"] = HashPassword(email, password) });
        Assert.Equal(HttpStatusCode.OK, status);
        return session;
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task A_password_account_signs_in_and_its_custom_token_signs_in_the_same_user(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        // Registered with capitals and used below in other spellings, so the stored address and
        // the hashed password must both match whatever the letter case.
        var created = await SignUpAsync(server, "Ivy@Example.com", "hunter22");

        // Uses a different password, so a taken address is refused whether or not the caller knows
        // the account.
        var (duplicate, duplicateBody) = await server.SendAsync("/auth/v1/signUp",
            new JsonObject { ["email"] = "ivy@example.com", ["password"] = HashPassword("ivy@example.com", "other1") });
        var (signedIn, session) = await server.SendAsync("/auth/v1/signInWithPassword",
            new JsonObject { ["email"] = "ivy@example.com", ["password"] = HashPassword("ivy@example.com", "hunter22") });
        var token = await server.ResponseAsync("customToken",
            new JsonObject { ["email"] = "ivy@example.com", ["password"] = HashPassword("IVY@example.com", "hunter22") });
        var (redeemed, custom) = await server.SendAsync("/auth/v1/signInWithCustomToken", new JsonObject { ["token"] = token });

        // Signing up with a password proves nothing about the mailbox, unlike signing in by mail.
        Assert.False(created["user"]!["emailVerified"]!.GetValue<bool>());
        Assert.Equal((HttpStatusCode.BadRequest, "ERROR_EMAIL_ALREADY_IN_USE"), (duplicate, Error(duplicateBody)));
        Assert.Equal(HttpStatusCode.OK, signedIn);
        Assert.Equal(HttpStatusCode.OK, redeemed);
        var uid = created["user"]!["uid"]!.GetValue<string>();
        Assert.Equal(uid, session["user"]!["uid"]!.GetValue<string>());
        Assert.Equal(uid, custom["user"]!["uid"]!.GetValue<string>());
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Wrong_credentials_and_bad_tokens_are_refused_with_their_codes(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        var session = await SignUpAsync(server, "jo@example.com", "secret1");
        var idToken = session["idToken"]!.GetValue<string>();
        // Changes the last character but one and keeps the length. The final character of unpadded
        // base64url can hold spare bits that vanish in decoding, so changing that one might leave
        // the signature as it was. A becomes B and anything else becomes A, so the result always
        // differs.
        var tampered = idToken[..^2] + (idToken[^2] == 'A' ? "B" : "A") + idToken[^1];

        (string Path, JsonObject Body, HttpStatusCode Status, string Code)[] cases =
        [
            ("/auth/v1/signInWithPassword", new() { ["email"] = "jo@example.com", ["password"] = HashPassword("jo@example.com", "wrong1") },
                HttpStatusCode.BadRequest, "ERROR_WRONG_PASSWORD"),
            ("/auth/v1/signInWithPassword", new() { ["email"] = "nobody@example.com", ["password"] = "x" }, HttpStatusCode.BadRequest, "ERROR_WRONG_PASSWORD"),
            ("/auth/v1/signInWithPassword", new() { ["email"] = "", ["password"] = "x" }, HttpStatusCode.BadRequest, "ERROR_MISSING_EMAIL"),
            ("/auth/v1/signInWithPassword", new() { ["email"] = "jo@", ["password"] = "x" }, HttpStatusCode.BadRequest, "ERROR_INVALID_EMAIL"),
            ("/auth/v1/signUp", new() { ["email"] = "kim@example.com" }, HttpStatusCode.BadRequest, "ERROR_MISSING_PASSWORD"),
            ("/auth/v1/signUp", new() { ["email"] = "kim@example.com", ["password"] = "12345" }, HttpStatusCode.BadRequest, "ERROR_WEAK_PASSWORD"),
            ("/auth/v1/signUp", new() { ["email"] = 7, ["password"] = "123456" }, HttpStatusCode.BadRequest, "ERROR_INVALID_ARGUMENT"),
            ("/auth/v1/signInWithCustomToken", new() { ["token"] = "not.a.token" }, HttpStatusCode.BadRequest, "ERROR_INVALID_CUSTOM_TOKEN"),
            ("/auth/v1/signInWithCustomToken", new() { ["token"] = idToken }, HttpStatusCode.BadRequest, "ERROR_CUSTOM_TOKEN_MISMATCH"),
            ("/auth/v1/signInWithEmailLink", new() { ["email"] = "jo@example.com", ["oobCode"] = "made-up" }, HttpStatusCode.BadRequest, "ERROR_INVALID_ACTION_CODE"),
            ("/auth/v1/token", new() { ["refreshToken"] = "made-up" }, HttpStatusCode.Unauthorized, "ERROR_INVALID_USER_TOKEN"),
        ];
        // Each case has one thing wrong. An unknown address gets the same code as a wrong
        // password, so the answer doesn't reveal who has an account. A valid ID token given as a
        // custom token is told apart from plain garbage.
        foreach (var (path, body, status, code) in cases)
        {
            var (answered, answer) = await server.SendAsync(path, body);
            // Compares status and code as a pair, and prints the request and answer so the failing
            // case can be found.
            Assert.True((status, code) == (answered, Error(answer)), $"{path} {body.ToJsonString()} → {answered} {answer.ToJsonString()}");
        }
        // Sent before the clock moves; afterwards the token would be expired as well, and the
        // refusal could have either cause.
        var (tamperedStatus, tamperedBody) = await server.SendAsync("/auth/v1/lookup", null, tampered);
        // An ID token lives one hour, the 3600 seconds given as expiresIn, and is already expired
        // at exactly that age.
        server.Clock.Advance(TimeSpan.FromHours(1));
        var (expiredStatus, expiredBody) = await server.SendAsync("/auth/v1/lookup", null, idToken);
        var wrongToken = await server.ResponseAsync("customToken",
            new JsonObject { ["email"] = "jo@example.com", ["password"] = HashPassword("jo@example.com", "wrong1") });
        var unknownToken = await server.ResponseAsync("customToken", new JsonObject { ["email"] = "no@example.com", ["password"] = "x" });

        Assert.Equal((HttpStatusCode.Unauthorized, "ERROR_INVALID_USER_TOKEN"), (tamperedStatus, Error(tamperedBody)));
        Assert.Equal((HttpStatusCode.Unauthorized, "ERROR_USER_TOKEN_EXPIRED"), (expiredStatus, Error(expiredBody)));
        // The custom token call answers a plain "error" in both cases, without telling a wrong
        // password from an unknown address.
        Assert.Equal(("error", "error"), (wrongToken, unknownToken));
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Five_wrong_passwords_lock_the_account_for_the_window_even_for_the_right_one(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        await SignUpAsync(server, "lu@example.com", "right1");
        JsonObject Attempt(string password) => new() { ["email"] = "lu@example.com", ["password"] = HashPassword("lu@example.com", password) };

        // Five misses use up what the account allows in one window.
        for (var i = 0; i < 5; i++) await server.SendAsync("/auth/v1/signInWithPassword", Attempt("wrong1"));
        // The password is right this time, so the refusal shows that the lock is checked whatever
        // the password.
        var (locked, lockedBody) = await server.SendAsync("/auth/v1/signInWithPassword", Attempt("right1"));
        // The custom token call takes the same password and must honour the same lock, or it would
        // be a way round it.
        var lockedToken = await server.ResponseAsync("customToken", Attempt("right1"));
        // Waiting is enough to lift the lock; nothing else resets the account.
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        var (later, _) = await server.SendAsync("/auth/v1/signInWithPassword", Attempt("right1"));

        Assert.Equal((HttpStatusCode.TooManyRequests, "ERROR_TOO_MANY_REQUESTS"), (locked, Error(lockedBody)));
        Assert.Equal("error", lockedToken);
        Assert.Equal(HttpStatusCode.OK, later);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Wrong_passwords_sent_all_at_once_get_no_more_tries_than_sent_one_by_one(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        await SignUpAsync(server, "ka@example.com", "right1");
        JsonObject Attempt(string password) => new() { ["email"] = "ka@example.com", ["password"] = HashPassword("ka@example.com", password) };

        // Starts ten wrong tries together. Each must be counted before its password is judged; if
        // the count rose only after the check, more than five could slip past it.
        var guesses = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => server.SendAsync("/auth/v1/signInWithPassword", Attempt("wrong1"))));
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        var rightOnes = new List<HttpStatusCode>();
        // Six right sign-ins in the new window, one more than the five misses allowed, so a
        // success must not be counted as a try.
        for (var i = 0; i < 6; i++) rightOnes.Add((await server.SendAsync("/auth/v1/signInWithPassword", Attempt("right1"))).Status);

        // Five guesses were judged and the other five turned away unjudged, the same split as when
        // they come one by one.
        Assert.Equal(5, guesses.Count(g => Error(g.Body) == "ERROR_WRONG_PASSWORD"));
        Assert.Equal(5, guesses.Count(g => g.Status == HttpStatusCode.TooManyRequests));
        Assert.All(rightOnes, status => Assert.Equal(HttpStatusCode.OK, status));
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Tries_at_a_locked_account_do_not_use_up_the_clients_own(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        await SignUpAsync(server, "la@example.com", "right1");
        await SignUpAsync(server, "lb@example.com", "right1");
        JsonObject Attempt(string email, string password) => new() { ["email"] = email, ["password"] = HashPassword(email, password) };

        for (var i = 0; i < 5; i++) await server.SendAsync("/auth/v1/signInWithPassword", Attempt("la@example.com", "wrong1"));
        // The account is locked by now, so these ten are refused even with the right password.
        // Together with the five misses that makes 15 tries from this client.
        for (var i = 0; i < 10; i++) await server.SendAsync("/auth/v1/signInWithPassword", Attempt("la@example.com", "right1"));
        // Same client, other account: this succeeds only if tries turned away by the lock are not
        // charged to the client.
        var (other, _) = await server.SendAsync("/auth/v1/signInWithPassword", Attempt("lb@example.com", "right1"));

        Assert.Equal(HttpStatusCode.OK, other);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Sign_ups_past_the_limit_per_client_answer_too_many_requests_and_make_no_account(string backend)
    {
        // A limit of 3 is low enough for the fourth sign-up to cross it.
        await using var server = await ServerHarness.StartAsync(backend, o => o with { Limits = o.Limits with { SignUpsPerClient = 3 } });

        var answers = new List<(HttpStatusCode, string?)>();
        for (var i = 0; i < 4; i++)
        {
            var (status, body) = await server.SendAsync("/auth/v1/signUp", SignUpBody($"su{i}@example.com"));
            // The lookups allow for null because a successful answer has no error; its code is
            // recorded as null.
            answers.Add((status, body["error"]?["code"]?.GetValue<string>()));
        }
        // The block closes the connection before the test goes on. Three users for four requests
        // shows that the refused one left no row.
        await using (var db = await server.Database.OpenAsync())
            Assert.Equal(3, await db.CountAsync("SELECT COUNT(*) FROM users"));
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        // Uses the address that was refused before. Had that try left an account behind, this
        // would answer that the address is in use.
        var (later, _) = await server.SendAsync("/auth/v1/signUp", SignUpBody("su3@example.com"));

        Assert.Equal([(HttpStatusCode.OK, null), (HttpStatusCode.OK, null), (HttpStatusCode.OK, null),
            (HttpStatusCode.TooManyRequests, "ERROR_TOO_MANY_REQUESTS")], answers);
        Assert.Equal(HttpStatusCode.OK, later);
    }

    /// <summary>
    /// With no listed proxy the forwarded address is ignored, so both requests count as one client.
    /// Behind a listed proxy the forwarded address decides. IPv6 clients are told apart by their
    /// first four groups: 2001:db8:1:2::1 and 2001:db8:1:2:ffff::9 are one client, while
    /// 2001:db8:1:3::1 is another.
    /// </summary>
    [Theory]
    [InlineData(null, "203.0.113.1", "203.0.113.2", HttpStatusCode.TooManyRequests)]
    [InlineData("127.0.0.1", "203.0.113.1", "203.0.113.2", HttpStatusCode.OK)]
    [InlineData("127.0.0.1", "2001:db8:1:2::1", "2001:db8:1:2:ffff::9", HttpStatusCode.TooManyRequests)]
    [InlineData("127.0.0.1", "2001:db8:1:2::1", "2001:db8:1:3::1", HttpStatusCode.OK)]
    public async Task The_sign_up_limit_tells_clients_apart_by_what_a_listed_proxy_forwards(string? proxy, string firstClient,
        string secondClient, HttpStatusCode otherClient)
    {
        // With one sign-up per client, the second request alone shows whether the two addresses
        // were taken for the same client.
        await using var server = await ServerHarness.StartAsync("loopback",
            o => o with { KnownProxies = proxy is null ? [] : [proxy], Limits = o.Limits with { SignUpsPerClient = 1 } });
        async Task<HttpStatusCode> SignUpFrom(string client, string email)
        {
            // Built by hand because the forwarded address must differ from one request to the
            // next.
            using var request = new HttpRequestMessage(HttpMethod.Post, "/auth/v1/signUp") { Content = JsonContent.Create(SignUpBody(email)) };
            request.Headers.Add("X-Forwarded-For", client);
            using var answer = await server.Client.SendAsync(request);
            return answer.StatusCode;
        }

        var first = await SignUpFrom(firstClient, "pa@example.com");
        var second = await SignUpFrom(secondClient, "pb@example.com");

        Assert.Equal((HttpStatusCode.OK, otherClient), (first, second));
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task A_refresh_token_rotates_and_using_a_rotated_one_again_ends_the_whole_chain(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        var session = await server.SignUpByMailAsync("mo@example.com");
        var first = session["refreshToken"]!.GetValue<string>();

        // Trading in the first token returns its successor and makes the first one stale.
        var (rotated, second) = await server.SendAsync("/auth/v1/token", new JsonObject { ["refreshToken"] = first });
        // A stale token turning up again may mean that someone else holds a copy, so the server
        // ends the session and doesn't just refuse this call.
        var (reused, _) = await server.SendAsync("/auth/v1/token", new JsonObject { ["refreshToken"] = first });
        // The second token was never used, yet it is refused, because it descends from the token
        // that was used twice.
        var (afterReuse, _) = await server.SendAsync("/auth/v1/token", new JsonObject { ["refreshToken"] = second["refreshToken"]!.GetValue<string>() });

        Assert.Equal(HttpStatusCode.OK, rotated);
        Assert.NotEqual(first, second["refreshToken"]!.GetValue<string>());
        Assert.Equal(HttpStatusCode.Unauthorized, reused);
        Assert.Equal(HttpStatusCode.Unauthorized, afterReuse);

        // A new sign-in starts a chain of its own, which the ended one must not affect. This one
        // is then ended by signing out.
        var other = (await server.SignUpByMailAsync("mo@example.com"))["refreshToken"]!.GetValue<string>();
        var (signedOut, _) = await server.SendAsync("/auth/v1/signOut", new JsonObject { ["refreshToken"] = other });
        var (afterSignOut, _) = await server.SendAsync("/auth/v1/token", new JsonObject { ["refreshToken"] = other });
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.Unauthorized), (signedOut, afterSignOut));
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Only_the_owner_deletes_an_account_and_its_tokens_die_with_it(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        var owner = await server.SignUpByMailAsync("ned@example.com");
        // A second account serves both as the caller who must be refused and as proof that the
        // deletion touches one user only.
        var stranger = await server.SignUpByMailAsync("oz@example.com");
        var uid = owner["user"]!["uid"]!.GetValue<string>();
        var data = new JsonObject { ["uid"] = uid };

        // Both refused calls come before the owner's. If either had deleted the account, the
        // owner's call would no longer find it.
        var (anonymous, anonymousBody) = await server.CallAsync("deleteUser", data);
        var (other, otherBody) = await server.CallAsync("deleteUser", data, stranger["idToken"]!.GetValue<string>());
        var deleted = await server.ResponseAsync("deleteUser", data, owner["idToken"]!.GetValue<string>());
        // The clock has not moved, so this ID token has not expired; it is refused because its
        // user is gone.
        var (lookup, _) = await server.SendAsync("/auth/v1/lookup", null, owner["idToken"]!.GetValue<string>());
        var (refresh, _) = await server.SendAsync("/auth/v1/token", new JsonObject { ["refreshToken"] = owner["refreshToken"]!.GetValue<string>() });
        var (strangerLookup, _) = await server.SendAsync("/auth/v1/lookup", null, stranger["idToken"]!.GetValue<string>());

        // No token means the caller is unknown, hence 401. A valid token of another user means a
        // known caller without the right, hence 403.
        Assert.Equal((HttpStatusCode.Unauthorized, "UNAUTHENTICATED"), (anonymous, anonymousBody["error"]!["status"]!.GetValue<string>()));
        Assert.Equal((HttpStatusCode.Forbidden, "PERMISSION_DENIED"), (other, otherBody["error"]!["status"]!.GetValue<string>()));
        Assert.Equal("ok", deleted);
        // Any refusal will do here, while the refresh token below must get exactly 401.
        Assert.NotEqual(HttpStatusCode.OK, lookup);
        Assert.Equal(HttpStatusCode.Unauthorized, refresh);
        Assert.Equal(HttpStatusCode.OK, strangerLookup);
    }
}
