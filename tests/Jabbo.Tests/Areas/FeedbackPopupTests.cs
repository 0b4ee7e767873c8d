/*
 * Checks when the area manager offers the feedback popup and how the popup's pause works together
 * with the settings menu. The area manager is handed no reference to the account; creating the
 * account component is enough for it to be found, and the last test leaves it out.
 */
using Jabbo.Account.Core;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Progression;

namespace Jabbo.Tests.Areas;

public sealed class FeedbackPopupTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    private readonly AreaManager _areas;
    private readonly GameObject _popup = new("feedback popup");

    public FeedbackPopupTests()
    {
        Log.ConsoleEnabled = false;
        _areas = new GameObject("areas").AddComponent<AreaManager>();
        // Hidden at the start, so an active popup can only mean that it was offered.
        _popup.SetActive(false);
    }

    public void Dispose() => _host.Dispose();

    private quillonPlusSystem Account()
    {
        var account = new GameObject("account").AddComponent<quillonPlusSystem>();
        account.FeedbackPopup = _popup;
        return account;
    }

    [Theory]
    [InlineData(25, false)]
    [InlineData(26, true)]
    [InlineData(27, false)]
    [InlineData(31, true)]
    [InlineData(41, true)]
    [InlineData(51, false)]
    public void The_popup_is_offered_at_set_levels_and_pauses(int level, bool offered)
    {
        Account();
        _areas.QLPlusFeedbackPopup(level);
        Assert.Equal(offered, _popup.ActiveSelf);
        Assert.Equal(offered, SettingsMenu.Instance.IsPaused);
    }

    [Fact]
    public void Feedback_sent_earlier_offers_nothing_and_pauses_nothing()
    {
        // Level 26 would otherwise offer the popup, so the sent flag alone holds it back.
        Account().SetFeedbackSent();
        _areas.QLPlusFeedbackPopup(26);
        Assert.False(_popup.ActiveSelf);
        Assert.False(SettingsMenu.Instance.IsPaused);
        Assert.Equal(1, StoredSettings.GetInt(quillonPlusSystem.FeedbackSentKey));
    }

    [Fact]
    public void The_popup_holds_its_own_pause_which_neither_the_resume_overlay_nor_the_settings_panel_lifts()
    {
        var account = Account();
        var menu = SettingsMenu.Instance;
        menu.m_pauseResumeObject = new GameObject("pause overlay");
        menu.m_pauseResumeObject.SetActive(false);
        menu.ToggleSettingMenu();
        _areas.QLPlusFeedbackPopup(26);
        Assert.True(_popup.ActiveSelf);
        Assert.False(menu.m_pauseResumeObject.ActiveSelf);

        // This closes the panel opened above and the next call lifts the general pause; the game
        // stays paused because the popup's pause is held under the account.
        menu.ToggleSettingMenu();
        menu.TogglePause(false);
        Assert.True(menu.IsPaused);

        // Pauses are kept per owner, so only a call naming the account releases this one.
        menu.SetPause(account, false, false);
        Assert.False(menu.IsPaused);
    }

    [Fact]
    public void Without_an_account_service_nothing_happens()
    {
        _areas.QLPlusFeedbackPopup(26);
        Assert.False(SettingsMenu.Instance.IsPaused);
    }
}
