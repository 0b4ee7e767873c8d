using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Game;

/// <summary>
/// Makes an upgrade card say at a glance whether it can be bought: a gold frame while its button takes a tap, the
/// whole card faded while it does not (too dear, or at MAX). Follows the button, which the upgrade manager enables.
/// </summary>
public sealed class UpgradeAffordance : Component
{
    public const float FadedAlpha = 0.5f;

    public Button? m_button;
    public GameObject? m_frame;
    public CanvasGroup? m_group;
    private bool? _shown;

    protected override void LateUpdate()
    {
        if (m_button == null) return;
        var buyable = m_button.Interactable;
        if (_shown == buyable) return;
        _shown = buyable;
        m_frame?.SetActive(buyable);
        if (m_group != null) m_group.Alpha = buyable ? 1f : FadedAlpha;
    }
}
