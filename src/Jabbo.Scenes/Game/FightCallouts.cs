using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Engine;

namespace Jabbo.Scenes.Game;

/// <summary>
/// The fight's timing cues: a mark over the enemy for as long as each wind-up lasts, so a guard can be timed to it,
/// and "PERFECT!" with its own sound on every perfect block.
/// </summary>
public sealed class FightCallouts : Component
{
    public const float PerfectSeconds = 0.9f;

    public PopCallout? m_windUpMark;
    public PopCallout? m_perfect;
    public SoundCue? m_perfectSound;

    protected override void OnEnable()
    {
        Enemy.WindUpStarted += OnWindUp;
        Player.PerfectBlocked += OnPerfectBlock;
    }

    protected override void OnDisable()
    {
        Enemy.WindUpStarted -= OnWindUp;
        Player.PerfectBlocked -= OnPerfectBlock;
    }

    private void OnWindUp(float secondsToBlow) => m_windUpMark?.Show(secondsToBlow);

    private void OnPerfectBlock()
    {
        m_perfect?.Show(PerfectSeconds);
        m_perfectSound?.Play(AudioManager.Instance, Transform.Position);
    }
}
