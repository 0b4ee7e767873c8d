/*
 * Drives the account overlay as a player would, by taps and the Escape key, and checks the
 * screens, the analytics events and the calls to the server. The first class covers the profile
 * screen with its button, log-out, inbox and account deletion; the second covers the feedback
 * popup. Both start an OverlayFixture, reset its screens, open a screen through the service or a
 * tap, and step the host so that the change takes effect before they look. Server answers are
 * scripted per test and must be set before the tap that asks for them.
 */
using Jabbo.Account.Core;
using Jabbo.Account.Screens;
using Jabbo.Engine.Input;
using Jabbo.Engine.Settings;
using Jabbo.Tests.AccountScreens;
using Jabbo.Tests.Platform;

namespace Jabbo.Tests.Profile;

public sealed class ProfileScreenTests : IDisposable
{
    private readonly OverlayFixture _overlay = new();
    private int _pauses, _resumes;

    public ProfileScreenTests()
    {
        _overlay.Start();
        _overlay.Service.pauseGameInteraction += () => _pauses++;
        _overlay.Service.unpauseGameInteraction += () => _resumes++;
        _overlay.Menu.ResetScreens();
        // The handlers are attached before the screens are reset, so a resume raised by that reset
        // is wiped here and tests count only their own.
        _resumes = 0;
    }

    public void Dispose() => _overlay.Dispose();

    private quillonPlusSystem Service => _overlay.Service;

    /// <summary>
    /// Signs the player in through the real token call. The scripted session decides whether the
    /// address is verified, and a test that skips this method has nobody signed in.
    /// </summary>
    private void SignIn(bool verified)
    {
        _overlay.Server.On("/auth/v1/signInWithCustomToken", 200, ScriptedServer.Session("u1", "pat@example.fr", verified: verified));
        Service.m_customToken = "token";
        _overlay.Game.Await(Service.SigninWithCustomToken());
    }

    /// <summary>
    /// The first value is null for nobody signed in, false for a player whose address is unverified
    /// and true for a verified one. The first two both lead to the sign-up prompt.
    /// </summary>
    [Theory]
    [InlineData(null, "screenTrySignUp")]
    [InlineData(false, "screenTrySignUp")]
    [InlineData(true, "screenProfile")]
    public void The_profile_button_opens_the_profile_only_for_a_verified_player_and_pauses_the_game(bool? verified, string opened)
    {
        if (verified is { } v) SignIn(v);
        var button = _overlay.Screen<screenProfileButton>();
        Assert.True(button.GameObject.ActiveSelf, "the profile button shows in the game");

        _overlay.Tap(button.profileButton!);

        // The screens are siblings of the menu, so the one expected is looked up by name under the
        // menu's parent.
        Assert.True(_overlay.Menu.Transform.Parent!.Find(opened)!.GameObject.ActiveSelf, opened);
        Assert.Equal(1, _pauses);
        Assert.False(button.GameObject.ActiveSelf);
        // The prompt reports itself once with gate_shown, while a verified player who goes
        // straight to the profile must leave no such event.
        Assert.Equal(opened == "screenProfile" ? 0 : 1, _overlay.Emitted("gate_shown").Count);
        if (verified == true) Assert.Equal("pat@example.fr", _overlay.Screen<screenProfile>().userIdText!.Text);
    }

    [Fact]
    public void Escape_closes_the_profile_with_its_counters_shows_the_button_and_resumes()
    {
        SignIn(verified: true);
        Service.CustomProfileButtonPressed();
        _overlay.Step();
        var profile = _overlay.Screen<screenProfile>();
        Assert.Equal("2.3.4(1.0.167)", profile.versionNumberText!.Text);
        _overlay.Tap(profile.privacyButton!);
        _overlay.Tap(profile.helpButton!);
        // Help is tapped twice and privacy once, so the closing event must carry 2 and 1, with 0
        // for the agreement that was never opened.
        _overlay.Tap(profile.helpButton!);

        _overlay.Press(Key.Escape);

        Assert.False(profile.GameObject.ActiveSelf);
        Assert.True(_overlay.Screen<screenProfileButton>().GameObject.ActiveSelf);
        // The game resumes exactly once, which matches the single pause made on opening.
        Assert.Equal(1, _resumes);
        var closed = Assert.Single(_overlay.Emitted("profile_closed"));
        Assert.Equal(("BackAction", 1L, 2L, 0L), ((string)closed["closing_reason"], (long)closed["privacy_clicked"], (long)closed["support_clicked"], (long)closed["agreement_clicked"]));
        Assert.Equal(2, _overlay.Emitted("faq_popup").Count);
    }

    [Fact]
    public void Logging_out_signs_out_here_and_for_the_makers_other_apps_and_opens_the_log_in()
    {
        SignIn(verified: true);
        Service.CustomProfileButtonPressed();
        _overlay.Step();

        _overlay.Tap(_overlay.Screen<screenProfile>().logoutButton!);

        Assert.False(Service.isSignedIn());
        // The shared record still parses after the log-out but names no user. Together with the
        // log-out stamp this is what the maker's other apps can read.
        Assert.Equal("", quillonPlusSystem.Credentials.Parse(Service.GetCredentials())!.username);
        Assert.NotEqual("", Service.GetLogoutTimeStamp());
        Assert.True(_overlay.Menu.loginSubscreen!.ActiveInHierarchy);
        Assert.Equal("Logout", Assert.Single(_overlay.Emitted("profile_closed"))["closing_reason"]);
        // Log-out and deletion both end at the log-in, but the info popup belongs to deletion
        // alone.
        Assert.False(_overlay.Screen<popupInfoScreen>().GameObject.ActiveSelf, "a log-out says nothing of a deleted account");
        // The log-in screen is open now, so the game must stay paused.
        Assert.Equal(0, _resumes);
    }

    [Fact]
    public void The_inbox_button_makes_way_for_the_games_inbox()
    {
        // Nobody is signed in, so the profile button leads to the sign-up prompt, which has the
        // inbox button too.
        Service.CustomProfileButtonPressed();
        _overlay.Step();
        var prompt = _overlay.Screen<screenTrySignUp>();
        // The inbox is an object that the game supplies. It starts inactive so that the tap is
        // what shows it.
        prompt.popupInbox = new Jabbo.Engine.GameObject("inbox");
        prompt.popupInbox.SetActive(false);

        _overlay.Tap(prompt.inboxButton!);

        Assert.Equal((true, false, 1), (prompt.popupInbox.ActiveSelf, prompt.GameObject.ActiveSelf, _resumes));
        Assert.True(_overlay.Screen<screenProfileButton>().GameObject.ActiveSelf);
        // Leaving for the inbox hides the prompt but is not reported as closing the gate.
        Assert.Empty(_overlay.Emitted("gate_closed"));
    }

    /// <summary>
    /// The three cases are a player who cancels, a deletion that succeeds and one that the server
    /// answers with an error. The last counts as neither succeeded nor cancelled, so both numbers
    /// are 0 and the player stays signed in.
    /// </summary>
    [Theory]
    [InlineData("cancel", null, 0L, 1L, true)]
    [InlineData("ok", "ok", 1L, 0L, false)]
    [InlineData("ok", "error", 0L, 0L, true)]
    public void Deletion_asks_first_and_only_a_deleted_account_signs_out(string choice, string? answer, long succeeded, long cancelled, bool stillSignedIn)
    {
        SignIn(verified: true);
        // When the player cancels, no answer is scripted, as no deletion should be asked for.
        if (answer != null) _overlay.Server.Function("deleteUser", answer);
        Service.CustomProfileButtonPressed();
        _overlay.Step();
        var profile = _overlay.Screen<screenProfile>();

        _overlay.Tap(profile.deleteUserButton!);
        var popup = profile.popupInfo!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal("Delete your account?", popup.titleText!.Text);
        _overlay.Tap(choice == "ok" ? popup.m_buttonOk! : popup.m_buttonCancel!);
        // The event is sent after the choice is settled, which for OK includes the server's
        // answer, so it marks when to look; two more steps let the screens follow.
        Assert.True(_overlay.Until(() => _overlay.Emitted("deleting_user_popup").Count == 1));
        _overlay.Step(2);

        var report = _overlay.Emitted("deleting_user_popup")[0];
        Assert.Equal((succeeded, cancelled), ((long)report["is_succesful"], (long)report["is_canceled_by_user"]));
        Assert.Equal(stillSignedIn, Service.isSignedIn());
        Assert.Equal(stillSignedIn, profile.GameObject.ActiveSelf);
        Assert.Equal(!stillSignedIn, _overlay.Menu.loginSubscreen!.ActiveInHierarchy);
        // The popup that asked the question is used again to confirm the deletion, so its title is
        // checked as well as its being open.
        Assert.Equal(!stillSignedIn, popup.GameObject.ActiveSelf && popup.titleText.Text == "Account deleted");
        // The waiting indicator must be gone in every case, also after an error, or it would stay
        // over the screen.
        Assert.False(_overlay.Menu.IsSpinningWheelActive());
    }
}

public sealed class FeedbackPopupTests : IDisposable
{
    private readonly OverlayFixture _overlay = new();

    public FeedbackPopupTests()
    {
        _overlay.Start();
        _overlay.Menu.ResetScreens();
    }

    public void Dispose() => _overlay.Dispose();

    [Fact]
    public void OK_waits_for_a_like_or_a_dislike_and_is_off_again_once_it_is_withdrawn()
    {
        _overlay.Service.ShowFeedbackQVIfNotSent();
        _overlay.Step();
        var popup = _overlay.Screen<popupFeedbackQVScreen>();
        Assert.Single(_overlay.Emitted("popup_feedback_qv_shown"));
        // With neither a like nor a dislike chosen there is nothing to send, so OK starts
        // disabled.
        Assert.False(popup.m_buttonOk!.Interactable);

        // Each choice has an on and an off face. Tapping the off face selects it, and tapping the
        // on face withdraws it.
        _overlay.Tap(popup.likeOff!);
        Assert.Equal((LikeState.Like, true, true), (popup.likeState, popup.m_buttonOk.Interactable, popup.likeOn!.GameObject.ActiveSelf));
        _overlay.Tap(popup.dislikeOff!);
        // Choosing dislike replaces the like: its on face goes and its off face returns, so the
        // two are never selected together.
        Assert.Equal((LikeState.Dislike, false, true), (popup.likeState, popup.likeOn.GameObject.ActiveSelf, popup.likeOff!.GameObject.ActiveSelf));
        _overlay.Tap(popup.dislikeOn!);
        // Withdrawing the only choice leads back to None, and OK is disabled again.
        Assert.Equal((LikeState.None, false), (popup.likeState, popup.m_buttonOk.Interactable));

        _overlay.Press(Key.Escape);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal("popup_closed", Assert.Single(_overlay.Emitted("popup_feedback_qv_closed"))["closing_reason"]);
    }

    /// <summary>
    /// Success needs both status 200 and the response ok. A 200 with another response counts as a
    /// failure just like a 500.
    /// </summary>
    [Theory]
    [InlineData(200, """{"result":{"response":"ok"}}""", true)]
    [InlineData(200, """{"result":{"response":"later"}}""", false)]
    [InlineData(500, """{"error":{"status":"INTERNAL","message":"down"}}""", false)]
    public void Sent_feedback_closes_the_popup_for_good_and_a_failure_keeps_it_for_another_try(int status, string answer, bool sent)
    {
        _overlay.Server.On("/functions/saveFeedback", status, answer);
        _overlay.Service.ShowFeedbackQVIfNotSent();
        _overlay.Step();
        var popup = _overlay.Screen<popupFeedbackQVScreen>();
        _overlay.Tap(popup.dislikeOff!);
        popup.feedbackText!.Text = "More arenas";

        _overlay.Tap(popup.m_buttonOk!);
        // The server records a request before answering it, so the wait ends when the feedback is
        // sent; the five steps after it give the popup time to handle the answer.
        Assert.True(_overlay.Until(() => _overlay.Server.Paths.Contains("/functions/saveFeedback")));
        _overlay.Step(5);

        var data = _overlay.Server.Requests.Single(r => r.Path == "/functions/saveFeedback").Body!["data"]!;
        // A dislike travels as sentiment 1. Single also proves that one tap on OK sent the
        // feedback once.
        Assert.Equal(("More arenas", 1), ((string)data["feedback"]!, (int)data["sentiment"]!));
        Assert.Equal(!sent, popup.GameObject.ActiveSelf);
        Assert.Equal(sent, _overlay.Service.IsFeedbackSent());
        // A failure shows the error popup while the feedback popup stays open behind it, so the
        // player can try again.
        Assert.Equal(!sent, _overlay.Menu.errorPopup!.GameObject.ActiveSelf);
        Assert.False(_overlay.Menu.IsSpinningWheelActive());
        // Asking once more opens nothing after a success, because the service remembers that
        // feedback was sent; after a failure the popup is still there.
        _overlay.Service.ShowFeedbackQVIfNotSent();
        _overlay.Step();
        Assert.Equal(!sent, popup.GameObject.ActiveSelf);
        Assert.Equal(sent ? 1 : 0, _overlay.Emitted("popup_feedback_qv_closed").Count(e => (string)e["closing_reason"] == "feedback_sent"));
    }
}
