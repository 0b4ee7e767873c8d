using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Input;
using Jabbo.Engine.UI;
using Jabbo.Progression;
using Jabbo.Tests.Areas;

namespace Jabbo.Tests.Unlockables;

/// <summary>
/// The areas fight with an unlockable manager holding the flurry (level 5) and the idle reward (level 5, so one
/// knockout reaches both) and auto-regeneration (level 8), each with an announcement popup template, the pause
/// button hidden by announcements, and fingers a test puts down.
/// </summary>
internal sealed class UnlockFixture : IDisposable
{
    public readonly ArcFixture Arc = new();
    public readonly Unlockable Flurry = new() { name = "flurry", skillName = "Flurry", roundToUnlock = 5 };
    public readonly Unlockable Idle = new() { name = "idle", skillName = "IdleReward", roundToUnlock = 5 };
    public readonly Unlockable Regen = new() { name = "regen", skillName = "AutoRegen", roundToUnlock = 8 };
    public readonly Fingers Touch = new();
    public UnlockableManagager Manager = null!;
    public GameObject PopupParent = null!, PauseButton = null!;
    public readonly List<Unlockable> Announced = new();
    public readonly List<SkillUnlockDisplay> Activated = new();
    public int Deactivated;

    public UnlockFixture()
    {
        InputSystem.Install(Arc.Host).AddSource(Touch);
        foreach (var u in new[] { Flurry, Idle, Regen }) u.popUpObject = Template(u);
    }

    public UnlockFixture Start(int enemyLevel)
    {
        Arc.At(enemyLevel).Start();
        PopupParent = new GameObject("popups");
        var holder = new GameObject("unlockables");
        holder.SetActive(false);
        Manager = holder.AddComponent<UnlockableManagager>();
        Manager.m_unlockables = [Flurry, Idle, Regen];
        Manager.m_unlockableDisplayParent = PopupParent.Transform;
        holder.SetActive(true);
        PauseButton = new GameObject("pause button");
        new GameObject("pause toggler").AddComponent<TogglePauseOnUnlock>().m_togglePauseObject = PauseButton;
        UnlockableManagager.OnSkillUnlocked += Announced.Add;
        SkillUnlockDisplay.OnPopupActivated += Activated.Add;
        SkillUnlockDisplay.OnPopupDeactivated += () => Deactivated++;
        Arc.Host.Step(1f / 60);
        return this;
    }

    public List<SkillUnlockDisplay> Popups => PopupParent.GetComponentsInChildren<SkillUnlockDisplay>(includeInactive: true);

    public bool Paused => SettingsMenu.Instance.IsPaused;

    /// <summary>An inactive popup: a hidden panel, a description and a resume button, as the scene authors it.</summary>
    private static GameObject Template(Unlockable unlockable)
    {
        var root = new GameObject(unlockable.skillName + " popup");
        root.SetActive(false);
        var panel = new GameObject("panel");
        panel.Transform.SetParent(root.Transform);
        var button = new GameObject("resume");
        button.Transform.SetParent(panel.Transform);
        var display = root.AddComponent<SkillUnlockDisplay>();
        display.m_skillPanel = panel;
        display.m_resumeButton = button.AddComponent<Button>();
        display.m_unlockable = unlockable;
        return root;
    }

    public void Dispose() => Arc.Dispose();

    /// <summary>Fingers held on the screen while <see cref="Down"/> is above 0.</summary>
    public sealed class Fingers : IInputSource
    {
        public int Down;

        public void Poll(InputFrame frame)
        {
            for (var i = 0; i < Down; i++) frame.Contact(i, new Vector2(100 + 60 * i, 1800));
        }
    }
}
