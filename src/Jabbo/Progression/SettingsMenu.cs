using Jabbo.Audio;
using Jabbo.Common;
using Jabbo.Engine;

namespace Jabbo.Progression;

/// <summary>
/// The game's one pause authority: pausing stops game time and raises <see cref="OnGamePauseChanged"/>, which
/// fighters use to hold their move sequences; everything else checks <see cref="IsPaused"/>.
/// </summary>
public partial class SettingsMenu : SceneSingleton<SettingsMenu>
{
    private static readonly HostLocal<Action<bool>> s_onGamePauseChanged = new();

    public float m_cachedTimeScale;
    public GameObject? m_pauseImage;
    public GameObject? m_resumeImage;
    public GameObject? m_settingButtonsParent;
    public SoundCue? m_pauseSound;
    public GameObject? m_pauseResumeObject;
    public GameObject? m_settingsPauseResumeObject;

    public bool IsPaused { get; private set; }

    /// <summary>Raised after every change of <see cref="IsPaused"/>, with the new value.</summary>
    public static event Action<bool>? OnGamePauseChanged
    {
        add => s_onGamePauseChanged.Update(h => h + value);
        remove => s_onGamePauseChanged.Update(h => h - value);
    }

    public void SetPause(bool value, bool disableSettingButtons)
    {
        if (IsPaused == value) return;
        IsPaused = value;
        if (value)
        {
            m_cachedTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
            if (disableSettingButtons) m_settingButtonsParent?.SetActive(false);
        }
        else
        {
            m_settingButtonsParent?.SetActive(true);
            Time.TimeScale = m_cachedTimeScale;
            m_pauseSound?.Play(AudioManager.Instance, Transform.Position);
        }
        m_pauseImage?.SetActive(!IsPaused);
        m_resumeImage?.SetActive(IsPaused);
        RaiseGamePauseChanged(IsPaused);
    }

    /// <summary>The pause button's action: shows the overlay that belongs to the new state, then pauses or resumes.</summary>
    public void TogglePause(bool value)
    {
        if (value) m_pauseResumeObject?.SetActive(true);
        else m_settingsPauseResumeObject?.SetActive(true);
        SetPause(value, false);
    }

    // One failing subscriber must not keep the others frozen or running.
    private static void RaiseGamePauseChanged(bool isPaused) =>
        Notification.Raise(s_onGamePauseChanged.Value, isPaused, "OnGamePauseChanged");
}
