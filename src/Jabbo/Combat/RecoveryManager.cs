using Jabbo.Engine;

namespace Jabbo.Combat;

/// <summary>
/// Owns the knockout recovery that the rest of the fight consults through <see cref="RecoveryActive"/>. Holds for now
/// the flag, the countdown and its shortening, and the start and end notifications; the knocked-down screen, the
/// get-up counter, the mood changes and keeping a recovery across restarts come with the recovery feature.
/// </summary>
public class RecoveryManager : Component
{
    public const int DefaultPlayerHealMultiplierOnKill = 2;
    private static readonly HostLocal<RecoveryManager> s_instance = new();
    private static readonly HostLocal<bool> s_recoveryActive = new();
    private static readonly HostLocal<Action> s_onPlayerRecovered = new();
    private static readonly HostLocal<Action> s_onPlayerRecoveryStarted = new();

    public PlayerRecoveryConfig? m_recoveryConfig;
    public int m_playerHealMultiplierOnKill = DefaultPlayerHealMultiplierOnKill;
    public float m_recoveryTimeRemaining;
    /// <summary>The current area's revive cheer, set whenever an area is applied; none when the area has none.</summary>
    public Jabbo.Audio.SoundCue? SFXRevive_cheer;

    public static RecoveryManager? Instance => s_instance.Value;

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

    protected override void Start() => s_instance.Value = this;

    protected override void Update()
    {
        if (RecoveryActive) m_recoveryTimeRemaining -= Time.DeltaTime;
    }

    /// <summary>-1 starts a fresh recovery (ignored while one runs); any other value resumes one with that much time left.</summary>
    public void StartRecovery(int remainingTime)
    {
        if (remainingTime != -1)
        {
            m_recoveryTimeRemaining = remainingTime;
            return;
        }
        if (RecoveryActive) return;
        m_recoveryTimeRemaining = m_recoveryConfig?.m_overallRecoveryTime ?? 0;
        RecoveryActive = true;
        s_onPlayerRecoveryStarted.Value?.Invoke();
    }

    public void EndRecovery()
    {
        RecoveryActive = false;
        s_onPlayerRecovered.Value?.Invoke();
        Player.Instance?.SaveCurrentHealth();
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
}
