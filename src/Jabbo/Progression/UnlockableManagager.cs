using Jabbo.Combat;
using Jabbo.Common;
using Jabbo.Engine;

namespace Jabbo.Progression;

/// <summary>
/// Unlocks features as the enemy's level reaches them: after every knockout it unlocks what the new level has
/// reached, creates each one's announcement popup and announces it through <see cref="OnSkillUnlocked"/>.
/// </summary>
public class UnlockableManagager : SceneSingleton<UnlockableManagager>
{
    private static readonly HostLocal<Action<Unlockable>> s_onSkillUnlocked = new();

    public List<Unlockable> m_unlockables = new();
    public Transform? m_unlockableDisplayParent;

    public List<Unlockable> M_Unlockables => m_unlockables;

    /// <summary>Raised for every unlock, after its flag is stored.</summary>
    public static event Action<Unlockable>? OnSkillUnlocked
    {
        add => s_onSkillUnlocked.Update(h => h + value);
        remove => s_onSkillUnlocked.Update(h => h - value);
    }

    protected override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(instance, this)) ResetScriptables();
    }

    protected override void Start() => Enemy.OnEnemyKilled += LoopThroughUnlockablesList;

    protected override void OnDestroy()
    {
        Enemy.OnEnemyKilled -= LoopThroughUnlockablesList;
        base.OnDestroy();
    }

    /// <summary>The assets start from the stored flags, normalised to 0 or 1, never from a value left in the asset.</summary>
    public void ResetScriptables()
    {
        foreach (var unlockable in m_unlockables)
            unlockable.IsUnlocked = Engine.Settings.StoredSettings.GetInt(unlockable.skillName) > 0;
    }

    public void LoopThroughUnlockablesList()
    {
        if (Enemy.Instance is not { } enemy) return;
        var level = enemy.CurrentLevel;
        foreach (var unlockable in m_unlockables)
        {
            if (unlockable.IsUnlocked || level < unlockable.roundToUnlock) continue;
            unlockable.IsUnlocked = true;
            SpawnUnlockedSkillDisplay(unlockable);
            RaiseSkillUnlocked(unlockable);
        }
    }

    /// <summary>Unlocks without an announcement popup.</summary>
    public void Unlock(Unlockable unlockable)
    {
        unlockable.IsUnlocked = true;
        RaiseSkillUnlocked(unlockable);
    }

    public void ResetSkillUnlocks()
    {
        foreach (var unlockable in m_unlockables) unlockable.IsUnlocked = false;
    }

    public void SpawnUnlockedSkillDisplay(Unlockable unlockable)
    {
        if (unlockable.popUpObject is not { IsDestroyed: false } template)
        {
            Log.Warning($"the unlockable '{unlockable.skillName}' has no announcement popup");
            return;
        }
        GameObject.Instantiate(template, m_unlockableDisplayParent).SetActive(true);
    }

    private static void RaiseSkillUnlocked(Unlockable unlockable) =>
        Notification.Raise(s_onSkillUnlocked.Value, unlockable, "OnSkillUnlocked");
}
