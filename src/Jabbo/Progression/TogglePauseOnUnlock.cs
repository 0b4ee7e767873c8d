using Jabbo.Engine;

namespace Jabbo.Progression;

/// <summary>Hides the pause control while an unlock announcement is up, so it cannot resume the game under it.</summary>
public class TogglePauseOnUnlock : Component
{
    public GameObject? m_togglePauseObject;

    protected override void OnEnable()
    {
        SkillUnlockDisplay.OnPopupActivated += OnPopupActivated;
        SkillUnlockDisplay.OnPopupDeactivated += OnPopupDeactivated;
    }

    protected override void OnDisable()
    {
        SkillUnlockDisplay.OnPopupActivated -= OnPopupActivated;
        SkillUnlockDisplay.OnPopupDeactivated -= OnPopupDeactivated;
    }

    private void OnPopupActivated(SkillUnlockDisplay display) => m_togglePauseObject?.SetActive(false);

    private void OnPopupDeactivated() => m_togglePauseObject?.SetActive(true);
}
