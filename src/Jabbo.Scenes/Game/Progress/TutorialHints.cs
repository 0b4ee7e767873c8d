using Jabbo.Engine;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>
/// The first-fight hints as one group: they step aside while the game is paused, so no hint shows through or
/// beside a card, and the knockdown that hides the group hides them all.
/// </summary>
public sealed class TutorialHints : Component
{
    public CanvasGroup? m_group;

    protected override void Update()
    {
        if (m_group != null) m_group.Alpha = SettingsMenu.Instance is { IsPaused: true } ? 0f : 1f;
    }
}
