using System.Globalization;
using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Effects;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Combat;

/// <summary>
/// The get-up on the knocked-down screen: taps fill a gauge that drains, a count of eleven seconds runs, and a full
/// gauge gets the player up with part of its health. Each further get-up without a count-out is harder and keeps
/// less health; the fifth sends the enemy back to the area's checkpoint instead. Runs while the screen is shown.
/// </summary>
public class RecoveryCounter : Component
{
    /// <summary>Whole seconds of the count; just past the last one the player is counted out.</summary>
    public const int CountSeconds = 11;
    private const int DrainAfterCountOut = 5;

    public GameObject? m_visual;
    public Image? m_fillAmount;
    public int m_pointsToReach;
    public int m_pointDecreaseOverTime;
    public float m_timer;
    public int m_recoveryTimeSpan;
    public KnockdownConfig first = new();
    public KnockdownConfig second = new();
    public KnockdownConfig third = new();
    public float m_currentPoint;
    public int recoveredTimes;
    public GameObject? m_recoveryButton;
    public Transform? m_counterParent;
    public Label? m_counterChild;
    public AreaManager? m_areaManager;
    public GameObject? timer;
    public Sprite? m_getup1;
    public Sprite? m_getup2;
    public EntitySpriteHandler? m_entitySpriteHandler;
    public ParticleSystem? m_backUpEffect;
    public SoundCue? m_getUpCheer;
    public ISound? m_Heartbeat;
    public SoundPlaybackContext? m_playbackContext;
    public bool isPlayingHeartbeat;

    private GameObject? _lastNumber;

    /// <summary>The first counter created.</summary>
    public static RecoveryCounter? Instance => HostSingleton<RecoveryCounter>.Instance;

    public float CurrentPoint
    {
        get => m_currentPoint;
        set => m_currentPoint = MathF.Max(0f, value);
    }

    protected override void Awake()
    {
        if (HostSingleton<RecoveryCounter>.Registered == null) HostSingleton<RecoveryCounter>.Register(this);
    }

    protected override void OnEnable()
    {
        m_visual?.SetActive(true);
        ShowAreaName(false);
    }

    protected override void Start()
    {
        m_visual?.SetActive(true);
        m_pointsToReach = first.m_knockdownPointsToReach;
        ShowAreaName(false);
        recoveredTimes = 0;
    }

    /// <summary>The count starts again whenever the screen opens again.</summary>
    protected override void OnDisable() => m_timer = 0;

    protected override void OnDestroy() => StopHeartBeat();

    protected override void Update()
    {
        m_timer += Time.DeltaTime;
        UpdateTimerText();
        CurrentPoint = m_currentPoint - Time.DeltaTime * m_pointDecreaseOverTime;
        var fill = m_pointsToReach > 0 ? m_currentPoint / m_pointsToReach : 0f;
        if (m_fillAmount != null) m_fillAmount.FillAmount = fill;
        if (fill is > 0.3f and <= 0.59f) m_entitySpriteHandler?.SetAttackSprite(m_getup1);
        else if (fill >= 0.6f) m_entitySpriteHandler?.SetAttackSprite(m_getup2);
        if (m_pointsToReach > 0 && m_currentPoint >= m_pointsToReach)
        {
            m_currentPoint = 0;
            ResetPlayer();
        }
    }

    /// <summary>A tap on the knocked-down screen, worth the tap target's authored amount.</summary>
    public void OnPlayerAttacked(int val) => CurrentPoint = m_currentPoint + val;

    public void UpdateTimerText()
    {
        var s = (int)MathF.Ceiling(m_timer);
        _lastNumber = null;
        if (s != m_recoveryTimeSpan && m_recoveryTimeSpan is > 0 and <= CountSeconds) _lastNumber = PopNumber(m_recoveryTimeSpan);
        m_recoveryTimeSpan = s;
        if (s <= CountSeconds) return;

        recoveredTimes = 0;
        m_currentPoint = 0;
        m_pointsToReach = first.m_knockdownPointsToReach;
        if (m_recoveryButton is { ActiveSelf: true }) return;
        m_recoveryButton?.SetActive(true);
        if (_lastNumber != null) GameObject.Destroy(_lastNumber);
        m_recoveryTimeSpan = 0;
        RecoveryManager.Instance?.m_koVisual?.SetActive(true);
        m_pointDecreaseOverTime = DrainAfterCountOut;
        m_visual?.SetActive(false);
        ShowAreaName(true);
        StopHeartBeat();
    }

    /// <summary>The get-up: health kept and the next knockdown's difficulty follow how many get-ups came before.</summary>
    public void ResetPlayer()
    {
        RecoveryManager.Instance?.EndRecovery();
        if (timer != null)
        {
            GameObject.Destroy(timer);
            timer = null;
        }
        m_recoveryTimeSpan = 0;

        var player = Player.Instance;
        switch (recoveredTimes)
        {
            case 0: GetUp(player, first.m_healthToGiveBack, second.m_knockdownPointsToReach, second.m_decreasePointOverTime); break;
            case 1: GetUp(player, second.m_healthToGiveBack, third.m_knockdownPointsToReach, third.m_decreasePointOverTime); break;
            case 2: GetUp(player, third.m_healthToGiveBack, 2 * third.m_knockdownPointsToReach, 2 * third.m_decreasePointOverTime); break;
            case 3: GetUp(player, 0.05f, 4 * third.m_knockdownPointsToReach, 4 * third.m_decreasePointOverTime); break;
            default:
                m_areaManager?.ResetAreaOnRevive();
                RecoveryManager.Instance?.m_koVisual?.SetActive(true);
                break;
        }

        StopHeartBeat();
        m_currentPoint = 0;
        m_timer = 0;
        recoveredTimes++;
        m_backUpEffect?.Play();
        m_getUpCheer?.Play(AudioManager.Instance, Transform.Position);
        ShowAreaName(true);
    }

    /// <summary>
    /// The recovery button after a count-out ("Restart" and the area's name): the player gets up at full health and
    /// the area starts again from its checkpoint, as after the last allowed get-up.
    /// </summary>
    public void RestartAfterCountOut()
    {
        if (!RecoveryManager.RecoveryActive) return;
        RecoveryManager.Instance?.EndRecovery();
        m_areaManager?.ResetAreaOnRevive();
        m_recoveryButton?.SetActive(false);
        StopHeartBeat();
        m_currentPoint = 0;
        m_timer = 0;
        m_recoveryTimeSpan = 0;
        m_backUpEffect?.Play();
        m_getUpCheer?.Play(AudioManager.Instance, Transform.Position);
        ShowAreaName(true);
    }

    public void PlayHeartBeat()
    {
        if (isPlayingHeartbeat) return;
        m_playbackContext = m_Heartbeat?.Play(AudioManager.Instance, Transform.Position);
        isPlayingHeartbeat = true;
    }

    public void StopHeartBeat()
    {
        if (!isPlayingHeartbeat) return;
        m_playbackContext?.StopPlayback();
        m_playbackContext = null;
        isPlayingHeartbeat = false;
    }

    private void GetUp(Player? player, float healthKept, int nextPoints, int nextDrain)
    {
        if (player != null)
        {
            player.ResetAfterKO(healthKept);
            // What the get-up kept is what a restart finds, not the full health of the reset before it.
            player.SaveCurrentHealth();
        }
        m_pointsToReach = nextPoints;
        m_pointDecreaseOverTime = nextDrain;
    }

    private GameObject? PopNumber(int number)
    {
        if (m_counterChild == null) return null;
        var copy = GameObject.Instantiate(m_counterChild, m_counterParent);
        copy.Text = number.ToString(CultureInfo.InvariantCulture);
        copy.GameObject.SetActive(true);
        return copy.GameObject;
    }

    private void ShowAreaName(bool visible) => m_areaManager?.m_areaNameStayText?.GameObject.SetActive(visible);
}
