using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Effects;
using Jabbo.Engine.Settings;
using Jabbo.Progression;

namespace Jabbo.Combat;

/// <summary>
/// Owns the knockout recovery that the rest of the fight consults through <see cref="RecoveryActive"/>: the
/// knocked-down screen, the mood of a knockdown (mix, particles, background, the enemy in black) and keeping a
/// recovery across a restart of the game. Getting up is the <see cref="RecoveryCounter"/>'s business.
/// </summary>
public class RecoveryManager : Component
{
    public const int DefaultPlayerHealMultiplierOnKill = 2;
    public const string RecoveryActiveStorage = "RecoveryActive";
    public const string RecoveryTimeStorage = "RecoveryTime";

    private static readonly HostLocal<bool> s_recoveryActive = new();
    private static readonly HostLocal<Action> s_onPlayerRecovered = new();
    private static readonly HostLocal<Action> s_onPlayerRecoveryStarted = new();

    public PlayerRecoveryConfig? m_recoveryConfig;
    public GameObject? m_recoveryUI;
    public AreaManager? m_areaManager;
    public GameObject? m_recoveryButton;
    public GameObject? m_recoveryDialogue;
    public int m_playerHealMultiplierOnKill = DefaultPlayerHealMultiplierOnKill;
    public float m_recoveryTimeRemaining;
    public ParticleSystem? m_playerInRecoveryParticleSystem;
    public SpriteRenderer? m_playerInRecoveryBackground;
    public AudioMixerSnapshot? PlayerFighting;
    public AudioMixerSnapshot? PlayerKnockedDown;
    public SoundCue? SFXRevive;
    public GameObject? m_koVisual;
    public GameObject? tutorialAttack;
    public GameObject? tutorialDefend;
    /// <summary>The current area's revive cheer, set whenever an area is applied; none when the area has none.</summary>
    public SoundCue? SFXRevive_cheer;

    public static RecoveryManager? Instance => HostSingleton<RecoveryManager>.Instance;

    /// <summary>A knockout recovery is running.</summary>
    public static bool RecoveryActive
    {
        get => s_recoveryActive.Value;
        private set => s_recoveryActive.Value = value;
    }

    public static event Action? OnPlayerRecovered
    {
        add => s_onPlayerRecovered.Update(h => h + value);
        remove => s_onPlayerRecovered.Update(h => h - value);
    }

    public static event Action? OnPlayerRecoveryStarted
    {
        add => s_onPlayerRecoveryStarted.Update(h => h + value);
        remove => s_onPlayerRecoveryStarted.Update(h => h - value);
    }

    private static RecoveryCounter? Counter => RecoveryCounter.Instance;

    /// <summary>A recovery stored by an earlier run comes back at once, on the knocked-down screen.</summary>
    protected override void Start()
    {
        HostSingleton<RecoveryManager>.Register(this);
        RecoveryActive = StoredSettings.GetInt(RecoveryActiveStorage, 0) == 1;
        if (!RecoveryActive) return;
        m_playerInRecoveryParticleSystem?.Play();
        m_playerInRecoveryBackground?.GameObject.SetActive(true);
        Enemy.Instance?.SetEnemyFillColor(Color.White);
        ResumeStoredRecovery();
    }

    protected override void Update()
    {
        if (RecoveryActive) m_recoveryTimeRemaining -= Time.DeltaTime;
    }

    protected override void OnDisable() => KeepRecoveryTime();

    protected override void OnDestroy() => KeepRecoveryTime();

    protected override void OnApplicationQuit() => m_playerInRecoveryParticleSystem?.Stop();

    /// <summary>-1 starts a fresh recovery (ignored while one runs); any other value resumes one with that much time left.</summary>
    public void StartRecovery(int remainingTime)
    {
        if (remainingTime != -1)
        {
            m_recoveryTimeRemaining = remainingTime;
            ToggleRecoveryUI(true);
            return;
        }
        if (RecoveryActive) return;
        m_recoveryTimeRemaining = m_recoveryConfig?.m_overallRecoveryTime ?? 0;
        RecoveryActive = true;
        StoredSettings.SetInt(RecoveryActiveStorage, 1);
        ToggleRecoveryUI(true);
        Notification.Raise(s_onPlayerRecoveryStarted.Value, "OnPlayerRecoveryStarted");
        PlayerKnockedDown?.TransitionTo(0.2f);
        m_playerInRecoveryParticleSystem?.Play();
        m_playerInRecoveryBackground?.GameObject.SetActive(true);
        Enemy.Instance?.SetEnemyFillColor(Color.Black);
    }

    public void EndRecovery()
    {
        RecoveryActive = false;
        StoredSettings.SetInt(RecoveryActiveStorage, 0);
        ToggleRecoveryUI(false);
        Notification.Raise(s_onPlayerRecovered.Value, "OnPlayerRecovered");
        Player.Instance?.SaveCurrentHealth();
        m_playerInRecoveryParticleSystem?.Stop(clear: true);
        m_playerInRecoveryBackground?.GameObject.SetActive(false);
        Enemy.Instance?.SetEnemyFillColor(Color.White);
        PlayerFighting?.TransitionTo(0.5f);
        SFXRevive?.Play(AudioManager.Instance, Transform.Position);
        SFXRevive_cheer?.Play(AudioManager.Instance, Transform.Position);
        m_koVisual?.SetActive(false);
    }

    public void SpeedUpRecovery(RecoverySource source)
    {
        if (source is < RecoverySource.Attack or > RecoverySource.Kill)
            throw new ArgumentOutOfRangeException(nameof(source), source, "unknown recovery source");
        if (m_recoveryConfig is not { } config) return;
        m_recoveryTimeRemaining -= source switch
        {
            RecoverySource.Attack => config.m_timeRecoveredOnAttack,
            RecoverySource.Block => config.m_timeRecoveredOnBlock,
            _ => config.m_timeRecoveredOnKill,
        };
    }

    public void ToggleRecoveryUI(bool isOn)
    {
        m_recoveryDialogue?.SetActive(isOn);
        m_recoveryUI?.SetActive(isOn);
        m_recoveryButton?.SetActive(false);
        if (!isOn) return;
        tutorialAttack?.SetActive(false);
        tutorialDefend?.SetActive(false);
        var counter = Counter;
        counter?.m_visual?.SetActive(true);
        m_areaManager?.m_areaNameStayText?.GameObject.SetActive(false);
        counter?.PlayHeartBeat();
    }

    /// <summary>Restores a recovery stored by an earlier run; no caller in the game uses it.</summary>
    public void RestartRecoveryAfterRestart()
    {
        if (!RecoveryActive) return;
        m_playerInRecoveryParticleSystem?.Play();
        ResumeStoredRecovery();
    }

    // Any stored time, -1 included, is a recovery to resume: read as a fresh start it would be ignored, since
    // one already runs, and leave a dead player with no screen to get up from.
    private void ResumeStoredRecovery()
    {
        m_recoveryTimeRemaining = StoredSettings.GetInt(RecoveryTimeStorage, 0);
        ToggleRecoveryUI(true);
    }

    public void UpdateRecoveryUI() { }

    private void KeepRecoveryTime()
    {
        if (!RecoveryActive) return;
        StoredSettings.SetInt(RecoveryTimeStorage, (int)MathF.Ceiling(m_recoveryTimeRemaining));
        m_playerInRecoveryParticleSystem?.Stop();
    }

}
