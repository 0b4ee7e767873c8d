/*
 * Plays a cue at its own position when the static popup event is raised for its assigned display,
 * listening only while enabled.
 */
using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>Plays the unlock sound when its announcement comes up.</summary>
public sealed class UnlockChime : Component
{
    public SkillUnlockDisplay? m_display;
    public SoundCue? m_sound;

    protected override void OnEnable() => SkillUnlockDisplay.OnPopupActivated += OnPopupActivated;

    protected override void OnDisable() => SkillUnlockDisplay.OnPopupActivated -= OnPopupActivated;

    private void OnPopupActivated(SkillUnlockDisplay display)
    {
        // Displays share one static event, so the others are filtered out here.
        if (ReferenceEquals(display, m_display)) m_sound?.Play(AudioManager.Instance, Transform.Position);
    }
}
