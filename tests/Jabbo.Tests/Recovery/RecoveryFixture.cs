using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Effects;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Tests.Areas;
using Jabbo.Tests.Audio;
using Jabbo.Tests.Combat;

namespace Jabbo.Tests.Recovery;

/// <summary>
/// The areas fight with the knocked-down screen wired as the scene wires it: the recovery manager, the counter on
/// the screen with its gauge, number pop-ups, recovery button and knockout banner, the mood objects, a mixer whose
/// music level the knocked-down snapshot lowers, and a heartbeat loop. Get-up steps: 10, 20 and 30 points keeping
/// 50 %, 40 % and 30 % of the health, draining 2, 3 and 4 points a second.
/// </summary>
internal sealed class RecoveryFixture : IDisposable
{
    public const float FightingMusic = 0f, KnockedDownMusic = -12f;

    public readonly ArcFixture Arc = new();
    public readonly KnockdownConfig First = Step("first", 10, 0.5f, 2), Second = Step("second", 20, 0.4f, 3), Third = Step("third", 30, 0.3f, 4);
    public readonly AudioMixer Mixer = new() { name = "mixer" };
    public readonly AudioMixerSnapshot Fighting = new() { name = "fighting" }, KnockedDown = new() { name = "knocked down" };
    public readonly SoundCue Heartbeat = AudioFixture.Cue("heartbeat", AudioFixture.Clip(AudioFixture.Constant("beat", 0.5f), loop: true));
    public readonly RecordingCue Revive = new(), ReviveCheer = new(), GetUpCheer = new();
    public RecoveryManager Manager = null!;
    public RecoveryCounter Counter = null!;
    public GameObject Screen = null!, Visual = null!, Button = null!, KoBanner = null!, Dialogue = null!, HintAttack = null!, HintDefend = null!, Timer = null!;
    public Image Gauge = null!;
    public Transform Numbers = null!;
    public ParticleSystem InRecovery = null!, BackUp = null!;
    public SpriteRenderer Background = null!;

    public RecoveryFixture(IStoredSettings? settings = null)
    {
        if (settings != null) Arc.Host.Settings = settings;
        var music = new AudioMixerGroup { name = "music", Volume = FightingMusic };
        Mixer.Groups.Add(music);
        Mixer.ExposedParameters.Add(new ExposedMixerParameter { Name = "MusicVolume", Group = music, Parameter = AudioMixerGroupParameter.Volume });
        Fighting.Mixer = KnockedDown.Mixer = Mixer;
        Fighting.Groups.Add(new SnapshotGroupValues { Group = music, Volume = FightingMusic });
        KnockedDown.Groups.Add(new SnapshotGroupValues { Group = music, Volume = KnockedDownMusic });
        Arc.Street.m_reviveCheerSound = ReviveCheer;
    }

    public Player Player => Arc.Player;
    public Enemy Enemy => Arc.Enemy;
    public bool Stored => StoredSettings.GetInt(RecoveryManager.RecoveryActiveStorage, -1) == 1;
    public IReadOnlyList<string> NumbersShown => Numbers.Children.Where(c => c.GameObject.ActiveSelf && !c.GameObject.IsDestroyed)
        .Select(c => c.GameObject.GetComponent<Label>()!.Text).ToList();

    public float MusicLevel => Mixer.GetFloat("MusicVolume", out var v) ? v : float.NaN;

    /// <summary>Starts the fight and puts a fully wired recovery manager in place of the fixture's bare one.</summary>
    public RecoveryFixture Start(int enemyLevel = 1)
    {
        Arc.At(enemyLevel).Start();
        GameObject.Destroy(Arc.Fight.Recovery.GameObject);

        Screen = new GameObject("knocked-down screen");
        Screen.SetActive(false);
        Visual = Child(Screen, "gauge group");
        Gauge = Visual.AddComponent<Image>();
        Numbers = Child(Screen, "numbers").Transform;
        var template = Child(Screen, "number template");
        template.SetActive(false);
        Button = Child(Screen, "recovery button");
        Timer = Child(Screen, "first knockdown hint");
        KoBanner = new GameObject("knockout banner");
        KoBanner.SetActive(false);
        Dialogue = new GameObject("dialogue");
        Dialogue.SetActive(false);
        HintAttack = new GameObject("attack hint");
        HintDefend = new GameObject("defend hint");
        InRecovery = new GameObject("in-recovery particles").AddComponent<ParticleSystem>();
        InRecovery.PlayOnEnable = false;
        BackUp = new GameObject("back-up particles").AddComponent<ParticleSystem>();
        BackUp.PlayOnEnable = false;
        Background = new GameObject("in-recovery background").AddComponent<SpriteRenderer>();
        Background.GameObject.SetActive(false);

        Counter = Screen.AddComponent<RecoveryCounter>();
        Counter.m_visual = Visual;
        Counter.m_fillAmount = Gauge;
        Counter.first = First;
        Counter.second = Second;
        Counter.third = Third;
        Counter.m_pointDecreaseOverTime = First.m_decreasePointOverTime;
        Counter.m_recoveryButton = Button;
        Counter.m_counterParent = Numbers;
        Counter.m_counterChild = template.AddComponent<Label>();
        Counter.m_areaManager = Arc.Areas;
        Counter.timer = Timer;
        Counter.m_getup1 = new Sprite("getup_0.png", 512, 640);
        Counter.m_getup2 = new Sprite("getup_1.png", 512, 640);
        Counter.m_entitySpriteHandler = Player.m_spriteHandler;
        Counter.m_backUpEffect = BackUp;
        Counter.m_getUpCheer = GetUpCheer;
        Counter.m_Heartbeat = Heartbeat;

        var holder = new GameObject("recovery");
        holder.SetActive(false);
        Manager = holder.AddComponent<RecoveryManager>();
        Manager.m_recoveryConfig = Arc.Fight.RecoveryConfig;
        Manager.m_recoveryUI = Screen;
        Manager.m_areaManager = Arc.Areas;
        Manager.m_recoveryButton = Button;
        Manager.m_recoveryDialogue = Dialogue;
        Manager.m_playerInRecoveryParticleSystem = InRecovery;
        Manager.m_playerInRecoveryBackground = Background;
        Manager.PlayerFighting = Fighting;
        Manager.PlayerKnockedDown = KnockedDown;
        Manager.SFXRevive = Revive;
        Manager.m_koVisual = KoBanner;
        Manager.tutorialAttack = HintAttack;
        Manager.tutorialDefend = HintDefend;
        holder.SetActive(true);
        Arc.Fight.Recovery = Manager;
        Arc.Areas.recoveryManager = Manager;
        Arc.Areas.ApplyArea(Arc.Areas.m_currentArea!);
        Arc.Host.Step(FightFixture.Frame);
        return this;
    }

    /// <summary>The enemy's hit that takes the player's last health point.</summary>
    public void KnockDown()
    {
        Player.m_currentHealth = 1;
        Player.ReceiveDamage(1000);
        Arc.Host.Step(FightFixture.Frame);
    }

    /// <summary>Taps as fast as it takes to fill the gauge within one frame.</summary>
    public void TapUp()
    {
        Counter.OnPlayerAttacked(Counter.m_pointsToReach + 1);
        Arc.Host.Step(FightFixture.Frame);
    }

    public void RunFor(float seconds) => Arc.Fight.RunFor(seconds);

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    private static KnockdownConfig Step(string name, int points, float health, int drain) =>
        new() { name = name, m_knockdownPointsToReach = points, m_healthToGiveBack = health, m_decreasePointOverTime = drain };

    public void Dispose() => Arc.Dispose();
}
