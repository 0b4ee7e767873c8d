using System.Globalization;
using Jabbo.Account.Screens;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Text;

namespace Jabbo.Progression;

/// <summary>
/// The purchase button of one stat: shows its level, its price and what the next level gives, and buys a level when
/// clicked. A stat whose next level would change nothing shows MAX instead of a price.
/// </summary>
public sealed class UpgradeButton : Component
{
    public const string MaxTerm = "Game/Upgrade_Max";

    public Label? m_levelText;
    public Label? m_costText;
    public ScaleableStat? m_scaleableStat;
    /// <summary>What the next level gives: <see cref="m_gainFormat"/> filled with the change of the stat's value.</summary>
    public Label? m_gainText;
    public string m_gainFormat = "+{0}";
    /// <summary>Shown instead while the stat is at level 1, when its first level starts something new.</summary>
    public string? m_firstLevelGain;
    /// <summary>The price's coin, hidden at MAX.</summary>
    public GameObject? m_costIcon;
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
        if (m_scaleableStat is not { } stat) return;
        UpgradeVisual.ShowStat(stat, m_levelText, m_costText);
        var max = !UpgradeManager.NextLevelChangesSomething(stat);
        if (m_costText != null)
        {
            if (max) ScreenTexts.Apply(m_costText, MaxTerm);
            else m_costText.RightToLeft = false;
        }
        m_costIcon?.SetActive(!max);
        if (m_gainText != null) m_gainText.Text = max ? "" : NextLevelGain(stat);
    }

    private string NextLevelGain(ScaleableStat stat)
    {
        var level = stat.GetSavedLevel();
        if (level <= 1 && m_firstLevelGain != null) return m_firstLevelGain;
        var change = MathF.Abs(stat.GetFloatValue(level + 1) - stat.GetFloatValue(level));
        return string.Format(CultureInfo.InvariantCulture, m_gainFormat, change.ToString("0.##", CultureInfo.InvariantCulture));
    }

    /// <summary>Bound to the button's click.</summary>
    public void Upgrade()
    {
        if (m_scaleableStat == null) return;
        _upgrades?.Upgrade(m_scaleableStat);
        UpdateText();
    }
}
