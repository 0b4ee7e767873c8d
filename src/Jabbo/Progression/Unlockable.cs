using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Settings;

namespace Jabbo.Progression;

/// <summary>A feature that unlocks at an enemy level, with its flag stored under <see cref="skillName"/>.</summary>
public class Unlockable : ConfigAsset
{
    public int roundToUnlock;
    public string skillName = "";
    /// <summary>Template of the announcement popup (an inactive object carrying a <see cref="SkillUnlockDisplay"/>); the scene sets it.</summary>
    public GameObject? popUpObject;
    public bool m_isUnlocked;

    public bool IsUnlocked
    {
        get => m_isUnlocked;
        set
        {
            m_isUnlocked = value;
            StoredSettings.SetInt(skillName, value ? 1 : 0);
        }
    }
}
