using System.Collections;
using Jabbo.Common;
using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Audio;

/// <summary>
/// Plays or stops a sound when its object is created, destroyed, enabled or disabled, when a button on it is
/// clicked, or every so often. Plays run as routines on a runner (the audio manager or the music player), so a
/// delayed play outlives the trigger being disabled, and is then dropped.
/// </summary>
public abstract class SoundTrigger : Component
{
    /// <summary>What makes the trigger play or stop.</summary>
    public enum Event { None = 0, Start = 1, Destroy = 2, ButtonClick = 3, Enable = 4, Disable = 5, Update = 8 }

    public Event m_playEvent;
    public Event m_stopEvent;
    public bool m_destroyObjectOnPlay;
    /// <summary>The first play request is counted but makes no sound.</summary>
    public bool m_ignoreFirst;
    public RangedFloat m_updatePlayInterval;
    public float m_startDelay;
    protected Component? m_routineRunner;
    private Button? m_button;
    private int m_playCount;
    private RoutineHandle? m_playRoutine;
    private float m_playIntervalTimer;

    public int PlayCount => m_playCount;

    protected override void Awake()
    {
        if (m_playEvent == Event.Update) m_playIntervalTimer = m_updatePlayInterval.GetRandomValue();
    }

    protected override void OnEnable() => On(Event.Enable);

    protected override void OnDisable() => On(Event.Disable);

    protected override void Start()
    {
        On(Event.Start);
        if (m_playEvent != Event.ButtonClick && m_stopEvent != Event.ButtonClick) return;
        m_button = GetComponent<Button>();
        if (m_button == null) return;
        if (m_playEvent == Event.ButtonClick) m_button.Clicked += Play;
        if (m_stopEvent == Event.ButtonClick) m_button.Clicked += Stop;
    }

    protected override void OnDestroy()
    {
        On(Event.Destroy);
        if (m_button != null)
        {
            m_button.Clicked -= Play;
            m_button.Clicked -= Stop;
        }
        if (m_playRoutine != null && m_routineRunner is { IsAlive: true }) m_routineRunner.StopRoutine(m_playRoutine);
    }

    protected override void Update()
    {
        if (m_playEvent != Event.Update) return;
        if (m_playIntervalTimer > 0f)
        {
            m_playIntervalTimer -= Time.DeltaTime;
            return;
        }
        Play();
        m_playIntervalTimer = m_updatePlayInterval.GetRandomValue();
    }

    public virtual void Play()
    {
        if (m_routineRunner is { IsAlive: true } runner) m_playRoutine = runner.StartRoutine(PlayRoutine());
    }

    protected abstract void PlayInternal();

    public abstract void Stop();

    private void On(Event happened)
    {
        if (m_playEvent == happened) Play();
        if (m_stopEvent == happened) Stop();
    }

    // Only a delayed play checks that the trigger is still active: a play without delay asked by the trigger's
    // own disable or destroy event would otherwise never be heard.
    private IEnumerator PlayRoutine()
    {
        if (m_startDelay > 0f)
        {
            yield return new WaitForSeconds(m_startDelay);
            if (!IsActiveAndEnabled) yield break;
        }
        if (!m_ignoreFirst || m_playCount > 0) PlayInternal();
        m_playRoutine = null;
        m_playCount++;
        if (m_destroyObjectOnPlay) GameObject.Destroy(GameObject);
    }
}
