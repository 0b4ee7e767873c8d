using Jabbo.Progression;

namespace Jabbo.Integration.Tests.Game;

/// <summary>Escape backs out of the settings: the credits close first, then the panel, and the game resumes.</summary>
public sealed class SettingsBackKeyTests
{
    [Fact]
    public void Escape_closes_the_credits_then_the_panel_and_resumes_the_game()
    {
        using var game = new GameSceneFixture("1.0 key ESCAPE\n1.5 key ESCAPE\n", settingsPanel: true);
        var menu = SettingsMenu.Instance;
        menu.ToggleSettingMenu();
        menu.m_creditsPanel!.SetActive(true); // as a tap on Credits does; the menu opens it only for one finger
        Assert.True(menu.IsPaused);

        game.RunFor(1.2f);
        Assert.False(menu.m_creditsPanel!.ActiveSelf);
        Assert.True(menu.SettingsOpened);

        game.RunFor(0.5f);
        Assert.False(menu.SettingsOpened);
        Assert.False(menu.IsPaused);
    }
}
