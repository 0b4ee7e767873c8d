/*
 * Builds a whole fight on a headless GameHost for the combat tests. The constructor creates the
 * host and ties the test assets together into the stats of both fighters; Start then creates the
 * managers, passes the same assets to FighterBuilder and activates the player and the enemy.
 * Whatever a test wants different at the start has to be set between those two calls, with
 * StartTurnsWith for the turn manager. Afterwards RunFor, RunUntil and Host.Step move game time in
 * fixed frames, and Dispose ends the host.
 */
using System.Numerics;
using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Progression;
using Jabbo.Scenes.Game;

namespace Jabbo.Tests.Combat;

/// <summary>A sound cue that only counts its plays.</summary>
internal sealed class RecordingCue : SoundCue
{
    public int Plays;

    public override SoundPlaybackContext? Play(IAudioSourceProvider? audioSourceProvider, Vector3 position)
    {
        Plays++;
        return null;
    }
}

/// <summary>
/// A small fight on a headless host: the managers, and a player and an enemy built as the game scene builds them
/// but from test assets with round numbers that are easy to reason about. Change the public assets and options
/// (or put in the game's own), then call <see cref="Start"/>.
/// </summary>
internal sealed class FightFixture : IDisposable
{
    /// <summary>
    /// Shared step length of sixty frames a second. The timing tests allow for a few of these
    /// frames, so a longer step could push their results out of range.
    /// </summary>
    public const float Frame = 1f / 60f;

    public readonly GameHost Host;
    public readonly ScaleableStat PlayerHealth = Linear("p_health", 90, 10);      // 100 at level 1
    public readonly ScaleableStat PlayerDamage = Linear("p_damage", 5, 5);        // 10
    public readonly ScaleableStat PlayerDefense = Linear("p_defense", 0, 5);      // 5
    /// <summary>
    /// The negative increase makes an upgrade shorten the turn: (40 - 5 * 1) / 10 = 3.5 at level 1
    /// and (40 - 5 * 2) / 10 = 3 at level 2.
    /// </summary>
    public readonly ScaleableStat PlayerSpeed = Linear("p_speed", 40, -5, divide: 10); // 3.5 s, then 3 s
    /// <summary>
    /// Zero at every level, so health only changes by hits until a test raises the increase.
    /// </summary>
    public readonly ScaleableStat PlayerRegen = Linear("p_regen", 0, 0);
    public readonly ScaleableStat EnemyHealth = Linear("e_health", 20, 10);       // 30 at level 1
    public readonly ScaleableStat EnemyStrength = Linear("e_strength", 5, 3);     // 8
    public readonly ScaleableStat EnemySpeed = Linear("e_speed", 30, 0, divide: 10); // 3 s
    public readonly CharacterSpritesConfig PlayerLook = Look("player");
    public readonly CharacterSpritesConfig EnemyLook = Look("enemy");
    /// <summary>
    /// The constructor fills this from the stat fields above. A replacement set before Start
    /// follows PlayerHealth and the others only if it refers to them too.
    /// </summary>
    public EntityStats PlayerStats;
    public EntityStats EnemyStats;
    public IntVariable KnockedDown = new() { name = "knockdowns" };
    public readonly Unlockable PerfectBlock = new() { name = "perfect", skillName = "PerfectBlock" };
    public readonly Unlockable AutoRegen = new() { name = "regen", skillName = "AutoRegen" };
    public TimeCycleConfig TimeCycle = new() { name = "cycle" };
    public PlayerRecoveryConfig RecoveryConfig = new()
    {
        name = "recovery", m_overallRecoveryTime = 60, m_timeRecoveredOnAttack = 1, m_timeRecoveredOnBlock = 2, m_timeRecoveredOnKill = 10,
    };
    public CurrencyConfig Money = new() { name = "money", m_ID = "Money", m_levelID = "MoneyLevel", m_baseIncome = 3, m_baseMultiplier = 1 };
    public readonly AreaConfig Area = new() { name = "area" };
    public readonly RecordingCue PunchCheer = new(), GotPunchedCheer = new(), BlockedCheer = new(), KnockoutCheer = new();
    public readonly RecordingCue DamageSound = new(), DeathSound = new(), BlockSound = new();
    /// <summary>
    /// These cues carry names because they reach the fighters through the asset database, while the
    /// ones above are referenced directly by the area or the stats.
    /// </summary>
    public readonly RecordingCue SpawnBell = new() { name = "SFX.SpawnBell" }, KnockoutBell = new() { name = "SFX.KnockoutBell" };
    public readonly RecordingCue HitRevive = new() { name = "SFX.HitRevive" }, PerfectBlockSound = new() { name = "SFX.PerfectBlock" };
    public readonly FighterTuning Tuning = new()
    {
        name = "FighterTuning", m_hitShakeStrength = new Vector3(0.2f, 0.1f, 0), m_hitShakeDuration = 0.2f, m_hitShakeVibrato = 10,
        m_cameraShakeDuration = 0.1f, m_cameraShakeAmount = 1, m_cameraShakeDelayUppercut = 0.05f, m_cameraShakeDurationUppercut = 0.2f,
        m_cameraShakeAmountUppercut = 2, m_attackPoseTime = 0.15f, m_damagedPoseTime = 0.1f, m_respawnWaitDuration = 1f,
    };

    /// <summary>Without the turn loops nobody acts unless a test says so.</summary>
    public bool WithTurns = true;
    /// <summary>
    /// Kept until Start, because the turn manager does not exist earlier. It is not run at all when
    /// WithTurns is false.
    /// </summary>
    private Action<TurnTimeCycleManager>? _configureTurns;

    /// <summary>
    /// The members from here on are filled by Start and are null before it.
    /// </summary>
    public UpgradeManager Upgrades = null!;
    public CurrencyManager Currency = null!;
    public SettingsMenu Menu = null!;
    public RecoveryManager Recovery = null!;
    public AttackManager Attacks = null!;
    /// <summary>
    /// Stays null when WithTurns is false, unlike the other managers.
    /// </summary>
    public TurnTimeCycleManager? Turns;
    public AreaManager Areas = null!;
    public Player Player = null!;
    public Enemy Enemy = null!;
    public Image PlayerBar = null!, EnemyBar = null!;
    public Label PlayerHealthText = null!, EnemyLevelText = null!, BonusText = null!;

    public FightFixture(int seed = 1)
    {
        // Silences the console only; tests can still count errors through Host.Logged.
        Log.ConsoleEnabled = false;
        Host = new GameHost(seed: seed);
        // The stats hold references to the public assets, so changing PlayerHealth.m_baseValue,
        // for example, changes what the player reads.
        PlayerStats = new EntityStats
        {
            name = "player_stats", m_entityID = "Player", m_spriteVisuals = PlayerLook,
            m_health = PlayerHealth, m_strength = PlayerDamage, m_defense = PlayerDefense, m_speed = PlayerSpeed,
            m_healthRegen = PlayerRegen, m_healOverTime = true, m_healRepeatRate = 0.5f,
            m_currencyToEarnOnAttack = Money, m_uppercutCurrencyMultiplier = 10, m_perfectBlockCurrencyMultiplier = 5,
            m_hitStayDuration = 0.1f, m_returnDuration = 0.2f,
            m_uppercutPullDuration = 0.2f, m_uppercutHitDuration = 0.1f, m_uppercutStayDuration = 0.3f, m_uppercutEndDuration = 0.2f,
            m_onBlockSound = BlockSound,
        };
        // The wind-up of 0.3 s and the strike of 0.1 s give the 0.4 s between the enemy's first
        // movement and its hit; staying 0.2 s and returning 0.2 s add another 0.4 s before its
        // next turn. TurnCycleTests measures both sums.
        EnemyStats = new EntityStats
        {
            name = "enemy_stats", m_entityID = "Enemy1", m_spriteVisuals = EnemyLook,
            m_health = EnemyHealth, m_strength = EnemyStrength, m_speed = EnemySpeed, m_healthRegen = Linear("e_regen", 0, 0),
            m_telegraphAttacks = true, m_telegraphPullDuration = 0.3f, m_hitDuration = 0.1f, m_hitStayDuration = 0.2f, m_returnDuration = 0.2f,
            m_uppercutPullDuration = 0.2f, m_uppercutHitDuration = 0.1f, m_uppercutStayDuration = 0.3f, m_uppercutEndDuration = 0.4f,
            m_onDamageSound = DamageSound, m_onDeathSound = DeathSound,
        };
        Area.m_punchCheer = PunchCheer;
        Area.m_playerGotPunchedCheer = GotPunchedCheer;
        Area.m_playerGotPunchedWhileBlockingCheer = BlockedCheer;
        Area.m_knockoutCheer = KnockoutCheer;
    }

    /// <summary>Sets up the turn manager before it starts.</summary>
    public void StartTurnsWith(Action<TurnTimeCycleManager> configure) => _configureTurns = configure;

    /// <summary>
    /// A stat worth baseValue + increase * level, held between 0 and 1,000,000. The key is also the
    /// save ID, so stats with different keys level up separately. The divisor acts on the float
    /// value alone: base 30 with divide 10 is 30 as an integer and 3 as a float.
    /// </summary>
    public static ScaleableStat Linear(string key, int baseValue, int increase, float divide = 1) => new()
    {
        name = key, m_saveID = key, m_scalingType = ScalingType.Linear, m_baseValue = baseValue, m_linearIncrease = increase,
        m_minValue = 0, m_maxValue = 1_000_000, m_divideValueBy = divide,
    };

    /// <summary>
    /// Each pose gets a sprite of its own, which lets a test tell by reference which pose is on
    /// screen.
    /// </summary>
    private static CharacterSpritesConfig Look(string name) => new()
    {
        name = name,
        m_idleSprite = Sprite(name, "idle"), m_damageSprite = Sprite(name, "damage"), m_defeatSprite = Sprite(name, "defeat"),
        m_attackingSprites = [Sprite(name, "attack_0"), Sprite(name, "attack_1"), Sprite(name, "attack_2"), Sprite(name, "attack_3")],
        m_altAttackingSprites = [Sprite(name, "alt_attack_0"), Sprite(name, "alt_attack_1"), Sprite(name, "alt_attack_2")],
        m_blockingSprite = Sprite(name, "block"), m_uppercutSprite = Sprite(name, "uppercut"),
    };

    private static Sprite Sprite(string look, string pose) => new($"{look}_{pose}.png", 512, 640);

    /// <summary>
    /// Goes from managers to assets to fighters, because the fighters are built with the area
    /// manager and the bonus label. Call it once: a second call would create another full set of
    /// managers.
    /// </summary>
    public void Start()
    {
        Upgrades = Manager<UpgradeManager>();
        Upgrades.m_playerStats = PlayerStats;
        Currency = Manager<CurrencyManager>();
        Currency.m_currencies.Add(new CurrencyManager.LiveCurrency { m_currency = Money });
        Menu = Manager<SettingsMenu>();
        Recovery = Manager<RecoveryManager>();
        Recovery.m_recoveryConfig = RecoveryConfig;
        Attacks = Manager<AttackManager>();
        Areas = Manager<AreaManager>();
        Areas.m_currentArea = Area;
        Areas.m_areaNameStayText = Manager<Label>();
        BonusText = Manager<Label>();
        // Hidden at first, so that a test finding it active knows a bonus was shown.
        BonusText.GameObject.SetActive(false);
        if (WithTurns)
        {
            Turns = Manager<TurnTimeCycleManager>();
            Turns.m_config = TimeCycle;
            // Runs after the standard config is assigned, so a test can override that too, and
            // before the first frame.
            _configureTurns?.Invoke(Turns);
        }
        var assets = Assets();
        var effects = new FightEffects();
        Player = FighterBuilder.BuildPlayer(assets, Display("player", out PlayerBar, out PlayerHealthText), BonusText, Areas, effects);
        EnemyLevelText = Manager<Label>();
        Enemy = FighterBuilder.BuildEnemy(assets, Display("enemy", out EnemyBar, out _), EnemyLevelText, Areas, effects);
        Enemy.m_invertHealthBarFill = true;
        // Both fighters need their unlockables before Activate, since activation runs their
        // creation hooks.
        foreach (var fighter in new Entity[] { Player, Enemy }) Progression(fighter);
        FighterBuilder.Activate(Player, Enemy);
        // One frame has already passed when Start returns, so that first-frame work is done before
        // a test looks at the fight.
        Host.Step(Frame);
    }

    /// <summary>
    /// Puts the component alone on a new object named after its type. Start uses it for plain
    /// labels as well as for managers.
    /// </summary>
    private T Manager<T>() where T : Component, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    /// <summary>The test assets the scene's builders read, in place of the game's configuration.</summary>
    private AssetDatabase Assets()
    {
        var assets = new AssetDatabase();
        // The database names replace those given in the constructor. Fighter calls this method
        // again, which makes a new database over the same asset objects, so a late fighter shares
        // stats with the first ones.
        PlayerStats.name = "PlayerStats";
        EnemyStats.name = "EnemyStats";
        KnockedDown.name = "PlayerKnockdowns";
        foreach (var asset in new ConfigAsset[] { PlayerStats, EnemyStats, KnockedDown, Tuning }) assets.Add(asset);
        foreach (var cue in new[] { SpawnBell, KnockoutBell, HitRevive, PerfectBlockSound }) assets.Add(cue);
        return assets;
    }

    private static FighterBuilder.HealthDisplay Display(string name, out Image bar, out Label text)
    {
        bar = new GameObject(name + "_bar").AddComponent<Image>();
        text = new GameObject(name + "_health").AddComponent<Label>();
        return new FighterBuilder.HealthDisplay(bar, text);
    }

    /// <summary>What the scene's progression hands every fighter: the unlockables it checks.</summary>
    private void Progression(Entity fighter)
    {
        fighter.m_perfectBlockUnlockable = PerfectBlock;
        fighter.m_playerAutoRegen = AutoRegen;
    }

    /// <summary>A fighter of any kind built as the scene builds one, left inactive so a test can change it before its creation hook runs.</summary>
    public T Fighter<T>(string name, EntityStats stats, Vector3 at, out Image bar, out Label text) where T : Entity, new()
    {
        // Needs Areas, so Start must have run. The caller activates the fighter.
        var fighter = FighterBuilder.Build<T>(name, stats, at, facesLeft: false, Display(name, out bar, out text), Areas, Assets());
        Progression(fighter);
        // The attack positions are offsets from where the builder placed the sprite. With the
        // sprite resting at (0, 0, 0), the wind-up goes to (-0.5, 0, 0) and the strike to (1, 0,
        // 0); all differ from the rest position, so movement can be detected.
        var rest = fighter.m_spriteTransform!.LocalPosition;
        fighter.m_telegraphPullPosition = rest + new Vector3(-0.5f, 0, 0);
        fighter.m_telegraphHitPosition = rest + new Vector3(1, 0, 0);
        fighter.m_uppercutPullPosition = rest + new Vector3(0, -0.5f, 0);
        fighter.m_uppercutHitPosition = rest + new Vector3(0.5f, 1, 0);
        fighter.m_uppercutEndPosition = rest + new Vector3(6, 8, 0);
        return fighter;
    }

    public void RunFor(float seconds) => Host.RunFor(seconds, Frame);

    /// <summary>
    /// Returns false when the condition has not come true within maxSeconds, so callers must assert
    /// the result.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f) => Host.RunUntil(condition, maxSeconds, Frame);

    public void Dispose() => Host.Dispose();
}
