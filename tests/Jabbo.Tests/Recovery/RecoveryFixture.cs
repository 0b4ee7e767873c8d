using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Common;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Effects;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Tests.Areas;
using Jabbo.Tests.Audio;
using Jabbo.Scenes;
using Jabbo.Scenes.Game;
using Jabbo.Tests.Combat;
using Jabbo.Tests.Common;

namespace Jabbo.Tests.Recovery;

/// <summary>
/// The areas fight with the knocked-down screen built by the scene's own builder: the recovery manager, the counter
/// on the screen with its gauge, number pop-ups, recovery button and knockout banner, the mood objects, a mixer whose
/// music level the knocked-down snapshot lowers, and a heartbeat loop. Get-up steps: 10, 20 and 30 points keeping
/// 50 %, 40 % and 30 % of the health, draining 2, 3 and 4 points a second.
/// </summary>
internal sealed class RecoveryFixture : IDisposable
{
    public const float FightingMusic = 0f, KnockedDownMusic = -12f;

    public readonly ArcFixture Arc = new();
    public readonly KnockdownConfig First = Step("Knockdown.First", 10, 0.5f, 2), Second = Step("Knockdown.Second", 20, 0.4f, 3),
        Third = Step("Knockdown.Third", 30, 0.3f, 4);
    public readonly AudioMixer Mixer = new() { name = "mixer" };
    public readonly AudioMixerSnapshot Fighting = new() { name = "PlayerFighting" }, KnockedDown = new() { name = "PlayerKnockedDown" };
    public readonly SoundCue Heartbeat = AudioFixture.Cue("SFX.Heartbeat", AudioFixture.Clip(AudioFixture.Constant("beat", 0.5f), loop: true));
    public readonly RecordingCue Revive = new() { name = "SFX.Revive" }, ReviveCheer = new(), GetUpCheer = new();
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
        Arc.Street.m_getUpCheerSound = GetUpCheer;
    }

    public Player Player => Arc.Player;
    public Enemy Enemy => Arc.Enemy;
    public bool Stored => StoredSettings.GetInt(RecoveryManager.RecoveryActiveStorage, -1) == 1;
    public IReadOnlyList<string> NumbersShown => Numbers.Children.Where(c => c.GameObject.ActiveSelf && !c.GameObject.IsDestroyed)
        .Select(c => c.GameObject.GetComponent<Label>()!.Text).ToList();

    public float MusicLevel => Mixer.GetFloat("MusicVolume", out var v) ? v : float.NaN;

    /// <summary>
    /// Starts the fight and puts a recovery manager with the knocked-down screen built as the scene builds it, from
    /// test assets, in place of the fixture's bare one.
    /// </summary>
    public RecoveryFixture Start(int enemyLevel = 1)
    {
        Arc.At(enemyLevel).Start();
        GameObject.Destroy(Arc.Fight.Recovery.GameObject);

        var holder = new GameObject("recovery");
        holder.SetActive(false);
        Manager = holder.AddComponent<RecoveryManager>();
        Manager.m_recoveryConfig = Arc.Fight.RecoveryConfig;
        RecoveryScreenBuilder.Build(Ui.CreateCanvas("HUD").RectTransform, Manager, Arc.Areas, Player, Assets());
        Counter = Manager.m_recoveryUI!.GetComponent<RecoveryCounter>()!;
        Counter.m_getUpCheer = GetUpCheer;
        HintAttack = new GameObject("attack hint");
        HintDefend = new GameObject("defend hint");
        Manager.tutorialAttack = HintAttack;
        Manager.tutorialDefend = HintDefend;
        holder.SetActive(true);

        Screen = Manager.m_recoveryUI;
        Visual = Counter.m_visual!;
        Gauge = Counter.m_fillAmount!;
        Numbers = Counter.m_counterParent!;
        Button = Counter.m_recoveryButton!;
        Timer = Counter.timer!;
        KoBanner = Manager.m_koVisual!;
        Dialogue = Manager.m_recoveryDialogue!;
        InRecovery = Manager.m_playerInRecoveryParticleSystem!;
        BackUp = Counter.m_backUpEffect!;
        Background = Manager.m_playerInRecoveryBackground!;
        Arc.Fight.Recovery = Manager;
        Arc.Areas.recoveryManager = Manager;
        Arc.Areas.ApplyArea(Arc.Areas.m_currentArea!);
        Arc.Host.Step(FightFixture.Frame);
        return this;
    }

    /// <summary>The assets the knocked-down screen's builder reads, made the host's content so its theme is found.</summary>
    private AssetDatabase Assets()
    {
        var assets = new AssetDatabase();
        foreach (var asset in new ConfigAsset[] { First, Second, Third, Fighting, KnockedDown, Revive, Heartbeat }) assets.Add(asset);
        assets.Add(ShippedContent.Load("config/theme").Get<Theme>(Palette.ThemeName));
        Arc.Host.SetService(assets);
        return assets;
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

    private static KnockdownConfig Step(string name, int points, float health, int drain) =>
        new() { name = name, m_knockdownPointsToReach = points, m_healthToGiveBack = health, m_decreasePointOverTime = drain };

    public void Dispose() => Arc.Dispose();
}
