using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game;

/// <summary>
/// Points at the upgrades while money piles up unspent: once the balance would buy the cheapest upgrade several
/// times over, a hint over the upgrade panel says so, until the money is spent. A player who never upgrades is stuck
/// at the first wall; this tells them why.
/// </summary>
public sealed class UpgradeNudge : Component
{
    public float m_pileFactor = 3;
    public GameObject? m_hint;
    public CurrencyConfig? m_money;
    public ScaleableStat[] m_stats = [];
    /// <summary>The key legend under the fight, which shares the hint's place: the hint waits while it shows.</summary>
    public GameObject? m_yieldTo;

    protected override void Update()
    {
        if (m_hint == null || m_money == null) return;
        var show = SettingsMenu.Instance is not { IsPaused: true } && m_yieldTo is not { ActiveInHierarchy: true }
                   && m_money.GetSavedCurrency() >= m_pileFactor * CheapestPrice();
        if (m_hint.ActiveSelf != show) m_hint.SetActive(show);
    }

    private float CheapestPrice()
    {
        var cheapest = float.PositiveInfinity;
        foreach (var stat in m_stats)
        {
            if (UpgradeManager.NextLevelChangesSomething(stat)) cheapest = Math.Min(cheapest, stat.GetCostFromSavedLevel());
        }
        return cheapest;
    }
}
