using Jabbo.Audio;
using Jabbo.Common;
using Jabbo.Engine;

namespace Jabbo.Progression;

/// <summary>
/// The game's one pause authority. It keeps who asked for each pause (the pause button's, the settings panel's,
/// and each card's and popup's own) and the game runs again only when no one holds a pause.
/// Pausing asks the game clock to stop and raises <see cref="OnGamePauseChanged"/>, which fighters use to hold
/// their move sequences; everything else checks <see cref="IsPaused"/>.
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

    /// <summary>Who holds a pause, and whether that pause hides the setting buttons.</summary>
    private readonly List<(object Asker, bool HidesSettingButtons)> _holders = new();
    private readonly object _settingsPanelPause = new();

    public bool IsPaused { get; private set; }

    /// <summary>Raised after every change of <see cref="IsPaused"/>, with the new value.</summary>
    public static event Action<bool>? OnGamePauseChanged
    {
        add => s_onGamePauseChanged.Update(h => h + value);
        remove => s_onGamePauseChanged.Update(h => h - value);
    }

    /// <summary>Whether <paramref name="asker"/> holds a pause.</summary>
    public bool IsPausedBy(object asker) => _holders.Exists(h => ReferenceEquals(h.Asker, asker));

    /// <summary>The menu's own pause, the pause button's.</summary>
    public void SetPause(bool value, bool disableSettingButtons) => SetPause(this, value, disableSettingButtons);

    /// <summary>Takes or lets go of <paramref name="asker"/>'s pause; the game resumes when the last one lets go.</summary>
    public void SetPause(object asker, bool value, bool disableSettingButtons)
    {
        var held = _holders.FindIndex(h => ReferenceEquals(h.Asker, asker));
        if (value == held >= 0) return;
        if (value) _holders.Add((asker, disableSettingButtons));
        else _holders.RemoveAt(held);
        m_settingButtonsParent?.SetActive(!_holders.Exists(h => h.HidesSettingButtons));
        var paused = _holders.Count > 0;
        if (paused == IsPaused) return;
        IsPaused = paused;
        if (paused)
        {
            m_cachedTimeScale = Time.TimeScale;
            Time.RequestScale(this, 0f);
        }
        else
        {
            Time.ReleaseScale(this);
            m_pauseSound?.Play(AudioManager.Instance, Transform.Position);
        }
        m_pauseImage?.SetActive(!IsPaused);
        m_resumeImage?.SetActive(IsPaused);
        RaiseGamePauseChanged(IsPaused);
    }

    /// <summary>
    /// The pause button's action: pausing shows the pause overlay; resuming lets go of the button's pause, closes
    /// the overlay and flashes the fight back when nothing else still holds it paused.
    /// </summary>
    public void TogglePause(bool value)
    {
        if (value) m_pauseResumeObject?.SetActive(true);
        else m_pauseResumeObject?.SetActive(false);
        SetPause(value, false);
        if (!value && !IsPaused) m_settingsPauseResumeObject?.SetActive(true);
    }

    protected override void OnDestroy() => Time.ReleaseScale(this);

    // One failing subscriber must not keep the others frozen or running.
    private static void RaiseGamePauseChanged(bool isPaused) =>
        Notification.Raise(s_onGamePauseChanged.Value, isPaused, "OnGamePauseChanged");
}
