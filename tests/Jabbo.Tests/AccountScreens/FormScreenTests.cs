/*
 * Drives the log-in, sign-up and reset forms of a headless overlay with typed text, keys and taps,
 * then checks what the form shows, what reaches the scripted server and which analytics events
 * come out. A test usually scripts the server's answer first, opens a form through a helper, acts,
 * and waits with Until where the result depends on a reply or a scene change. Typed text goes to
 * whichever field has the focus, so the order of typing and Tab presses matters.
 */
using Jabbo.Account.Core;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Input;
using Jabbo.Platform;

namespace Jabbo.Tests.AccountScreens;

public sealed class FormScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// overlay, server and event list, and counters start from zero.
    /// </summary>
    private readonly OverlayFixture _overlay = new();

    public FormScreenTests()
    {
        // The forms on their own, without the start-up's loading screen and veil.
        _overlay.Start();
        _overlay.Menu.ResetScreens();
    }

    public void Dispose() => _overlay.Dispose();

    /// <summary>
    /// Lets one frame pass between asking for the form and handing it out, so a test meets a form
    /// that has already been updated once.
    /// </summary>
    private loginScreen OpenLogin()
    {
        _overlay.Service.ShowLogin();
        _overlay.Step();
        return _overlay.Menu.loginScreenScript!;
    }

    [Fact]
    public void The_log_in_form_takes_the_focus_checks_the_address_as_typed_and_enter_mails_the_code()
    {
        // The answer has to be scripted before Enter is pressed, because the form calls this
        // function as soon as it submits.
        _overlay.Server.Function("sendLinkEmailClient", "ok");
        var login = OpenLogin();
        // This focus is what lets the typing below reach the address without selecting the field
        // first.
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
        // The screen changes only after the server's reply has come back, which takes an unknown
        // number of frames.
        Assert.True(_overlay.Until(() => _overlay.Menu.verificationScreen!.ActiveSelf));
        var request = Assert.Single(_overlay.Server.Requests, r => r.Path == "/functions/sendLinkEmailClient");
        Assert.Equal("ann@example.org", request.Body!["data"]!["email"]!.GetValue<string>());
        Assert.False(_overlay.Menu.registerScreen!.ActiveSelf);
        Assert.Equal("Login", _overlay.Service.GetParentVerification);
        var attempt = Assert.Single(_overlay.Emitted("login_attempt"));
        // The numbers are compared as boxed objects, so they must be written as long: a boxed int
        // 1 does not equal a boxed long 1.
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
        // Tab moves the focus on, so the next text lands in the repetition.
        _overlay.Press(Key.Tab);
        _overlay.Type("ann@Example.org");
        // The repetition differs only in its capital E, which is enough to refuse it.
        Assert.Equal((true, false), (signUp.loginTextValid, signUp.loginTextConfirmValid));
        Assert.False(signUp.signupButton!.Interactable);

        // Now both fields hold the same text with a capital. The repetition counts as valid
        // because it only has to match, while the address itself fails, so the two flags must be
        // kept apart.
        signUp.loginText!.Text = "ann@Example.org";
        Assert.False(signUp.loginTextValid);
        Assert.True(signUp.loginTextConfirmValid);
        signUp.loginText.Text = "ann@example.org";
        signUp.loginTextConfirm!.Text = "ann@example.org";
        Assert.True(signUp.signupButton.Interactable);
        // Only the address is edited here, yet the repetition's flag must fall too: a change in
        // either field has to judge the pair again.
        signUp.loginText.Text = "ann@example.com";
        Assert.Equal((true, false), (signUp.loginTextValid, signUp.loginTextConfirmValid));
        Assert.True(signUp.loginTextConfirmCross!.ActiveSelf);
        Assert.False(signUp.signupButton.Interactable);
    }

    /// <summary>
    /// The server mails the code in each row, so the password alone decides the outcome. "short"
    /// gives -2 for its length; "lettersonly" is long enough but has no digit and gives -3.
    /// </summary>
    [Theory]
    [InlineData("", 0L, 1L, "None")] // never typed: the password is not judged
    [InlineData("short", -2L, 0L, "Password must be longer")]
    [InlineData("lettersonly", -3L, 0L, "Password must contain letters and numbers")]
    [InlineData("letters4ever", 0L, 1L, "None")]
    public void A_sign_up_that_mailed_the_code_still_fails_on_a_password_that_breaks_the_rules(string password, long code, long success, string message)
    {
        _overlay.Server.Function("sendLinkEmailClient", "ok");
        var signUp = OpenSignUp();
        // The assignment runs from right to left, so the repetition is filled before the address,
        // and the pair must come out valid in that order as well.
        signUp.loginText!.Text = signUp.loginTextConfirm!.Text = "ann@example.org";
        // The empty row leaves the field alone instead of assigning an empty text, because its
        // case is a password that was never edited.
        if (password.Length > 0) signUp.passwordText!.Text = password;
        _overlay.Tap(signUp.signupButton!);
        Assert.True(_overlay.Until(() => _overlay.Emitted("signup_attempt").Count > 0));

        var attempt = Assert.Single(_overlay.Emitted("signup_attempt"));
        Assert.Equal((success, code, message), (attempt["is_success"], attempt["auth_error_code"], attempt["auth_error_message"]));
        // Holds for the failing rows too: a bad password marks the attempt as failed but does not
        // keep the player from the verification screen.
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
        // The typing adds up to one password: eight letters meet the length, "1" adds the digit,
        // "A" the mixed case and "!" the symbol. Each step should light exactly one more
        // indicator, from left to right.
        foreach (var typed in new[] { "abcdefgh", "1", "A", "!" })
        {
            _overlay.Type(typed);
            lit.Add(string.Concat(new[] { signUp.minimumLength, signUp.alphanumeric, signUp.caseSensitive, signUp.specialCharacters }
                .Select(c => c!.well!.ActiveSelf ? "+" : "-")));
        }
        Assert.Equal(["+---", "++--", "+++-", "++++"], lit);
        // The label shows one dot per character: the eight letters and the three typed after them
        // make 11.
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

        // Each event carries the running count at the time of its click, so two clicks report 1
        // and then 2. Terms clicks have a counter of their own.
        Assert.Equal([1L, 2L], _overlay.Emitted("privacy_clicked").Select(e => e["number_of_privacy_clicks"]));
        Assert.Equal([1L], _overlay.Emitted("terms_clicked").Select(e => e["number_of_terms_clicks"]));
        Assert.Equal((2, 1), (_overlay.Menu.m_numberOfPrivacyClicks, _overlay.Menu.m_numberOfTermsClicks));
    }

    [Fact]
    public void An_empty_reset_cannot_be_sent_is_reported_without_calling_the_server_and_escape_goes_back_to_the_log_in_form()
    {
        _overlay.Menu.ToResetScreen();
        _overlay.Step();
        var reset = _overlay.Screen<screenReset>();
        Assert.False(reset.clickReset!.Interactable);
        // The button is disabled while the field is empty, so this tap must not start an attempt.
        _overlay.Tap(reset.clickReset);
        Assert.Empty(_overlay.Emitted("reset_pswd_attempt"));

        // Calls the handler directly to get past the disabled button and reach its own check for a
        // missing address.
        reset.Submit();

        var attempt = Assert.Single(_overlay.Emitted("reset_pswd_attempt"));
        Assert.Equal((0L, (long)AuthError.MissingEmail, "MissingEmail"), (attempt["is_success"], attempt["auth_error_code"], attempt["auth_error_message"]));
        // Looks only at function calls, since connecting the service may have left other requests
        // in the list.
        Assert.DoesNotContain(_overlay.Server.Paths, p => p.StartsWith("/functions/", StringComparison.Ordinal));
        Assert.True(reset.errorText!.GameObject.ActiveSelf);

        _overlay.Press(Key.Escape);
        Assert.False(_overlay.Menu.resetScreen!.ActiveSelf);
        // Asks for the whole hierarchy, because the log-in form is visible only if its parents are
        // active again as well.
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
        // Waits for the event, which is sent once the reply has been handled; the panels are read
        // only after that.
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
        // The game scene loads only after the veil, so the test waits for the scene itself instead
        // of counting frames.
        Assert.True(_overlay.Until(() => _overlay.Game.Host.Scenes.ActiveScene.Name == "Game"));

        Assert.True(_overlay.Service.GetSkipLogin());
        var skip = Assert.Single(_overlay.Emitted("skip_login"));
        Assert.Equal(("Login", 0L), (skip["screen_source"], skip["is_automatic"]));
        // Skipping sends its own event and must not also send the funnel summary.
        Assert.Empty(_overlay.Emitted("total_login_funnel"));
        Assert.False(_overlay.Menu.registerScreen!.ActiveSelf);
    }

    /// <summary>
    /// Turns the form name of a theory row into an open screen. A name other than "login" or
    /// "signup" opens the reset form, so a misspelt row would test that one.
    /// </summary>
    private Component OpenForm(string form) => form switch
    {
        "login" => OpenLogin(),
        "signup" => OpenSignUp(),
        _ => OpenReset(),
    };

    private screenReset OpenReset()
    {
        _overlay.Menu.ToResetScreen();
        _overlay.Step();
        return _overlay.Screen<screenReset>();
    }

    /// <summary>
    /// Each row types a wrong address, leaves the field and expects the text of the given term. The
    /// rows with a repetition need a second Tab, as the repetition is judged when it is left in its
    /// turn.
    /// </summary>
    [Theory]
    [InlineData("login", "ann@", null, "Account/Email_Invalid")]
    [InlineData("login", "Ann@example.org", null, "Account/Email_Invalid")]
    [InlineData("reset", "ann@example", null, "Account/Email_Invalid")]
    [InlineData("signup", "ann@", "ann@", "Account/Email_Invalid")]
    [InlineData("signup", "ann@example.org", "bob@example.org", "Account/Email_Mismatch")]
    public void A_wrong_address_is_explained_under_its_field_once_left_and_the_text_goes_when_it_is_right(string form, string typed, string? repeated, string term)
    {
        var screen = OpenForm(form);
        // Pairs the label that should show the hint with the edit that should clear it. The
        // guarded sign-up arm must come first: a repetition unlike the address is a mismatch,
        // while "ann@" typed twice matches and falls to the next arm, where the address itself is
        // at fault.
        var (hint, fix) = screen switch
        {
            loginScreen l => (l.errorEmailText!, (Action)(() => l.loginText!.Text = "ann@example.org")),
            screenReset r => (r.errorText!, () => r.loginText!.Text = "ann@example.org"),
            signUpScreen u when repeated != typed => (u.errorConfirmText!, () => u.loginTextConfirm!.Text = typed),
            signUpScreen u => (u.errorEmailText!, () => u.loginText!.Text = "ann@example.org"),
            _ => throw new ArgumentException(form),
        };
        _overlay.Type(typed);
        // No hint may appear while the player is still typing; leaving the field brings it up.
        Assert.Equal("", hint.Text);
        _overlay.Press(Key.Tab);
        if (repeated != null)
        {
            _overlay.Type(repeated);
            _overlay.Press(Key.Tab);
        }

        Assert.True(hint.GameObject.ActiveInHierarchy);
        Assert.Equal(ScreenTexts.Get(term), hint.Text);
        // The right text clears the hint at once, without the field being left again.
        fix();
        Assert.Equal("", hint.Text);
    }

    [Fact]
    public void The_reset_button_waits_for_a_valid_address()
    {
        var reset = OpenReset();
        // The first entry is the untouched form, so four edits give five states. The last two show
        // that the button goes off again for a capital letter and comes back once it is gone.
        var states = new List<bool> { reset.clickReset!.Interactable };
        foreach (var text in new[] { "ann", "ann@example.org", "Ann@example.org", "ann@example.org" })
        {
            reset.loginText!.Text = text;
            states.Add(reset.clickReset.Interactable);
        }
        Assert.Equal([false, false, true, false, true], states);
        Assert.True(reset.loginTextTick!.ActiveSelf);
    }

    [Fact]
    public void Enter_in_the_log_in_address_of_an_unknown_player_says_so_under_the_field()
    {
        // The call itself succeeds, and the unknown player is told only by the content of this
        // answer.
        _overlay.Server.Function("sendLinkEmailClient", quillonPlusSystem.ResetUnknownUserResponse);
        var login = OpenLogin();
        _overlay.Type("zed@example.org");
        _overlay.Press(Key.Enter);
        Assert.True(_overlay.Until(() => _overlay.Emitted("login_attempt").Count > 0));
        _overlay.Step();

        Assert.True(_overlay.Server.Requests.Single(r => r.Path == "/functions/sendLinkEmailClient").Body!["data"]!["checkEmail"]!.GetValue<bool>());
        Assert.Equal(_overlay.Service.GetHumanErrorMessage(AuthError.UserNotFound), login.errorEmailText!.Text);
        Assert.True(login.errorEmailText.GameObject.ActiveInHierarchy);
        // This error belongs to the field, so the shared banner must stay hidden.
        Assert.False(_overlay.Menu.errorPopup!.GameObject.ActiveSelf);
        Assert.False(_overlay.Menu.verificationScreen!.ActiveSelf);
    }

    [Theory]
    [InlineData("login", "tap")]
    [InlineData("login", "escape")]
    [InlineData("signup", "tap")]
    [InlineData("signup", "escape")]
    public void The_back_control_and_escape_leave_the_form_for_the_landing_screen(string form, string how)
    {
        var screen = OpenForm(form);
        // The cast holds because the rows open only the log-in and sign-up forms; adding "reset"
        // here would make it throw.
        var back = screen is loginScreen l ? l.backButton! : ((signUpScreen)screen).backButton!;
        Assert.True(back.GameObject.ActiveInHierarchy);

        if (how == "tap") _overlay.Tap(back);
        else _overlay.Press(Key.Escape);

        Assert.False(_overlay.Menu.registerScreen!.ActiveSelf);
        // The landing screen, or the wait for it while its chosen variant is still being built.
        Assert.True(GameObject.FindObjectOfType<landingScreen>() != null || _overlay.Menu.loadingScreenForFetch!.ActiveSelf);
    }

    [Fact]
    public void Back_from_a_form_opened_inside_the_game_returns_to_the_game()
    {
        // Enters the game first, so that the form is opened over a running game and not from the
        // landing screen.
        _overlay.Menu.ToHubScreen(false);
        Assert.True(_overlay.Until(() => _overlay.Game.Host.Scenes.ActiveScene.Name == "Game"));
        var login = OpenLogin();

        _overlay.Tap(login.backButton!);

        Assert.False(_overlay.Menu.registerScreen!.ActiveSelf);
        Assert.Null(GameObject.FindObjectOfType<landingScreen>());
    }
}
