using System.Globalization;
using Jabbo.Combat;
using Jabbo.Engine.Text;
using Jabbo.Account.Screens;

namespace Jabbo.Progression;

/// <summary>A level label and a price label showing one upgradeable stat.</summary>
[Serializable]
public sealed class UpgradeVisual
{
    public Label? m_levelText;
    public Label? m_costText;

    public void UpdateVisuals(ScaleableStat stat) => ShowStat(stat, m_levelText, m_costText);

    /// <summary>"Level {n}" and the next price as plain digits, into whichever labels there are.</summary>
    internal static void ShowStat(ScaleableStat stat, Label? levelText, Label? costText)
    {
        if (levelText != null) ScreenTexts.Apply(levelText, "Game/Upgrade_Level", stat.GetSavedLevel());
        if (costText != null) costText.Text = stat.GetCostFromSavedLevel().ToString(CultureInfo.InvariantCulture);
    }
}
