using System.Collections;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Progression;

/// <summary>
/// An unlock announcement: shown a little after the next enemy spawns, it pauses the game and keeps its resume
/// button disabled for a moment, so a tap already under way does not dismiss it at once.
/// </summary>
public class SkillUnlockDisplay : Component
{
    private static readonly HostLocal<Action<SkillUnlockDisplay>> s_onPopupActivated = new();
    private static readonly HostLocal<Action> s_onPopupDeactivated = new();
    private static readonly HostLocal<Action> s_onSkillUnlockShowQLPlus = new();
    private static readonly HostLocal<SkillUnlockDisplay> s_showing = new();

    public GameObject? m_skillPanel;
    public float m_displayDelay = 2;
    public float m_enableButtonDelay = 2;
    public Button? m_resumeButton;
    public Label? skillDescription;
    public Unlockable? m_unlockable;

    private RoutineHandle? _display;

    public static event Action<SkillUnlockDisplay>? OnPopupActivated
    {
        add => s_onPopupActivated.Update(h => h + value);
        remove => s_onPopupActivated.Update(h => h - value);
    }

    public static event Action? OnPopupDeactivated
    {
        add => s_onPopupDeactivated.Update(h => h + value);
        remove => s_onPopupDeactivated.Update(h => h - value);
    }

    /// <summary>Raised after each dismissal, for an account prompt that may follow an announcement.</summary>
    public static event Action? OnSkillUnlockShowQLPlus
    {
        add => s_onSkillUnlockShowQLPlus.Update(h => h + value);
        remove => s_onSkillUnlockShowQLPlus.Update(h => h - value);
    }

    public bool IsShowing => m_skillPanel is { ActiveSelf: true };

    protected override void Awake()
    {
        m_skillPanel?.SetActive(false);
        if (m_resumeButton != null) m_resumeButton.Clicked += ResumeGame;
    }

    protected override void Start()
    {
        if (m_resumeButton != null) m_resumeButton.Interactable = false;
        Enemy.OnEnemySpawnned += OnEnemySpawned;
    }

    protected override void OnDestroy()
    {
        Enemy.OnEnemySpawnned -= OnEnemySpawned;
        if (m_resumeButton != null) m_resumeButton.Clicked -= ResumeGame;
        if (ReferenceEquals(s_showing.Value, this)) s_showing.Value = null;
        // A card that goes without its resume button must not leave the game paused for good.
        HostSingleton<SettingsMenu>.Registered?.SetPause(this, false, false);
    }

    private void OnEnemySpawned()
    {
        StopRoutine(_display);
        _display = StartRoutine(Display());
    }

    private IEnumerator Display()
    {
        yield return new WaitForSeconds(m_displayDelay);
        // Announcements of one knockout come one at a time, so dismissing one never resumes the game under another.
        yield return new WaitWhile(() => s_showing.Value is { IsAlive: true } other && !ReferenceEquals(other, this));
        s_showing.Value = this;
        m_skillPanel?.SetActive(true);
        SettingsMenu.Instance.SetPause(this, true, true);
        Notification.Raise(s_onPopupActivated.Value, this, "OnPopupActivated");
        yield return new WaitForSecondsRealtime(m_enableButtonDelay);
        if (m_resumeButton != null) m_resumeButton.Interactable = true;
    }

    /// <summary>Bound to the resume button: resumes, offers a feedback popup that is due, and removes the popup.</summary>
    public void ResumeGame()
    {
        if (ReferenceEquals(s_showing.Value, this)) s_showing.Value = null;
        SettingsMenu.Instance.SetPause(this, false, false);
        Notification.Raise(s_onPopupDeactivated.Value, "OnPopupDeactivated");
        Notification.Raise(s_onSkillUnlockShowQLPlus.Value, "OnSkillUnlockShowQLPlus");
        if (GameObject.FindObjectOfType<AreaManager>() is { } areas && Enemy.Instance is { } enemy)
            areas.QLPlusFeedbackPopup(enemy.CurrentLevel);
        GameObject.Destroy(GameObject);
    }

}
