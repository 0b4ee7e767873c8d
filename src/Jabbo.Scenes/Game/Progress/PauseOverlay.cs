using Jabbo.Engine;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>
/// The pause overlay: a tap anywhere on it resumes, and it goes away whenever the game resumes. Until the idle reward
/// unlocks the game opens paused, so until then the overlay is the game's title card rather than "PAUSED".
/// </summary>
public sealed class PauseOverlay : Component
{
    public GameObject? m_pausedFace;
    public GameObject? m_titleFace;
    public Unlockable? m_idleReward;

    protected override void OnEnable()
    {
        SettingsMenu.OnGamePauseChanged += OnPauseChanged;
        var opening = m_idleReward is { IsUnlocked: false };
        m_titleFace?.SetActive(opening);
        m_pausedFace?.SetActive(!opening);
    }

    protected override void OnDisable() => SettingsMenu.OnGamePauseChanged -= OnPauseChanged;

    public void Resume() => SettingsMenu.Instance.TogglePause(false);

    private void OnPauseChanged(bool paused)
    {
        if (!paused) GameObject.SetActive(false);
    }
}
