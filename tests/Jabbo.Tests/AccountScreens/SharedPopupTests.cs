/*
 * Checks the small parts that the account screens share: the information popup, the error banner
 * and the password condition indicator. The constructor does not wait for the service to connect,
 * since these tests need no server reply. Each test calls a part directly, lets frames pass where
 * time matters, and reads which objects are active.
 */
using Jabbo.Account.Screens;
using Jabbo.Engine.Input;

namespace Jabbo.Tests.AccountScreens;

public sealed class SharedPopupTests : IDisposable
{
    private readonly OverlayFixture _overlay = new();

    public SharedPopupTests()
    {
        _overlay.Start(waitForConnection: false);
        _overlay.Menu.ResetScreens();
    }

    public void Dispose() => _overlay.Dispose();

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_information_popup_shows_cancel_only_with_a_cancel_action_and_escape_closes_it_unless_shown_without_it(bool withoutBack, bool closes)
    {
        // Both calls pass the label "No", but only the first passes a cancel action, so the action
        // and not the label decides whether the button shows.
        var popup = _overlay.Screen<popupInfoScreen>();
        var cancelled = 0;
        if (withoutBack) popup.ShowWithoutBackButton("T", "I", "OK", "No", null, () => cancelled++);
        else popup.Show("T", "I", "OK", "No", null, null);
        _overlay.Step();

        Assert.Equal(withoutBack, popup.m_buttonCancel!.GameObject.ActiveSelf);
        var ok = Jabbo.Engine.UI.RectTransform.Of(popup.m_buttonOk!.GameObject).Rect;
        var cancel = Jabbo.Engine.UI.RectTransform.Of(popup.m_buttonCancel.GameObject).Rect;
        Assert.Equal(withoutBack, ok.X > cancel.Right); // beside cancel, or the whole row alone
        // Without cancel, OK must start where the hidden button would have been. In the other case
        // the value is compared with itself, so only the check above counts.
        Assert.Equal(cancel.X, withoutBack ? cancel.X : ok.X);
        Assert.Equal(("T", "I", "OK"), (popup.titleText!.Text, popup.infoText!.Text, popup.okText!.Text));
        _overlay.Press(Key.Escape);
        Assert.Equal(!closes, popup.GameObject.ActiveSelf);
        Assert.Equal(0, cancelled);
        _overlay.Press(Key.Enter); // OK has the focus and no action: the popup stays
        Assert.Equal(!closes, popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_error_banner_hides_itself_when_its_animation_ends_and_plays_from_the_start_when_triggered_again()
    {
        var banner = _overlay.Menu.errorPopup!;
        banner.Play("No connection");
        // Two runs of 80% make 160% of the banner's time, so it is still visible after the second
        // only if Play started it afresh. Another 30% brings the second showing to 110%, past its
        // end.
        _overlay.Step((int)(OverlayPopups.BannerSeconds * 60 * 0.8f));
        Assert.True(banner.GameObject.ActiveSelf);
        banner.Play("Again");
        _overlay.Step((int)(OverlayPopups.BannerSeconds * 60 * 0.8f));
        Assert.True(banner.GameObject.ActiveSelf);
        Assert.Equal("Again", banner.messageText!.Text);
        _overlay.Step((int)(OverlayPopups.BannerSeconds * 60 * 0.3f));
        Assert.False(banner.GameObject.ActiveSelf);
        Assert.False(banner.m_playing);
    }

    [Fact]
    public void A_condition_indicator_shows_one_of_its_three_faces()
    {
        // The sign-up form is not open here; the search includes inactive objects, and ActiveSelf
        // reads each face's own flag whatever its parents are.
        var check = _overlay.Screen<signUpScreen>().specialCharacters!;
        check.setError();
        Assert.Equal((false, false, true), (check.well!.ActiveSelf, check.wrong!.ActiveSelf, check.errorRed!.ActiveSelf));
        check.setCondition(true);
        Assert.Equal((true, false, false), (check.well.ActiveSelf, check.wrong.ActiveSelf, check.errorRed.ActiveSelf));
    }
}
