/*
 * Shows which skills are unlocked by switching on one authored object per unlockable, paired
 * purely by position in the two lists. Start sets every entry from the manager's current state and
 * then listens for unlocks, which switch on further entries while the panel lives. Opening and
 * hiding the panel is separate and touches only the panel object and its flag.
 */
using Jabbo.Engine;

namespace Jabbo.Progression;

/// <summary>The panel listing the unlocked skills, one entry per unlockable in the manager's order.</summary>
public class SkillsListUI : Component
{
    public GameObject[] m_skillsList = [];
    public GameObject? m_skillListPanel;
    public GameObject? m_noSkillsUnlock;
    public List<Unlockable> m_uiUnlockables = new();
    public bool m_listShowing;
    public bool m_anySkillUnlocked;

    protected override void Start()
    {
        m_uiUnlockables = UnlockableManagager.Instance.M_Unlockables;
        m_anySkillUnlocked = false;
        for (var i = 0; i < m_uiUnlockables.Count; i++)
        {
            var unlocked = m_uiUnlockables[i].IsUnlocked;
            Entry(i)?.SetActive(unlocked);
            m_anySkillUnlocked |= unlocked;
        }
        m_noSkillsUnlock?.SetActive(!m_anySkillUnlocked);
        UnlockableManagager.OnSkillUnlocked += OnSkillUnlocked;
    }

    protected override void OnDestroy() => UnlockableManagager.OnSkillUnlocked -= OnSkillUnlocked;

    private void OnSkillUnlocked(Unlockable obj)
    {
        // Matched by name, so the event may carry a different instance; an unknown name changes
        // nothing.
        var index = m_uiUnlockables.FindIndex(u => u.skillName == obj.skillName);
        if (index < 0) return;
        m_noSkillsUnlock?.SetActive(false);
        m_anySkillUnlocked = true;
        Entry(index)?.SetActive(true);
    }

    /// <summary>The skills button: a tap with one finger only, so a two-finger fight gesture never opens the list.</summary>
    public void ToggleSkillList()
    {
        if (SettingsMenu.Instance.m_FingerCount != 1) return;
        m_listShowing = !m_listShowing;
        m_skillListPanel?.SetActive(m_listShowing);
    }

    public void HideSkillList()
    {
        m_skillListPanel?.SetActive(false);
        // Cleared with the panel, or the next toggle would flip to false and seem to do nothing.
        m_listShowing = false;
    }

    /// <summary>
    /// With 5 unlockables and 4 objects, index 4 gives null, which callers skip.
    /// </summary>
    private GameObject? Entry(int index) => index < m_skillsList.Length ? m_skillsList[index] : null;
}
