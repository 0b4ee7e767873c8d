using Jabbo.Engine;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>
/// Keeps the pause button with the settings button: a pause that hides the settings button (the idle reward panel,
/// an announcement, the open settings panel) hides the pause button too, so its play face cannot restart the fight
/// under a card that is still up.
/// </summary>
public sealed class PauseButtonWithSettings : Component
{
    public SettingsMenu? m_menu;
    public GameObject? m_pauseButton;

    protected override void LateUpdate()
    {
        if (m_menu?.m_settingButtonsParent is not { } settings || m_pauseButton == null) return;
        if (m_pauseButton.ActiveSelf != settings.ActiveSelf) m_pauseButton.SetActive(settings.ActiveSelf);
    }
}
