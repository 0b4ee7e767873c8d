using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Inbox;
using Jabbo.Progression;

namespace Jabbo.Scenes.Inbox;

/// <summary>
/// The game's cross-promotion moment: when the enemy respawns after a knockout that took the fight into a new area,
/// the "new_area" placement may show its page (its conditions and cooldown decide).
/// </summary>
public sealed class NewAreaPlacement : Component
{
    public const string PlacementId = "new_area";

    public AreaManager? m_areas;

    private string? _area;

    protected override void Start()
    {
        _area = m_areas?.m_currentArea?.m_areaID;
        Enemy.OnEnemySpawnned += OnEnemySpawnned;
    }

    protected override void OnDestroy() => Enemy.OnEnemySpawnned -= OnEnemySpawnned;

    private void OnEnemySpawnned()
    {
        var area = m_areas?.m_currentArea?.m_areaID;
        if (area == _area) return;
        _area = area;
        NetworkEffectsManager.Instance?.TryShowInterstitial(PlacementId);
    }
}
