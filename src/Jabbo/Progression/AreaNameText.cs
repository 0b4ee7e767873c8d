using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Text;

namespace Jabbo.Progression;

/// <summary>The restart control's caption: "Restart" and the current area's name.</summary>
public class AreaNameText : Component
{
    public Label? m_areaNameText;
    public AreaManager? m_localAreaManager;

    protected override void Start() => ShowAreaName();

    /// <summary>Also on every showing, so a caption shown again after an area change names the new area.</summary>
    protected override void OnEnable() => ShowAreaName();

    private void ShowAreaName()
    {
        if (m_areaNameText != null) ScreenTexts.Apply(m_areaNameText, "Game/Restart_Area", m_localAreaManager?.m_currentArea?.LocalizedName ?? "");
    }
}
