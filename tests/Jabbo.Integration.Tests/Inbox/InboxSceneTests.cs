using Jabbo.Engine;
using Jabbo.Inbox;
using Jabbo.Integration.Tests.Game;
using Jabbo.Progression;

namespace Jabbo.Integration.Tests.Inbox;

/// <summary>The inbox in the game scene, headless: its button opens the popup over a paused fight, Escape backs out.</summary>
public sealed class InboxSceneTests
{
    [Fact]
    public void The_inbox_button_opens_the_popup_and_pauses_the_fight_and_escape_leaves_a_post_then_closes_it()
    {
        using var game = new GameSceneFixture("0.5 tap 830 100\n1.5 key ESCAPE\n2.5 key ESCAPE\n");
        var popup = game.Find<InboxPopupScreen>("Inbox Popup");
        var menu = SettingsMenu.Instance;
        Assert.Same(NetworkEffectsManager.Instance, GameObject.FindObjectOfType<NetworkEffectsManager>());

        game.RunFor(1f);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.True(menu.IsPaused);
        // No configuration on this host: the inbox says there is nothing to read.
        Assert.True(popup.emptyScreen!.ActiveSelf);
        // Later siblings draw on top: a chosen post's detail area covers the landscape placeholder.
        var placeholder = popup.landscapePlaceholder!.Transform;
        var detail = popup.displayContainer!.Transform;
        while (detail.Parent != placeholder.Parent) detail = detail.Parent!;
        Assert.True(placeholder.GetSiblingIndex() < detail.GetSiblingIndex());
        popup.ShowMessageContent(true);

        game.RunFor(1f);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.False(popup.backButton!.ActiveSelf);

        game.RunFor(1f);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.False(menu.IsPaused);
    }
}
