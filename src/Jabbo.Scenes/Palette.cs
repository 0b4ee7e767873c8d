/*
 * Forwards each colour and font name to a field of one Theme asset, looked up again through the
 * current GameHost on every read, so no value is kept here and a read needs a host whose content
 * holds that asset.
 */
using Jabbo.Common;
using Jabbo.Engine;
using Jabbo.Scenes.Game;

namespace Jabbo.Scenes;

/// <summary>The colours and font of the game's theme, read from the host's content wherever a screen is built.</summary>
internal static class Palette
{
    public const string ThemeName = "Theme";

    /// <summary>
    /// The property shares its type's name: Get&lt;Theme&gt; means the type, while Theme.m_ink
    /// below goes through this property and repeats the lookup.
    /// </summary>
    private static Theme Theme => GameContent.Of(GameHost.Current).Get<Theme>(ThemeName);

    public static string FontFamily => Theme.m_fontFamily;
    public static string DisplayFontFamily => Theme.m_displayFontFamily;
    public static Color Ink => Theme.m_ink;
    public static Color Panel => Theme.m_panel;
    public static Color Card => Theme.m_card;
    public static Color Gold => Theme.m_gold;
    public static Color Dim => Theme.m_dim;
    public static Color Text => Theme.m_text;
    public static Color Muted => Theme.m_muted;
    public static Color Button => Theme.m_button;
    public static Color Confirm => Theme.m_confirm;
    public static Color Accent => Theme.m_accent;
    public static Color Danger => Theme.m_danger;
    public static Color BarBack => Theme.m_barBack;
    /// <summary>
    /// SettingsSwitch paints its track with this while a setting is inactive and with Confirm while
    /// it is active, so the two need to stay distinct.
    /// </summary>
    public static Color SwitchOff => Theme.m_switchOff;
    public static Color Unavailable => Theme.m_unavailable;
    public static Color PlayerHealth => Theme.m_playerHealth;
    public static Color Heal => Theme.m_heal;
    public static Color Damage => Theme.m_damage;
    public static Color Defense => Theme.m_defense;
    public static Color Hit => Theme.m_hit;
}
