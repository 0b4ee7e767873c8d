using Jabbo.Engine;
using Jabbo.Engine.Assets;

namespace Jabbo.Common;

/// <summary>The game's one look: the colours every screen draws with and the font family of its text.</summary>
public class Theme : ConfigAsset
{
    public string m_fontFamily = "";
    /// <summary>The family of titles, numbers and buttons; body text keeps <see cref="m_fontFamily"/>.</summary>
    public string m_displayFontFamily = "";
    public Color m_ink;
    public Color m_panel;
    public Color m_card;
    public Color m_gold;
    public Color m_dim;
    public Color m_text;
    public Color m_muted;
    public Color m_button;
    public Color m_confirm;
    public Color m_accent;
    public Color m_danger;
    public Color m_barBack;
    public Color m_switchOff;
    public Color m_unavailable;
    public Color m_playerHealth;
    public Color m_heal;
    public Color m_damage;
    public Color m_defense;
    public Color m_hit;
}
