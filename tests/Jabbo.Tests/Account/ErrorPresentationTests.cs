/*
 * Checks where an account error becomes visible and which inputs are refused before the server is
 * asked. The account system keeps the last error code; SetupLastAuthError turns it into text under
 * the address field, a message on the banner, or nothing. The prechecks set that same code and may
 * show the same label. The tests share one address label and one recording banner, created after
 * the account system has started.
 */
using Jabbo.Account.Core;
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Platform;

namespace Jabbo.Tests.Account;

public sealed class ErrorPresentationTests : IDisposable
{
    /// <summary>
    /// Records messages instead of showing them, so a test can compare the whole list and also
    /// notice a message played twice.
    /// </summary>
    private sealed class Banner : IErrorBanner
    {
        public readonly List<string> Played = new();
        public void Play(string message) => Played.Add(message);
    }

    private readonly AccountFixture _game = new();
    private readonly quillonPlusSystem _account;
    private readonly Label _emailError;
    private readonly Banner _banner = new();

    public ErrorPresentationTests()
    {
        _account = _game.Start();
        _account.ErrorBanner = _banner;
        _emailError = new GameObject("emailError").AddComponent<Label>();
        // The label starts hidden, so finding it active later can only be the work of the call
        // under test.
        _emailError.GameObject.SetActive(false);
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(AuthError.UserNotFound, true, false, "No account uses this e-mail address. Sign up first.")]
    [InlineData(AuthError.EmailAlreadyInUse, true, false, "This e-mail address already has an account. Log in instead.")]
    [InlineData(AuthError.WrongPassword, false, false, null)]
    [InlineData(AuthError.None, false, false, null)]
    [InlineData(AuthError.InvalidActionCode, false, false, null)]
    [InlineData(AuthError.Failure, false, true, "Error code: 1")]
    [InlineData(AuthError.NetworkRequestFailed, false, true, "No connection to the server. Check your network and try again.")]
    public void The_last_error_shows_under_the_address_or_on_the_banner(AuthError code, bool underAddress, bool onBanner, string? message)
    {
        _account.ForceLastError(code);
        _account.SetupLastAuthError(_emailError, null, _banner);

        Assert.Equal(underAddress, _emailError.GameObject.ActiveSelf);
        if (underAddress) Assert.Equal(message, _emailError.Text);
        // Without a banner case the list must be empty, which also rules out an address error
        // being played there as well.
        Assert.Equal(onBanner ? [message!] : [], _banner.Played);
        Assert.Equal(code.ToString(), _account.m_lastError);
    }

    [Fact]
    public void Codes_outside_the_table_read_as_a_code_number_shown_nowhere()
    {
        // InvalidActionCode has the value 27 and no text of its own, so the number is put into the
        // generic message. Its type falls back to password, which is why the theory above sees it
        // neither under the address nor on the banner.
        Assert.Equal("Error code: 27", _account.GetHumanErrorMessage(AuthError.InvalidActionCode));
        Assert.Equal(quillonPlusSystem.ErrorType.password, _account.GetErrorType(AuthError.InvalidActionCode));
        Assert.Equal("", _account.GetHumanErrorMessage(AuthError.None));
    }

    [Theory]
    [InlineData("", true, AuthError.MissingEmail)]
    [InlineData("player@", true, AuthError.InvalidEmail)]
    [InlineData("no at sign", true, AuthError.InvalidEmail)]
    [InlineData("player@example.fr", false, AuthError.UserDisabled)]
    public void The_address_precheck_rejects_before_any_call(string text, bool rejected, AuthError code)
    {
        // A code is planted first so that the accepted address can be told apart: UserDisabled
        // survives it, which shows that a passing precheck leaves the last error alone.
        _account.DebugSetLastErrorCode(AuthError.UserDisabled);
        Assert.Equal(rejected, _account.PrecheckLogin(text, _emailError, null, null));
        Assert.Equal(code, _account.GetLastErrorCode());
        Assert.Equal(rejected, _emailError.GameObject.ActiveSelf);
        Assert.DoesNotContain(_game.Server.Requests, r => r.Path.StartsWith("/functions", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", true, AuthError.MissingPassword)]
    [InlineData("x", false, AuthError.None)]
    public void The_password_precheck_rejects_only_an_empty_password(string text, bool rejected, AuthError code)
    {
        Assert.Equal(rejected, _account.PrecheckPassword(text, _emailError, null, null));
        Assert.Equal(code, _account.GetLastErrorCode());
        // A missing password is not an address error, so the address label stays hidden even when
        // the precheck rejects.
        Assert.False(_emailError.GameObject.ActiveSelf);
    }
}
