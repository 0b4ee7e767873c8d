using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.UI;
using Jabbo.Engine.Text;

namespace Jabbo.Scenes.Game;

/// <summary>
/// The knocked-down dialogue follows its get-up gauge: once a count-out hides the gauge, the panel shrinks to its
/// title and says so, instead of standing there half empty above the restart button.
/// </summary>
public sealed class CountOutDialogue : Component
{
    public static string DownTitle => ScreenTexts.Get("Game/KnockedDown");
    public static string OutTitle => ScreenTexts.Get("Game/CountedOut");
    public const float TitleOnlyHeight = 100f;

    public GameObject? m_gauge;
    public Label? m_title;
    public float m_fullHeight;

    private bool? _gaugeShown;

    protected override void OnEnable() => _gaugeShown = null;

    protected override void LateUpdate()
    {
        var shown = m_gauge is { ActiveSelf: true };
        if (shown == _gaugeShown) return;
        _gaugeShown = shown;
        if (m_title != null) m_title.Text = shown ? DownTitle : OutTitle;
        RectTransform.Of(GameObject).SetSizeWithCurrentAnchors(RectAxis.Vertical, shown ? m_fullHeight : TitleOnlyHeight);
    }
}
