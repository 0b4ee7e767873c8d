/*
 * Runs the e-mailed password-reset and address-verification flows over HTTP, once for each backend
 * that ServerHarness.Backends yields. A test starts its own server, registers an account, asks for
 * a mail through a named function, cuts the link out of the mail's text and then opens the link or
 * posts its oobCode. The order of those steps carries the meaning: sessions are taken before a
 * reset, and lookups are made on both sides of opening a link. Answers are mostly collected first
 * and asserted at the end.
 */
using System.Net;
using System.Text.Json.Nodes;
using Jabbo.Server.Tests.Fixture;
using static Jabbo.Server.Tests.Fixture.ServerCalls;

namespace Jabbo.Server.Tests.Auth;

public class ResetAndVerificationTests
{
    /// <summary>
    /// One body serves all four send functions. It carries linkOption even for the functions whose
    /// link must have no continueUrl, so the function decides that and not the caller's data.
    /// </summary>
    static JsonObject ResetData(string email) => new()
    {
        ["email"] = email, ["languageCode"] = "en", ["vendorId"] = "v", ["linkOption"] = ContinueUrl, ["gameName"] = "Jabbo",
    };

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task A_reset_link_sets_a_new_password_once_and_ends_the_old_sessions(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        // The session from this sign-up is kept because its refresh token is tried again after the
        // reset.
        var (_, old) = await server.SendAsync("/auth/v1/signUp",
            new JsonObject { ["email"] = "quinn@example.com", ["password"] = HashPassword("quinn@example.com", "before1") });

        var unknown = await server.ResponseAsync("sendResetPasswordEmailClient2", ResetData("nobody@example.com"));
        var sent = await server.ResponseAsync("sendResetPasswordEmailClient2", ResetData("quinn@example.com"));
        var link = LinkIn((await server.LastMailAsync("quinn@example.com")).Text);
        // Only the path and query of the mailed link are used, so the request goes to the test
        // client's base address whatever host the link names. Opening the page must not use up the
        // code, because the reset below still has to succeed with it.
        using var page = await server.Client.GetAsync(new Uri(link).PathAndQuery);
        var pageText = await page.Content.ReadAsStringAsync();
        var newPassword = HashPassword("quinn@example.com", "after12");
        var (reset, _) = await server.SendAsync("/auth/v1/resetPassword", new JsonObject { ["oobCode"] = Query(link, "oobCode"), ["newPassword"] = newPassword });
        // The same code is sent a second time and must now give 400, which shows that a successful
        // reset uses it up.
        var (again, _) = await server.SendAsync("/auth/v1/resetPassword", new JsonObject { ["oobCode"] = Query(link, "oobCode"), ["newPassword"] = newPassword });
        var (signIn, _) = await server.SendAsync("/auth/v1/signInWithPassword", new JsonObject { ["email"] = "quinn@example.com", ["password"] = newPassword });
        // This refresh token was issued before the password changed, so 401 here shows that the
        // reset ended the earlier session.
        var (oldRefresh, _) = await server.SendAsync("/auth/v1/token", new JsonObject { ["refreshToken"] = old["refreshToken"]!.GetValue<string>() });

        Assert.Equal("Error: There is no user record corresponding to the provided email.", unknown);
        Assert.Equal("ok", sent);
        Assert.Equal("resetPassword", Query(link, "mode"));
        Assert.Equal(ContinueUrl, Query(link, "continueUrl"));
        Assert.Contains("quinn@example.com", pageText);
        var policy = page.Headers.GetValues("Content-Security-Policy").Single();
        // The nonce is taken from the header and then looked for in the page: a policy with
        // 'nonce-abc' needs a script tag with nonce="abc", or the browser would block the page's
        // own script.
        var nonce = System.Text.RegularExpressions.Regex.Match(policy, "'nonce-([^']+)'").Groups[1].Value;
        Assert.Contains($"<script nonce=\"{nonce}\">", pageText);
        Assert.Contains("frame-ancestors 'none'", policy);
        Assert.Equal("no-referrer", page.Headers.GetValues("Referrer-Policy").Single());
        Assert.True(page.Headers.CacheControl?.NoStore);
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.BadRequest, HttpStatusCode.OK, HttpStatusCode.Unauthorized),
            (reset, again, signIn, oldRefresh));
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Every_verification_and_reset_send_mails_its_kind_of_link_and_tells_an_unknown_address(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        await server.SignUpByMailAsync("zed@example.com");
        (string Function, string Mode, string Subject, string? Continue)[] sends =
        [
            ("sendVerificationEmailClient2", "verifyEmail", "Verify your e-mail address for Jabbo", ContinueUrl),
            ("sendVerificationEmail", "verifyEmail", "Verify your e-mail address for Jabbo", null),
            ("sendResetPasswordEmailClient2", "resetPassword", "Reset your password for Jabbo", ContinueUrl),
            ("sendResetPasswordEmail", "resetPassword", "Reset your password for Jabbo", null),
        ];
        // Neighbouring rows differ in subject, mode or continueUrl, so a mail left over from the
        // row before would fail the comparison below.
        foreach (var (function, mode, subject, continueUrl) in sends)
        {
            var unknown = await server.ResponseAsync(function, ResetData("nobody@example.com"));
            var sent = await server.ResponseAsync(function, ResetData("zed@example.com"));
            var mail = await server.LastMailAsync("zed@example.com");
            var link = LinkIn(mail.Text);

            Assert.Equal(("Error: There is no user record corresponding to the provided email.", "ok"), (unknown, sent));
            // A null in the row means that the link must have no continueUrl parameter at all.
            Assert.Equal((subject, mode, continueUrl), (mail.Subject, Query(link, "mode"), Query(link, "continueUrl")));
            // Both kinds of link lead to the same path, and only the mode in the query tells them
            // apart.
            Assert.Equal("/auth/v1/action", new Uri(link).AbsolutePath);
        }
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task Opening_the_verification_link_marks_the_address_verified(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        var (_, session) = await server.SendAsync("/auth/v1/signUp",
            new JsonObject { ["email"] = "rae@example.com", ["password"] = HashPassword("rae@example.com", "secret1") });
        var idToken = session["idToken"]!.GetValue<string>();

        // The language is given only here, yet the page opened later must be Arabic and
        // right-to-left, so the choice has to carry over from the send to the page.
        var sent = await server.ResponseAsync("sendVerificationEmail", new JsonObject { ["email"] = "rae@example.com", ["languageCode"] = "ar" });
        var link = LinkIn((await server.LastMailAsync("rae@example.com")).Text);
        // This lookup comes after the mail is sent and before the link is opened, so it shows that
        // sending alone verifies nothing. The later lookup uses the same idToken, so the change
        // must show without a new sign-in.
        var (_, before) = await server.SendAsync("/auth/v1/lookup", null, idToken);
        using var page = await server.Client.GetAsync(new Uri(link).PathAndQuery);
        var (_, after) = await server.SendAsync("/auth/v1/lookup", null, idToken);
        // The second visit must get the Arabic text for an invalid link, since the first visit
        // used the link up.
        using var reused = await server.Client.GetAsync(new Uri(link).PathAndQuery);

        Assert.Equal("ok", sent);
        Assert.False(before["user"]!["emailVerified"]!.GetValue<bool>());
        var pageText = await page.Content.ReadAsStringAsync();
        Assert.Contains("تم تأكيد بريدك الإلكتروني.", pageText);
        Assert.Contains("dir=\"rtl\"", pageText);
        Assert.True(after["user"]!["emailVerified"]!.GetValue<bool>());
        Assert.Contains("هذا الرابط غير صالح", await reused.Content.ReadAsStringAsync());
    }
}
