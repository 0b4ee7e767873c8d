/*
 * Builds a host by hand, loads the game scene and follows the settings gear through one pause and
 * one unpause. The scenes and the panel's load hook are registered before the load, because the
 * hook acts when a scene loads.
 */
using Jabbo.Desktop;
using Jabbo.Scenes;
using Jabbo.Scenes.Settings;
using Jabbo.Engine;
using Jabbo.Progression;

namespace Jabbo.Integration.Tests.Game;

/// <summary>The settings gear of the game scene goes away under pauses that ask for it and comes back after.</summary>
public sealed class SettingsButtonsTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);

    public SettingsButtonsTests() => Log.ConsoleEnabled = false;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_pause_that_disables_the_settings_buttons_hides_the_gear_until_unpaused()
    {
        _host.Settings.SetInt("IdleReward", 1);
        GameScenes.Register(_host);
        SettingsPanel.AttachOnSceneLoad(_host);
        _host.Scenes.LoadImmediately(GameScene.Name);
        _host.RunFor(0.1f);
        var menu = SettingsMenu.Instance;
        var gear = menu.m_settingButton!;
        // Without this check, a gear that never appeared would pass the hidden check below.
        Assert.True(gear.ActiveInHierarchy);

        menu.SetPause(true, true);
        Assert.False(gear.ActiveInHierarchy);

        menu.SetPause(false, false);
        Assert.True(gear.ActiveInHierarchy);
    }
}
