using Jabbo.Engine;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>The pause overlay: a tap anywhere on it resumes, and it goes away whenever the game resumes.</summary>
public sealed class PauseOverlay : Component
{
    protected override void OnEnable() => SettingsMenu.OnGamePauseChanged += OnPauseChanged;

    protected override void OnDisable() => SettingsMenu.OnGamePauseChanged -= OnPauseChanged;

    public void Resume() => SettingsMenu.Instance.TogglePause(false);

    private void OnPauseChanged(bool paused)
    {
        if (!paused) GameObject.SetActive(false);
    }
}
