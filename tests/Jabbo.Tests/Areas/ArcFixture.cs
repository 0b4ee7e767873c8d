using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Common;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;
using Jabbo.Progression;
using Jabbo.Engine.UI;
using Jabbo.Scenes;
using Jabbo.Scenes.Game;
using Jabbo.Scenes.Game.Progress;
using Jabbo.Tests.Audio;
using Jabbo.Tests.Combat;
using Jabbo.Tests.Common;

namespace Jabbo.Tests.Areas;

/// <summary>
/// The fight of <see cref="FightFixture"/> with the areas of the progression on top, their stage built by the
/// scene's builders: three areas whose last levels
/// are 10, 20 and 30 and whose checkpoints are 1, 11 and 21, each with its own enemy stats, pictures, crowd loop,
/// cheers and music, heard through a capturing audio output. Set levels and options, then call <see cref="Start"/>.
/// </summary>
internal sealed class ArcFixture : IDisposable
{
    public readonly FightFixture Fight = new();
    public readonly AreaProgressionConfig Progression = new() { name = "areas" };
    public readonly AreaConfig Street, Gym, Arena;
    public readonly List<(LogLevel Level, string Message)> Logs = new();
    public AreaManager Areas = null!;
    public MusicPlayer Music = null!;
    public Label AreaName = null!;
    public GameObject Checkpoint = null!, ImpactFlash = null!;
    public SpriteRenderer Ground = null!, Crowd = null!, Background = null!, Overlay = null!;
    public GradientBackground Gradient = null!;

    public ArcFixture()
    {
        Fight.WithTurns = false;
        Fight.Host.Logged += (level, message) => Logs.Add((level, message));
        AudioEngine.Install(Fight.Host, new CapturingAudioOutput(AudioFixture.Rate));
        new GameObject("AudioManager").AddComponent(new AudioManager { m_numAudioSources = 16 });
        Street = Area("street", "Street", 10, 1, Fight.EnemyStats);
        Gym = Area("gym", "Gym", 20, 11, EnemyStats("gym", health: 100));
        Arena = Area("arena", "Arena", 30, 21, EnemyStats("arena", health: 500));
        Progression.m_areas.AddRange([Street, Gym, Arena]);
    }

    public GameHost Host => Fight.Host;
    public Enemy Enemy => Fight.Enemy;
    public Player Player => Fight.Player;
    public int StoredArea => StoredSettings.GetInt(AreaProgressionConfig.AreaSaveID, -1);
    public int StoredEnemyLevel => StoredSettings.GetInt("Enemy1", -1);

    /// <summary>The enemy's stored level and the stored area before the game starts.</summary>
    public ArcFixture At(int enemyLevel, int? area = null)
    {
        StoredSettings.SetInt("Enemy1", enemyLevel);
        if (area is { } a) StoredSettings.SetInt(AreaProgressionConfig.AreaSaveID, a);
        return this;
    }

    /// <summary>
    /// Starts the fight, then puts an area manager with the stage, sky tint, new-area flash, checkpoint marker and
    /// area name built by the scene's own builders in place of the fixture's bare one.
    /// </summary>
    public ArcFixture Start()
    {
        Music = new GameObject("MusicPlayer").AddComponent<MusicPlayer>();
        Fight.Start();
        GameObject.Destroy(Fight.Areas.GameObject);
        var content = new AssetDatabase();
        content.Add(ShippedContent.Load("config/theme").Get<Theme>(Palette.ThemeName));
        Host.SetService(content);

        var holder = new GameObject("areas");
        holder.SetActive(false);
        Areas = holder.AddComponent<AreaManager>();
        Areas.m_progressionConfig = Progression;
        ArenaBuilder.BuildStage(Areas);
        var hud = HudBuilder.Canvas();
        ProgressContent.BuildArea(Areas, hud, Ui.CreateCanvas("Overlays").RectTransform);
        Areas.m_areaNameStayText = HudBuilder.AreaName(hud);
        (Ground, Crowd, Background, Overlay) = (Areas.m_groundSprites[0], Areas.m_crowdSprites[0], Areas.m_backgroundSprites[0], Areas.m_overlaySprites[0]);
        (Gradient, AreaName) = (Areas.m_backgroundGradient!, Areas.m_areaNameStayText);
        (Checkpoint, ImpactFlash) = (Areas.m_checkpointObject!, Areas.m_impactFrameEffect!);
        Areas.m_enemy = Enemy;
        Areas.recoveryManager = Fight.Recovery;
        holder.SetActive(true);
        Fight.Areas = Areas;
        Enemy.m_areaManager = Areas;
        Player.m_areaManager = Areas;
        // The scene applies the area before the enemy first reads its stats; this fight already stands, so re-read them.
        Enemy.ResetLevel(Enemy.CurrentLevel);
        Host.Step(FightFixture.Frame);
        return this;
    }

    /// <summary>Knocks the enemy out and waits for the next one to spawn.</summary>
    public void KnockOut()
    {
        Enemy.Kill();
        Fight.RunFor(Enemy.m_respawnWaitDuration + 0.1f);
    }

    private AreaConfig Area(string id, string title, int last, int checkpoint, EntityStats stats) => new()
    {
        name = id, m_areaID = id, m_areaName = title, m_roundCount = last, m_roundResetNumber = checkpoint,
        m_areaBackgroundGradient = new ColorGradient { m_keys = [new(0, Color.FromBytes(10, 10, (byte)last)), new(1, Color.Black)] },
        m_areaGround = new Sprite($"{id}_ground.png", 1080, 500), m_crowdSprite = new Sprite($"{id}_crowd.png", 1080, 420),
        m_areaBackground = new Sprite($"{id}_background.png", 1080, 1920), m_areaOverlay = new Sprite($"{id}_gradient.png", 1080, 1920),
        m_enemyStats = stats,
        m_crowdSound = Loop($"crowd_{id}"), m_reviveCheerSound = AudioFixture.Cue($"revive_{id}", AudioFixture.Clip(AudioFixture.Constant($"r_{id}", 0.2f))),
        m_music = new MusicCue { name = $"music_{id}", m_audioClip = AudioFixture.Constant($"m_{id}", 2f), m_loop = true },
        m_knockoutCheer = Fight.KnockoutCheer, m_punchCheer = Fight.PunchCheer,
        m_playerGotPunchedCheer = Fight.GotPunchedCheer, m_playerGotPunchedWhileBlockingCheer = Fight.BlockedCheer,
    };

    private static SoundCue Loop(string name) => AudioFixture.Cue(name, AudioFixture.Clip(AudioFixture.Constant(name, 0.5f), loop: true));

    private EntityStats EnemyStats(string id, int health) => new()
    {
        name = id + "_enemy", m_entityID = "Enemy1", m_spriteVisuals = Fight.EnemyLook,
        m_health = FightFixture.Linear(id + "_health", health, 10), m_strength = Fight.EnemyStrength, m_speed = Fight.EnemySpeed,
        m_healthRegen = Fight.EnemyStats.m_healthRegen,
    };

    public void Dispose() => Fight.Dispose();
}
