using Jabbo.Engine;
using Jabbo.Inbox;
using Jabbo.Progression;

namespace Jabbo.Scenes.Inbox;

/// <summary>
/// What the game adds to the inbox popup: the fight stands still while it is open, and the back key leaves a post
/// for the list, then closes the popup.
/// </summary>
public sealed class InboxPopupControls : Component
{
    public InboxPopupScreen? m_screen;

    protected override void OnEnable() => HostSingleton<SettingsMenu>.Instance?.SetPause(this, true, true);

    protected override void OnDisable() => HostSingleton<SettingsMenu>.Instance?.SetPause(this, false, false);

    protected override void Update()
    {
        if (m_screen == null || !Engine.Input.Input.BackPressed) return;
        if (m_screen.backButton is { ActiveSelf: true }) m_screen.ResetView();
        else Close();
    }

    public void Close() => GameObject.SetActive(false);
}
