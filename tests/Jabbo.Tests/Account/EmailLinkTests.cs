/*
 * Runs the e-mail sign-in link flow of the account system against a scripted server. A URL is
 * first judged by IsEmailLink. ProcessEmailLink then needs both a recognised link and a pending
 * address in StoredSettings, and returns true once a request is under way. The outcome arrives
 * later through GetCodeProcessEmailLink, which reads 0 while waiting, 1 on success and -1 on
 * failure, so the tests poll it with Until before they assert.
 */
using Jabbo.Account.Core;
using Jabbo.Engine.Settings;
using Jabbo.Platform;
using Jabbo.Tests.Platform;

namespace Jabbo.Tests.Account;

public sealed class EmailLinkTests : IDisposable
{
    /// <summary>
    /// A link that passes each check: mode signIn, an oobCode and the fixture's own apiKey. The
    /// scripted server accepts only the code oob-1.
    /// </summary>
    private const string Link = "https://jabbo.example/signin?mode=signIn&oobCode=oob-1&apiKey=" + AccountFixture.ApiKey + "&continueUrl=https%3A%2F%2Fjabbo.example%2Fsignin";

    private readonly AccountFixture _game = new();
    private readonly quillonPlusSystem _account;

    public EmailLinkTests() => _account = _game.Start();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Most rejected rows spoil a single part of a good link: the mode, the code, the key, the
    /// scheme or the host. The jabbo scheme is matched strictly, so a trailing slash passes while a
    /// user name, a port, a longer path or a fragment in place of the query does not.
    /// </summary>
    [Theory]
    [InlineData(Link, true)]
    [InlineData("https://jabbo.example/signin?mode=resetPassword&oobCode=oob-1&apiKey=" + AccountFixture.ApiKey, false)]
    [InlineData("https://jabbo.example/signin?mode=signIn&apiKey=" + AccountFixture.ApiKey, false)]
    [InlineData("https://jabbo.example/signin?mode=signIn&oobCode=oob-1&apiKey=someone-elses-key", false)]
    [InlineData("jabbo://signin?mode=signIn&oobCode=oob-1&apiKey=" + AccountFixture.ApiKey, true)]
    [InlineData("jabbo://signin/?mode=signIn&oobCode=oob-1&apiKey=" + AccountFixture.ApiKey, true)]
    [InlineData("jabbo://signin?mode=signIn&oobCode=oob-1&apiKey=someone-elses-key", false)]
    [InlineData("jabbo://signin?mode=verifyEmail&oobCode=oob-1&apiKey=" + AccountFixture.ApiKey, false)]
    [InlineData("jabbo://open?mode=signIn&oobCode=oob-1&apiKey=" + AccountFixture.ApiKey, false)]
    [InlineData("jabbo://signin/other?mode=signIn&oobCode=oob-1&apiKey=" + AccountFixture.ApiKey, false)]
    [InlineData("jabbo://someone@signin?mode=signIn&oobCode=oob-1&apiKey=" + AccountFixture.ApiKey, false)]
    [InlineData("jabbo://signin:8080?mode=signIn&oobCode=oob-1&apiKey=" + AccountFixture.ApiKey, false)]
    [InlineData("jabbo:signin?mode=signIn&oobCode=oob-1&apiKey=" + AccountFixture.ApiKey, false)]
    [InlineData("jabbo://signin#mode=signIn&oobCode=oob-1&apiKey=" + AccountFixture.ApiKey, false)]
    [InlineData("ftp://jabbo.example/signin?mode=signIn&oobCode=oob-1&apiKey=" + AccountFixture.ApiKey, false)]
    [InlineData("not a link", false)]
    public void Only_this_servers_sign_in_links_are_recognised(string url, bool recognised) =>
        Assert.Equal(recognised, _game.Services.FirebaseUtils.IsEmailLink(url, true));

    [Fact]
    public void A_link_signs_the_pending_address_in_and_reports_success()
    {
        // The reply echoes the address found in the request, so the final e-mail assertion proves
        // that the stored pending address was sent.
        _game.Server.On("/auth/v1/signInWithEmailLink", r => r.Body!["oobCode"]!.GetValue<string>() == "oob-1"
            ? (200, ScriptedServer.Session("u7", r.Body!["email"]!.GetValue<string>()))
            : (400, "{}"));
        StoredSettings.SetString(quillonPlusSystem.k_email_link_key, "p@b.fr");

        Assert.True(_account.ProcessEmailLink(Link));
        Assert.True(_game.Until(() => _account.GetCodeProcessEmailLink() != 0));

        Assert.Equal(1, _account.GetCodeProcessEmailLink());
        Assert.True(_account.isSignedIn());
        Assert.Equal("p@b.fr", _account.getUserEmail());
    }

    [Fact]
    public void A_used_link_reports_its_error_code()
    {
        _game.Server.On("/auth/v1/signInWithEmailLink", 400, """{"error":{"code":"ERROR_INVALID_ACTION_CODE","message":"used"}}""");
        // The deep-link variant takes no argument and reads the link from this field, so it must
        // be set before the call.
        _account.m_lastEmailLink = Link;
        StoredSettings.SetString(quillonPlusSystem.k_email_link_key, "p@b.fr");

        Assert.True(_account.ProcessEmailLinkFromDeepLink());
        Assert.True(_game.Until(() => _account.GetCodeProcessEmailLink() != 0));

        Assert.Equal(-1, _account.GetCodeProcessEmailLink());
        Assert.Equal((AuthError.InvalidActionCode, "encountered an error"), (_account.m_lastErrorCode, _account.m_lastError));
        // A failed link leaves the pending address stored; only ResetEmailLinkKey is shown
        // clearing it.
        Assert.Equal("p@b.fr", _account.GetPendingEmailLink);
    }

    [Fact]
    public void Without_a_pending_address_or_a_real_link_nothing_starts()
    {
        // 5 is none of the codes the flow reports, so finding it again afterwards proves that a
        // refused link does not even reset the code to 0.
        _account.m_codeProcessEmailLink = 5;
        Assert.False(_account.ProcessEmailLink(Link));
        StoredSettings.SetString(quillonPlusSystem.k_email_link_key, "p@b.fr");
        Assert.False(_account.ProcessEmailLink("https://jabbo.example/other"));
        Assert.Equal(5, _account.GetCodeProcessEmailLink());

        _account.m_lastEmailLink = Link;
        Assert.True(_account.IsEmailLink);
        _account.ResetEmailLink();
        _account.ResetEmailLinkKey();
        Assert.False(_account.IsEmailLink);
        Assert.Equal("", _account.GetPendingEmailLink);
        Assert.DoesNotContain("/auth/v1/signInWithEmailLink", _game.Server.Paths);
    }
}
