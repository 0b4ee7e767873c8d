using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Game;

/// <summary>The keyboard hint under the fight: shown when the scene opens, faded out after a while.</summary>
public sealed class ControlsHint : Component
{
    public static string Text => ScreenTexts.Get("Game/ControlsHint");

    public float m_showSeconds = 14f;
    public float m_fadeSeconds = 1.5f;
    public CanvasGroup? m_group;

    private float _time;

    protected override void Update()
    {
        // Real time, so a pause or slow motion does not keep the hint up.
        _time += Time.UnscaledDeltaTime;
        var fade = Math.Clamp((_time - m_showSeconds) / m_fadeSeconds, 0f, 1f);
        if (m_group != null) m_group.Alpha = 1f - fade;
        if (fade >= 1f) GameObject.SetActive(false);
    }
}
