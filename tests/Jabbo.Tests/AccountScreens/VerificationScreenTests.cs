/*
 * Exercises the six-digit code screen through typed keys, pastes and taps, with scripted server
 * answers behind it. The constructor opens the screen with a pending address and the source
 * "SignUp", so each test begins with the first digit field focused. Tests that reach the server
 * script its answer first, act, and then poll with Until, because the result comes some steps
 * later. They judge the outcome by the emitted events, the pending address and the screens left
 * open.
 */
using Jabbo.Account.Core;
using Jabbo.Account.Screens;
using Jabbo.Engine.Input;
using Jabbo.Engine.Settings;
using Jabbo.Engine.UI;
using Jabbo.Tests.Account;
using Jabbo.Tests.Platform;

namespace Jabbo.Tests.AccountScreens;

public sealed class VerificationScreenTests : IDisposable
{
    /// <summary>
    /// The continueUrl value is percent-encoded so that its own colon and slashes stay inside one
    /// query parameter. The same link serves as the server's answer to a code and as an arriving
    /// deep link.
    /// </summary>
    private const string Link = "https://jabbo.example/signin?mode=signIn&oobCode=oob-1&apiKey=" + AccountFixture.ApiKey + "&continueUrl=https%3A%2F%2Fjabbo.example%2Fsignin";

    private readonly OverlayFixture _overlay = new();
    private readonly verificationScreen _screen;

    /// <summary>
    /// The order matters: ResetScreens clears what startup left open, and the address and source
    /// are stored before the screen opens because it displays the one and reports the other. The
    /// step lets the newly opened screen run before a test touches it.
    /// </summary>
    public VerificationScreenTests()
    {
        _overlay.Start();
        _overlay.Menu.ResetScreens();
        StoredSettings.SetString(quillonPlusSystem.k_email_link_key, "ann@example.org");
        _overlay.Service.SetParentVerification("SignUp");
        _overlay.Menu.ToVerificationScreen();
        _overlay.Step();
        _screen = _overlay.Screen<verificationScreen>();
    }

    public void Dispose() => _overlay.Dispose();

    private InputField[] Digits => _screen.passCodeInputFields;
    /// <summary>
    /// Null when no digit field is selected.
    /// </summary>
    private InputField? Focused => Digits.FirstOrDefault(d => d.IsSelected);

    [Fact]
    public void Digits_hop_to_the_next_field_and_verify_works_only_with_all_six()
    {
        Assert.Equal("ann@example.org", _screen.emailText!.Text);
        Assert.Same(Digits[0], Focused);
        // Records the state of the verify button after each of seven actions: five digits, the
        // sixth digit, then a backspace.
        var enabled = new List<bool>();
        foreach (var digit in "12345")
        {
            _overlay.Type(digit.ToString());
            enabled.Add(_screen.codeVerify!.Interactable);
        }
        Assert.Same(Digits[5], Focused);
        _overlay.Type("6");
        Assert.Same(Digits[5], Focused); // the last field has nowhere to go
        enabled.Add(_screen.codeVerify!.Interactable);
        Assert.Equal("123456", _screen.passCodeText);

        // The last field holds "6", so the backspace empties that field itself. Five digits remain
        // and the button goes off again, which is the final false in the list.
        _overlay.Press(Key.Backspace);
        enabled.Add(_screen.codeVerify.Interactable);
        Assert.Equal([false, false, false, false, false, true, false], enabled);
        var shown = _overlay.Emitted("verification_screen_shown").Single();
        // "SignUp" comes from the constructor, and 0 says that the screen was opened through the
        // menu and not from loading.
        Assert.Equal(("SignUp", 0L), (shown["verification_login_or_signup"], shown["is_from_loading"]));
        Assert.True(_screen.signUpProgressBar!.ActiveSelf);
    }

    [Fact]
    public void Backspace_in_an_empty_field_empties_the_one_before_and_moves_there_on_the_next_frame()
    {
        _overlay.Type("1");
        _overlay.Type("2");
        Assert.Same(Digits[2], Focused);
        // Focus is on the empty third field, so the key deletes the "2" in the second. The text
        // changes with the press, but the focus follows a frame later, hence the extra step.
        _overlay.Press(Key.Backspace);
        _overlay.Step();

        Assert.Equal(["1", "", "", "", "", ""], Digits.Select(d => d.Text));
        Assert.Same(Digits[1], Focused);
        // The highlight has to move with the focus, off the third field and onto the second.
        Assert.True(Digits[1].GetComponent<JumpToNextInputField>()!.purpleHighlight!.ActiveSelf);
        Assert.False(Digits[2].GetComponent<JumpToNextInputField>()!.purpleHighlight!.ActiveSelf);
    }

    [Theory]
    [InlineData("7", "7")] // a different digit replaces the one there
    [InlineData("5", "5")] // the same digit leaves it unchanged
    public void Typing_into_a_field_that_holds_a_digit_keeps_only_the_new_one_and_moves_on(string typed, string kept)
    {
        // Setting the text directly fills the field without typing. Selecting it again then tests
        // replacement: typing 7 over 5 must give "7", not "57".
        Digits[0].Text = "5";
        Digits[0].Select();
        _overlay.Step(2);
        _overlay.Type(typed);
        _overlay.Step();

        Assert.Equal(kept, Digits[0].Text);
        Assert.Same(Digits[1], Focused);
    }

    [Theory]
    [InlineData("654321", 2, "654321")]
    [InlineData(" 654-321 ", 4, "654321")]
    [InlineData("65432", 0, "2")] // not a code: the field keeps the last digit, as typed
    public void A_six_digit_code_pasted_into_any_field_fills_all_six(string pasted, int into, string code)
    {
        // " 654-321 " shows that spaces and dashes are dropped before the digits are counted.
        // "65432" has only five, so it is treated as ordinary input and leaves just its last
        // digit.
        Clipboard.Current.SetText(pasted);
        Digits[into].Select();
        _overlay.Step();
        _overlay.Press(Key.V, Key.LeftControl);

        // passCodeText joins the six fields, so "2" means that one field is filled and the other
        // five are empty.
        Assert.Equal(code, _screen.passCodeText);
        Assert.Equal(code.Length == 6, _screen.codeVerify!.Interactable);
    }

    [Fact]
    public void A_wrong_code_shows_the_invalid_code_popup_and_keeps_the_pending_address()
    {
        // This answer takes the place of a sign-in link, and the screen reports it as a wrong
        // password.
        _overlay.Server.Function("getLinkCode", "error");
        Clipboard.Current.SetText("111111");
        _overlay.Press(Key.V, Key.LeftControl);
        _overlay.Press(Key.Enter);
        // The attempt is emitted only once the server's answer has been handled, so the popup and
        // spinner are checked after it.
        Assert.True(_overlay.Until(() => _overlay.Emitted("verification_attempt").Count > 0));

        var attempt = _overlay.Emitted("verification_attempt").Single();
        Assert.Equal((0L, "Wrong Password", "CodePass"), (attempt["is_success"], attempt["auth_error_message"], attempt["verification_mode"]));
        var popup = _overlay.Screen<popupInfoScreen>();
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(ScreenTexts.Get(_screen.INVALID_CODE_TITLE), popup.titleText!.Text);
        Assert.False(popup.m_buttonCancel!.GameObject.ActiveSelf);
        Assert.False(_overlay.Menu.IsSpinningWheelActive());
        // Keeping the address lets the user try another code without entering it again.
        Assert.Equal("ann@example.org", _overlay.Service.GetPendingEmailLink);

        _overlay.Press(Key.Escape);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.True(_screen.GameObject.ActiveSelf); // the popup took the back key, not the screen
    }

    [Fact]
    public void The_right_code_signs_in_clears_the_pending_address_and_enters_the_game_once_the_user_is_there()
    {
        // Signing in takes two calls: getLinkCode turns the six digits into a link, and that link
        // is then used for signInWithEmailLink. Both answers must be in place before Enter is
        // pressed.
        _overlay.Server.Function("getLinkCode", Link);
        _overlay.Server.On("/auth/v1/signInWithEmailLink", 200, ScriptedServer.Session("u7", "ann@example.org"));
        Clipboard.Current.SetText("123456");
        _overlay.Press(Key.V, Key.LeftControl);
        _overlay.Press(Key.Enter);
        Assert.True(_overlay.Until(() => _overlay.Game.Host.Scenes.ActiveScene.Name == "Game"));

        var attempt = _overlay.Emitted("verification_attempt").Single();
        Assert.Equal((1L, 0L, "CodePass", "SignUp"), (attempt["is_success"], attempt["auth_error_code"], attempt["verification_mode"], attempt["is_login_or_signup"]));
        // An empty string means that no address is pending, so a later start has no reason to
        // reopen this screen.
        Assert.Equal("", _overlay.Service.GetPendingEmailLink);
        var funnel = _overlay.Emitted("total_login_funnel").Single();
        Assert.Equal(0L, funnel["is_automatic_login"]);
        // Entering the game after a real sign-in must not be counted as a skipped login.
        Assert.Empty(_overlay.Emitted("skip_login"));
        Assert.Equal(1, StoredSettings.GetInt(quillonPlusSystem.PreviouslyLoggedKey, 0));
        Assert.Contains(_overlay.Events.UserProperties, p => p == ("qlplus_id", "ann@example.org"));
        // The screen may close after the scene has changed, so this is polled as well.
        Assert.True(_overlay.Until(() => !_overlay.Menu.verificationScreen!.ActiveSelf));
    }

    [Fact]
    public void A_mailed_link_arriving_as_a_deep_link_signs_in_the_same_way()
    {
        _overlay.Server.On("/auth/v1/signInWithEmailLink", 200, ScriptedServer.Session("u7", "ann@example.org"));
        // No code is entered and no key pressed; setting the link and stepping the overlay is
        // enough for it to be picked up.
        _overlay.Service.m_lastEmailLink = Link;
        Assert.True(_overlay.Until(() => _overlay.Game.Host.Scenes.ActiveScene.Name == "Game"));

        Assert.Equal("DeepLink", _overlay.Emitted("verification_attempt").Single()["verification_mode"]);
        // The link has been consumed, so it cannot start a second sign-in.
        Assert.False(_overlay.Service.IsEmailLink);
    }

    [Theory]
    [InlineData("SignUp", "signupSubscreen")]
    [InlineData("Login", "loginSubscreen")]
    public void Going_back_signs_out_forgets_the_address_and_returns_to_the_form_it_came_from(string source, string form)
    {
        // Replaces the "SignUp" set by the constructor; this value decides which form opens on the
        // way back.
        _overlay.Service.SetParentVerification(source);
        _overlay.Tap(_screen.logOut!);

        Assert.False(_screen.GameObject.ActiveSelf);
        Assert.Equal("", _overlay.Service.GetPendingEmailLink);
        Assert.False(_overlay.Service.isSignedIn());
        // The cause is a fixed text, the same for both sources and for a tap on the button.
        Assert.Equal("SignUp Verification Screen Esc Key", _overlay.Emitted("user_logout").Single()["logout_cause"]);
        // ActiveInHierarchy also takes the parents into account, so a form under a closed parent
        // does not count. Single fails if both forms are open or neither is.
        var open = new[] { _overlay.Menu.signupSubscreen!, _overlay.Menu.loginSubscreen! }.Single(s => s.ActiveInHierarchy);
        Assert.Equal(form, open.Name);
    }

    [Theory]
    [InlineData("ok", true, false)]
    [InlineData("TOO_MANY_ATTEMPTS_TRY_LATER", false, true)]
    public void Resending_reports_the_outcome_and_too_many_resends_show_the_popup(string answer, bool sent, bool popup)
    {
        _overlay.Server.Function("sendLinkEmailClient", answer);
        _overlay.Tap(_screen.resendButton!);
        Assert.True(_overlay.Until(() => _overlay.Emitted("resend_email_confirmation").Count > 0));

        var resend = _overlay.Emitted("resend_email_confirmation").Single();
        // The attempt is counted even when the server refuses it, so the number is 1 in both
        // cases.
        Assert.Equal((sent ? 1L : 0L, 1L), (resend["is_success"], resend["number_of_confirmations_attempts"]));
        Assert.Equal(sent, _screen.popupEmailSent!.ActiveSelf);
        Assert.Equal(popup, _overlay.Screen<popupInfoScreen>().GameObject.ActiveSelf);
    }
}
