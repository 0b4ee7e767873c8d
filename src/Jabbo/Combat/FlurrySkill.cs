using Jabbo.Audio;
using Jabbo.Common;

namespace Jabbo.Combat;

/// <summary>
/// The flurry skill, consulted through <see cref="IsActive"/>. Holds for now the flag and the punch cue the player's
/// hits play; the gauge, unlocking and switching the flurry on and off come with the flurry feature.
/// </summary>
public class FlurrySkill : SceneSingleton<FlurrySkill>
{
    public SoundCue? m_flurryPunches;

    /// <summary>The flurry is on.</summary>
    public bool IsActive { get; private set; }

    public SoundCue? M_FlurryPunches => m_flurryPunches;
}
