using Jabbo.Account.Core;
using Jabbo.Account.Screens;
using Jabbo.Engine.Input;
using Jabbo.Platform;

namespace Jabbo.Tests.AccountScreens;

public sealed class FormScreenTests : IDisposable
{
    private readonly OverlayFixture _overlay = new();

    public FormScreenTests()
    {
        // The forms on their own, without the start-up's loading screen and veil.
        _overlay.Start();
        _overlay.Menu.ResetScreens();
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

    private signUpScreen OpenSignUp()
    {
        _overlay.Service.ShowSignUp();
        _overlay.Step();
        return _overlay.Screen<signUpScreen>();
    }

    [Fact]
    public void The_repetition_must_equal_the_address_letter_for_letter_and_follows_edits_of_the_address()
    {
        var signUp = OpenSignUp();
        _overlay.Type("ann@example.org");
        _overlay.Press(Key.Tab);
        _overlay.Type("ann@Example.org");
        Assert.Equal((true, false), (signUp.loginTextValid, signUp.loginTextConfirmValid));
        Assert.False(signUp.signupButton!.Interactable);

        signUp.loginText!.Text = "ann@Example.org";
        Assert.False(signUp.loginTextValid);
        Assert.True(signUp.loginTextConfirmValid);
        signUp.loginText.Text = "ann@example.org";
        signUp.loginTextConfirm!.Text = "ann@example.org";
        Assert.True(signUp.signupButton.Interactable);
        signUp.loginText.Text = "ann@example.com";
        Assert.Equal((true, false), (signUp.loginTextValid, signUp.loginTextConfirmValid));
        Assert.True(signUp.loginTextConfirmCross!.ActiveSelf);
        Assert.False(signUp.signupButton.Interactable);
    }

    [Theory]
    [InlineData("", 0L, 1L, "None")] // never typed: the password is not judged
    [InlineData("short", -2L, 0L, "Password must be longer")]
    [InlineData("lettersonly", -3L, 0L, "Password must contain letters and numbers")]
    [InlineData("letters4ever", 0L, 1L, "None")]
    public void A_sign_up_that_mailed_the_code_still_fails_on_a_password_that_breaks_the_rules(string password, long code, long success, string message)
    {
        _overlay.Server.Function("sendLinkEmailClient", "ok");
        var signUp = OpenSignUp();
        signUp.loginText!.Text = signUp.loginTextConfirm!.Text = "ann@example.org";
        if (password.Length > 0) signUp.passwordText!.Text = password;
        _overlay.Tap(signUp.signupButton!);
        Assert.True(_overlay.Until(() => _overlay.Emitted("signup_attempt").Count > 0));

        var attempt = Assert.Single(_overlay.Emitted("signup_attempt"));
        Assert.Equal((success, code, message), (attempt["is_success"], attempt["auth_error_code"], attempt["auth_error_message"]));
        Assert.True(_overlay.Menu.verificationScreen!.ActiveSelf);
        Assert.Equal("SignUp", _overlay.Service.GetParentVerification);
        Assert.Equal(success, _overlay.Menu.m_numberOfSignUpSuccess);
    }

    [Fact]
    public void The_password_indicators_light_up_as_each_rule_is_met_and_the_eye_shows_the_password()
    {
        var signUp = OpenSignUp();
        signUp.passwordText!.Select();
        _overlay.Step();
        var lit = new List<string>();
        foreach (var typed in new[] { "abcdefgh", "1", "A", "!" })
        {
            _overlay.Type(typed);
            lit.Add(string.Concat(new[] { signUp.minimumLength, signUp.alphanumeric, signUp.caseSensitive, signUp.specialCharacters }
                .Select(c => c!.well!.ActiveSelf ? "+" : "-")));
        }
        Assert.Equal(["+---", "++--", "+++-", "++++"], lit);
        Assert.Equal(new string('•', 11), signUp.passwordText.TextComponent!.Text);

        _overlay.Tap(signUp.passwordEye!);
        Assert.Equal("abcdefgh1A!", signUp.passwordText.TextComponent.Text);
        Assert.True(signUp.btnEyeOpen!.ActiveSelf);
        Assert.False(signUp.btnEyeClose!.ActiveSelf);
    }

    [Fact]
    public void Privacy_and_terms_are_counted_and_reported_with_the_funnel()
    {
        var signUp = OpenSignUp();
        signUp.clickPrivacy();
        signUp.clickPrivacy();
        signUp.clickTerms();

        Assert.Equal([1L, 2L], _overlay.Emitted("privacy_clicked").Select(e => e["number_of_privacy_clicks"]));
        Assert.Equal([1L], _overlay.Emitted("terms_clicked").Select(e => e["number_of_terms_clicks"]));
        Assert.Equal((2, 1), (_overlay.Menu.m_numberOfPrivacyClicks, _overlay.Menu.m_numberOfTermsClicks));
    }

    [Fact]
    public void An_empty_reset_is_reported_without_calling_the_server_and_escape_goes_back_to_the_log_in_form()
    {
        _overlay.Menu.ToResetScreen();
        _overlay.Step();
        var reset = _overlay.Screen<screenReset>();
        _overlay.Tap(reset.clickReset!);

        var attempt = Assert.Single(_overlay.Emitted("reset_pswd_attempt"));
        Assert.Equal((0L, (long)AuthError.MissingEmail, "MissingEmail"), (attempt["is_success"], attempt["auth_error_code"], attempt["auth_error_message"]));
        Assert.DoesNotContain(_overlay.Server.Paths, p => p.StartsWith("/functions/", StringComparison.Ordinal));
        Assert.True(reset.errorText!.GameObject.ActiveSelf);

        _overlay.Press(Key.Escape);
        Assert.False(_overlay.Menu.resetScreen!.ActiveSelf);
        Assert.True(_overlay.Menu.loginSubscreen!.ActiveInHierarchy);
    }

    [Fact]
    public void A_reset_mails_the_link_and_shows_the_confirmation()
    {
        _overlay.Server.Function("sendResetPasswordEmailClient2", "ok");
        _overlay.Menu.ToResetScreen();
        _overlay.Step();
        var reset = _overlay.Screen<screenReset>();
        _overlay.Type("ann@example.org");
        _overlay.Press(Key.Enter);
        Assert.True(_overlay.Until(() => _overlay.Emitted("reset_pswd_attempt").Count > 0));

        Assert.True(reset.resetConfirmationPanel!.ActiveSelf);
        Assert.False(reset.resetPassPanel!.ActiveSelf);
        Assert.Equal(1L, _overlay.Emitted("reset_pswd_attempt")[0]["is_success"]);
        Assert.Equal(1, _overlay.Menu.m_numberOfResetPswdSuccess);
    }

    [Fact]
    public void Skipping_from_the_log_in_form_stores_the_choice_and_enters_the_game_after_the_veil()
    {
        var login = OpenLogin();
        _overlay.Tap(login.skipButton!);
        Assert.True(_overlay.Until(() => _overlay.Game.Host.Scenes.ActiveScene.Name == "Game"));

        Assert.True(_overlay.Service.GetSkipLogin());
        var skip = Assert.Single(_overlay.Emitted("skip_login"));
        Assert.Equal(("Login", 0L), (skip["screen_source"], skip["is_automatic"]));
        Assert.Empty(_overlay.Emitted("total_login_funnel"));
        Assert.False(_overlay.Menu.registerScreen!.ActiveSelf);
    }
}
