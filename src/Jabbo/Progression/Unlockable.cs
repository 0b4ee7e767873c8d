using Jabbo.Engine.Assets;
using Jabbo.Engine.Settings;

namespace Jabbo.Progression;

/// <summary>
/// A feature that unlocks at an enemy level, with its flag stored under <see cref="skillName"/>. Holds the flag and
/// its level for now; checking levels and announcing unlocks come with the unlockables feature.
/// </summary>
public class Unlockable : ConfigAsset
{
    public int roundToUnlock;
    public string skillName = "";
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
