/*
 * Tests signing in by mail, from the request for a letter to the session it yields. A letter holds
 * a short code, which getLinkCode exchanges for a sign-in link, and a link of its own; the oobCode
 * in either link goes to signInWithEmailLink with the address. The tests read letters back through
 * LastMailAsync and move the server's clock to pass time limits. Theories fed by
 * ServerHarness.Backends repeat on each backend it lists, with a new server every time.
 */
using System.Net;
using System.Text.Json.Nodes;
using Jabbo.Server.Tests.Fixture;
using static Jabbo.Server.Tests.Fixture.ServerCalls;

namespace Jabbo.Server.Tests.Auth;

public class EmailSignInTests
{
    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task The_mailed_code_becomes_a_sign_in_link_that_creates_a_verified_user(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);

        // Asked for with capitals and finished in lower case, so both spellings must lead to the
        // same pending code.
        Assert.Equal("ok", await server.ResponseAsync("sendLinkEmailClient", SendLinkData("Ada@Example.com")));
        var mail = await server.LastMailAsync("ada@example.com");
        var code = CodeIn(mail.Text);
        var link = await server.ResponseAsync("getLinkCode", LinkCodeData("ada@example.com", code));

        Assert.StartsWith(ContinueUrl + "?mode=signIn&oobCode=", link);
        // The link carries the continue address twice: as its own beginning and as a query value.
        Assert.Equal(ContinueUrl, Query(link!, "continueUrl"));
        Assert.Equal(39, Query(link!, "apiKey")!.Length);
        var (status, session) = await server.SendAsync("/auth/v1/signInWithEmailLink",
            new JsonObject { ["email"] = "ada@example.com", ["oobCode"] = Query(link!, "oobCode") });
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(3600, session["expiresIn"]!.GetValue<int>());
        // A signed JWT is three parts joined by dots: header, payload and signature.
        Assert.Equal(3, session["idToken"]!.GetValue<string>().Split('.').Length);

        var (lookupStatus, lookup) = await server.SendAsync("/auth/v1/lookup", null, session["idToken"]!.GetValue<string>());
        Assert.Equal(HttpStatusCode.OK, lookupStatus);
        Assert.Equal("ada@example.com", lookup["user"]!["email"]!.GetValue<string>());
        // Using the mailed code proves the address, so the new user is verified without a further
        // step.
        Assert.True(lookup["user"]!["emailVerified"]!.GetValue<bool>());
        Assert.Equal(session["user"]!["uid"]!.GetValue<string>(), lookup["user"]!["uid"]!.GetValue<string>());
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task The_mailed_link_signs_in_once_and_only_for_its_address(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        await server.ResponseAsync("sendLinkEmailClient", SendLinkData("bo@example.com"));
        // Takes the oobCode straight from the mailed link, without exchanging the short code
        // through getLinkCode.
        var oob = Query(LinkIn((await server.LastMailAsync("bo@example.com")).Text), "oobCode");

        // The wrong address goes first: the right one must still get in afterwards, so a refused
        // try may not use up the code.
        var (other, otherBody) = await server.SendAsync("/auth/v1/signInWithEmailLink",
            new JsonObject { ["email"] = "eve@example.com", ["oobCode"] = oob });
        var (first, _) = await server.SendAsync("/auth/v1/signInWithEmailLink", new JsonObject { ["email"] = "bo@example.com", ["oobCode"] = oob });
        var (again, againBody) = await server.SendAsync("/auth/v1/signInWithEmailLink",
            new JsonObject { ["email"] = "bo@example.com", ["oobCode"] = oob });

        Assert.Equal((HttpStatusCode.BadRequest, "ERROR_INVALID_ACTION_CODE"), (other, otherBody["error"]!["code"]!.GetValue<string>()));
        Assert.Equal(HttpStatusCode.OK, first);
        // A used code and a code for another address give the same error, so the answer doesn't
        // tell which it was.
        Assert.Equal((HttpStatusCode.BadRequest, "ERROR_INVALID_ACTION_CODE"), (again, againBody["error"]!["code"]!.GetValue<string>()));
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Without_a_continue_address_the_link_opens_the_servers_page_and_its_code_still_signs_in(string backend)
    {
        // PublicUrl ends in a slash, while the link expected below has a single slash before its
        // path, so the two must be joined without doubling it.
        await using var server = await ServerHarness.StartAsync(backend, o => o with { PublicUrl = "https://accounts.example/" });

        // With no url in the request, the link has to be built from PublicUrl, and languageCode
        // becomes its lang value.
        var sent = await server.ResponseAsync("sendLinkEmail",
            new JsonObject { ["email"] = "jay@example.com", ["languageCode"] = "en", ["vendorId"] = null, ["checkEmail"] = false });
        var mailed = LinkIn((await server.LastMailAsync("jay@example.com")).Text);
        // Keeps just the path and query, so the page is fetched from the test server and not from
        // the host in the link. It is opened before the sign-in, which shows that viewing the page
        // doesn't use up the code.
        using var page = await server.Client.GetAsync(new Uri(mailed).PathAndQuery);
        var (status, _) = await server.SendAsync("/auth/v1/signInWithEmailLink",
            new JsonObject { ["email"] = "jay@example.com", ["oobCode"] = Query(mailed, "oobCode") });

        Assert.Equal("ok", sent);
        Assert.StartsWith("https://accounts.example/auth/v1/action?lang=en&mode=signIn&oobCode=", mailed);
        Assert.Contains("Open this link in the game", await page.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, status);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Five_wrong_codes_void_the_code_so_the_sixth_try_fails_even_when_right(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        await server.ResponseAsync("sendLinkEmailClient", SendLinkData("cy@example.com"));
        var code = CodeIn((await server.LastMailAsync("cy@example.com")).Text);
        // The real code could happen to be 000000, and then the "wrong" one would be right.
        var wrong = code == "000000" ? "111111" : "000000";

        for (var i = 0; i < 5; i++)
            Assert.Equal("error", await server.ResponseAsync("getLinkCode", LinkCodeData("cy@example.com", wrong)));

        // The right code fails here because the five misses voided it; the clock has not moved, so
        // it has not run out.
        Assert.Equal("error", await server.ResponseAsync("getLinkCode", LinkCodeData("cy@example.com", code)));
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task A_right_code_works_after_four_wrong_ones_but_not_after_ten_minutes_or_a_newer_code(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        // Asks for a letter and returns its short code. Calling it again for the same address
        // replaces the earlier code.
        async Task<string> SendAsync(string email)
        {
            await server.ResponseAsync("sendLinkEmailClient", SendLinkData(email));
            return CodeIn((await server.LastMailAsync(email)).Text);
        }

        var patient = await SendAsync("di@example.com");
        // Four misses are one short of the five that void a code.
        for (var i = 0; i < 4; i++)
            await server.ResponseAsync("getLinkCode", LinkCodeData("di@example.com", patient == "000000" ? "111111" : "000000"));
        var late = await SendAsync("el@example.com");
        var replaced = await SendAsync("fy@example.com");
        var replacing = await SendAsync("fy@example.com");
        // The codes were all mailed at minute 0. At minute 9 the one with four misses still works;
        // one minute later the untouched one is refused, so a code is already dead at exactly ten
        // minutes.
        server.Clock.Advance(TimeSpan.FromMinutes(9));
        Assert.StartsWith("https://", await server.ResponseAsync("getLinkCode", LinkCodeData("di@example.com", patient)));
        server.Clock.Advance(TimeSpan.FromMinutes(1));

        Assert.Equal("error", await server.ResponseAsync("getLinkCode", LinkCodeData("el@example.com", late)));
        if (replaced != replacing)
            Assert.Equal("error", await server.ResponseAsync("getLinkCode", LinkCodeData("fy@example.com", replaced)));
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Wrong_codes_sent_all_at_once_across_addresses_get_no_more_tries_than_sent_one_by_one(string backend)
    {
        // Twenty letters go to one client here, so the limit on sends is raised to keep it from
        // stopping the setup.
        await using var server = await ServerHarness.StartAsync(backend, o => o with { Limits = o.Limits with { SendsPerClient = 100 } });
        var wrong = new List<string>();
        for (var i = 0; i < 20; i++)
        {
            await server.ResponseAsync("sendLinkEmailClient", SendLinkData($"pw{i}@example.com"));
            // Keeps a code that is sure to be wrong for this address, not the mailed one.
            wrong.Add(CodeIn((await server.LastMailAsync($"pw{i}@example.com")).Text) == "000000" ? "111111" : "000000");
        }

        // Starts all 20 tries together. Each address gets a single miss, far from the five per
        // code, so the client's own limit is what must hold. Checking the count and raising it in
        // separate steps would let more through.
        await Task.WhenAll(wrong.Select((code, i) => server.ResponseAsync("getLinkCode", LinkCodeData($"pw{i}@example.com", code))));
        await using var db = await server.Database.OpenAsync();

        // Counts the tries that were really charged to a code: 10 of the 20, the same number one
        // client gets when it tries in turn.
        Assert.Equal(10, await db.CountAsync("SELECT SUM(attempts) FROM action_codes"));
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Ten_wrong_codes_from_one_client_across_addresses_stop_its_next_try_even_a_right_one(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend, o => o with { Limits = o.Limits with { SendsPerClient = 100 } });
        var codes = new List<string>();
        // Eleven addresses: ten to miss once each, and the last to hold a code nobody has tried.
        for (var i = 0; i < 11; i++)
        {
            await server.ResponseAsync("sendLinkEmailClient", SendLinkData($"v{i}@example.com"));
            codes.Add(CodeIn((await server.LastMailAsync($"v{i}@example.com")).Text));
        }

        for (var i = 0; i < 10; i++)
            await server.ResponseAsync("getLinkCode", LinkCodeData($"v{i}@example.com", codes[i] == "000000" ? "111111" : "000000"));

        // v10 has no misses of its own, so its right code is refused because of the ten this
        // client made elsewhere.
        Assert.Equal("error", await server.ResponseAsync("getLinkCode", LinkCodeData("v10@example.com", codes[10])));
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task A_mailed_sign_in_ends_the_password_and_sessions_of_an_account_whose_address_nobody_had_proved(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        // Signs up with a password, optionally proves the address, then signs in by mail as the
        // owner of the mailbox. It returns both sessions and the statuses that the early password,
        // refresh token and ID token get after that. The two runs differ in provedFirst, so
        // differing results come from that.
        async Task<(JsonObject Early, JsonObject Owner, HttpStatusCode Password, HttpStatusCode Refresh, HttpStatusCode Lookup)> Flow(
            string email, bool provedFirst)
        {
            var password = HashPassword(email, "taken1");
            var (_, early) = await server.SendAsync("/auth/v1/signUp", new JsonObject { ["email"] = email, ["password"] = password });
            // Makes the early session a minute older than the owner's, so the two don't share an
            // issue time.
            server.Clock.Advance(TimeSpan.FromMinutes(1));
            if (provedFirst)
            {
                await server.ResponseAsync("sendVerificationEmail", new JsonObject { ["email"] = email });
                // Opening the verification link is what proves the address; the page itself isn't
                // looked at.
                using var opened = await server.Client.GetAsync(new Uri(LinkIn((await server.LastMailAsync(email)).Text)).PathAndQuery);
            }
            var owner = await server.SignUpByMailAsync(email);
            var (signIn, _) = await server.SendAsync("/auth/v1/signInWithPassword", new JsonObject { ["email"] = email, ["password"] = password });
            var (refresh, _) = await server.SendAsync("/auth/v1/token", new JsonObject { ["refreshToken"] = early["refreshToken"]!.GetValue<string>() });
            var (lookup, _) = await server.SendAsync("/auth/v1/lookup", null, early["idToken"]!.GetValue<string>());
            return (early, owner, signIn, refresh, lookup);
        }

        var squatted = await Flow("vic@example.com", provedFirst: false);
        var proved = await Flow("val@example.com", provedFirst: true);
        // The password must be dead for custom tokens too, not just for signInWithPassword.
        var squatterToken = await server.ResponseAsync("customToken",
            new JsonObject { ["email"] = "vic@example.com", ["password"] = HashPassword("vic@example.com", "taken1") });
        var (ownerLookup, _) = await server.SendAsync("/auth/v1/lookup", null, squatted.Owner["idToken"]!.GetValue<string>());

        // The mail sign-in takes over the existing account and keeps its uid; it doesn't make a
        // second one.
        Assert.Equal(squatted.Early["user"]!["uid"]!.GetValue<string>(), squatted.Owner["user"]!["uid"]!.GetValue<string>());
        Assert.Equal((HttpStatusCode.BadRequest, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized),
            (squatted.Password, squatted.Refresh, squatted.Lookup));
        Assert.Equal("error", squatterToken);
        // Ending the old sessions must spare the one the mail sign-in has just opened.
        Assert.Equal(HttpStatusCode.OK, ownerLookup);
        // Once the address was proved, the password belongs to the mailbox's owner, so a mail
        // sign-in leaves it and the older session working.
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK), (proved.Password, proved.Refresh, proved.Lookup));
    }

    [Theory]
    [InlineData(null, null, "https://jabbo.example/signin", true)]
    [InlineData(null, null, "https://evil.example/signin", false)]
    [InlineData(null, null, "https://jabbo.example@evil.example/signin", false)]
    [InlineData(null, null, "https://jabbo.example.evil.example/signin", false)]
    [InlineData(null, null, "jabbo://signin", false)]
    [InlineData(null, null, "http://127.0.0.1:5000/auth/v1/action?lang=en", true)]
    [InlineData("https://play.jabbo.example", null, "https://PLAY.jabbo.example/auth/v1/action?lang=fr", true)]
    [InlineData(null, "play.example", "https://play.example/finish", true)]
    [InlineData(null, "play.example", "https://jabbo.example/signin", false)]
    [InlineData("accounts without a scheme", null, "https://jabbo.example/signin", true)]
    public async Task A_mailed_link_may_continue_only_at_this_server_a_listed_host_or_this_machine(string? publicUrl, string? linkHost,
        string url, bool sent)
    {
        // Without a linkHost the harness's own list stays. With one, the list is replaced, which
        // is why jabbo.example is refused in the play.example case.
        await using var server = await ServerHarness.StartAsync("sqlite",
            o => o with { PublicUrl = publicUrl, LinkHosts = linkHost is null ? o.LinkHosts : [linkHost] });
        var data = SendLinkData("lh@example.com");
        data["url"] = url;

        var (status, body) = await server.CallAsync("sendLinkEmailClient", data);

        // A refused call has no result in its body, so the response is expected to be null.
        Assert.Equal(sent ? (HttpStatusCode.OK, "ok") : (HttpStatusCode.BadRequest, null),
            (status, body["result"]?["response"]?.GetValue<string>()));
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Sends_beyond_the_limit_per_address_and_per_client_answer_too_many_attempts(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);

        var perAddress = new List<string?>();
        for (var i = 0; i < 6; i++) perAddress.Add(await server.ResponseAsync("sendLinkEmailClient", SendLinkData("gu@example.com")));
        var perClient = new List<string?>();
        // Each address here is on its first letter, so the refusal of the fifth must come from the
        // client's limit. The sends to gu above count towards it, although they used another call.
        for (var i = 0; i < 5; i++) perClient.Add(await server.ResponseAsync("sendLinkEmail", new JsonObject { ["email"] = $"h{i}@example.com" }));
        // Ten minutes clear both limits at once, since the next send is to the same address from
        // the same client.
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        var later = await server.ResponseAsync("sendLinkEmailClient", SendLinkData("gu@example.com"));

        Assert.Equal(["ok", "ok", "ok", "ok", "ok", "TOO_MANY_ATTEMPTS_TRY_LATER"], perAddress);
        Assert.Equal(["ok", "ok", "ok", "ok", "TOO_MANY_ATTEMPTS_TRY_LATER"], perClient);
        Assert.Equal("ok", later);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task The_login_screens_send_tells_an_unknown_address_and_the_sign_up_send_does_not(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);

        var login = await server.ResponseAsync("sendLinkEmailClient", SendLinkData("new@example.com", checkEmail: true));
        // Same address as the line before, still unknown, so checkEmail alone makes the
        // difference. This answer gives away nothing about whether a user exists.
        var signUp = await server.ResponseAsync("sendLinkEmailClient", SendLinkData("new@example.com", checkEmail: false));
        // Creates the user that the next send has to find.
        await server.SignUpByMailAsync("old@example.com");
        var known = await server.ResponseAsync("sendLinkEmailClient", SendLinkData("old@example.com", checkEmail: true));

        Assert.Equal("Error: There is no user record corresponding to the provided email.", login);
        Assert.Equal("ok", signUp);
        Assert.Equal("ok", known);
    }
}
