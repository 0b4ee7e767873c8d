using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Engine.Text;

namespace Jabbo.Progression;

/// <summary>
/// Puts the current area on stage. Holds for now what the fight consults: the current area, its area-name label
/// and its knockout cheer; applying areas, moving between them and the checkpoint come with the areas feature.
/// </summary>
public class AreaManager : Component
{
    public Label? m_areaNameStayText;
    public AreaConfig? m_currentArea;

    public void PlayKnockoutCheer()
    {
        if (m_currentArea?.m_knockoutCheer is { } cheer) cheer.Play(AudioManager.Instance, Transform.Position);
    }

    /// <summary>Offers the account feedback popup at set enemy levels; the popup comes with the account screens, so no level offers it yet.</summary>
    public void QLPlusFeedbackPopup(int level) { }
}
