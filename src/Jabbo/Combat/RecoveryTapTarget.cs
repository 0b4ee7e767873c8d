using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Combat;

/// <summary>The knocked-down screen's tap area: every press is a punch thrown from the floor that fills the get-up gauge.</summary>
public class RecoveryTapTarget : Component, IPointerDownHandler
{
    /// <summary>Gauge points one tap is worth.</summary>
    public int m_pointsPerTap = 1;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!RecoveryManager.RecoveryActive || GamePause.IsPaused) return;
        RecoveryCounter.Instance?.OnPlayerAttacked(m_pointsPerTap);
        Player.Instance?.SpeedUpRecovery();
    }
}
