using Jabbo.Engine;
using Jabbo.Progression;

namespace Jabbo.Scenes.Settings;

/// <summary>The back key (Escape) closes what the settings menu opened: the credits first, then the panel.</summary>
public sealed class SettingsBackKey : Component
{
    public SettingsMenu? Menu;

    protected override void Update()
    {
        if (Menu == null || !Engine.Input.Input.BackPressed) return;
        // Not through ToggleCreditsPanel: that one heeds only single-finger taps, and a key press has no finger.
        if (Menu.m_creditsPanel is { ActiveSelf: true } credits) credits.SetActive(false);
        else if (Menu.SettingsOpened) Menu.ToggleSettingMenu();
    }
}
