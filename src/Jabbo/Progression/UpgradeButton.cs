using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Text;

namespace Jabbo.Progression;

/// <summary>The purchase button of one stat: shows its level and price and buys a level when clicked.</summary>
public sealed class UpgradeButton : Component
{
    public Label? m_levelText;
    public Label? m_costText;
    public ScaleableStat? m_scaleableStat;
    private UpgradeManager? _upgrades;

    protected override void Start() => _upgrades = HostSingleton<UpgradeManager>.Require(this);

    protected override void OnEnable()
    {
        UpgradeManager.m_upgradesReset += UpdateText;
        UpdateText();
    }

    protected override void OnDisable() => UpgradeManager.m_upgradesReset -= UpdateText;

    public void UpdateText()
    {
        if (m_scaleableStat != null) UpgradeVisual.ShowStat(m_scaleableStat, m_levelText, m_costText);
    }

    /// <summary>Bound to the button's click.</summary>
    public void Upgrade()
    {
        if (m_scaleableStat == null) return;
        _upgrades?.Upgrade(m_scaleableStat);
        UpdateText();
    }
}
