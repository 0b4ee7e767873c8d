using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Combat;

/// <summary>The knocked-down screen's tap area: every press is a punch thrown from the floor that fills the get-up gauge.</summary>
public class RecoveryTapTarget : Component, IPointerDownHandler
{
    /// <summary>Gauge points one tap is worth.</summary>
    public int m_pointsPerTap = 1;

    private RecoveryCounter? _counter;
    private Player? _player;

    // The tap area lies on the knocked-down screen, so it starts when the screen first shows, with its counter awake.
    protected override void Start()
    {
        _counter = HostSingleton<RecoveryCounter>.Require(this);
        _player = HostSingleton<Player>.Require(this);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!RecoveryManager.RecoveryActive || GamePause.IsPaused) return;
        _counter?.OnPlayerAttacked(m_pointsPerTap);
        _player?.SpeedUpRecovery();
    }
}
