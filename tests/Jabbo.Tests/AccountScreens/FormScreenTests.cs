using Jabbo.Account.Core;
using Jabbo.Account.Screens;
using Jabbo.Engine.Input;
using Jabbo.Engine.Settings;
using Jabbo.Platform;

namespace Jabbo.Tests.AccountScreens;

public sealed class FormScreenTests : IDisposable
{
    private readonly OverlayFixture _overlay = new();

    public FormScreenTests()
    {
        _overlay.Start();
        _overlay.Menu.loadingScreen!.SetActive(false);
    }

    public void Dispose() => _overlay.Dispose();

    private loginScreen OpenLogin()
    {
        _overlay.Service.ShowLogin();
        _overlay.Step();
        return _overlay.Menu.loginScreenScript!;
    }

    [Fact]
    public void The_log_in_form_takes_the_focus_checks_the_address_as_typed_and_enter_mails_the_code()
    {
        _overlay.Server.Function("sendLinkEmailClient", "ok");
        var login = OpenLogin();
        Assert.True(login.loginText!.IsSelected);
        Assert.False(login.loginButton!.Interactable);

        _overlay.Type("Ann@example.org");
        Assert.Equal((false, true), (login.loginTextTick!.ActiveSelf, login.loginTextCross!.ActiveSelf));
        Assert.False(login.loginButton.Interactable);

        _overlay.Press(Key.Home);
        _overlay.Press(Key.Delete);
        _overlay.Type("a");
        Assert.Equal("ann@example.org", login.loginText.Text);
        Assert.Equal((true, false), (login.loginTextTick.ActiveSelf, login.loginTextCross.ActiveSelf));
        Assert.True(login.loginButton.Interactable);

        _overlay.Press(Key.Enter);
        Assert.True(_overlay.Until(() => _overlay.Menu.verificationScreen!.ActiveSelf));
        var request = Assert.Single(_overlay.Server.Requests, r => r.Path == "/functions/sendLinkEmailClient");
        Assert.Equal("ann@example.org", request.Body!["data"]!["email"]!.GetValue<string>());
        Assert.False(_overlay.Menu.registerScreen!.ActiveSelf);
        Assert.Equal("Login", _overlay.Service.GetParentVerification);
        var attempt = Assert.Single(_overlay.Emitted("login_attempt"));
        Assert.Equal((1L, 0L, "None", 1L), (attempt["is_success"], attempt["auth_error_code"], attempt["auth_error_message"], attempt["number_of_login_attempts"]));
        Assert.Equal(1, _overlay.Menu.m_numberOfLoginAttempts);
        Assert.Equal(0, _overlay.Menu.m_is_automatic_login);
    }
}
