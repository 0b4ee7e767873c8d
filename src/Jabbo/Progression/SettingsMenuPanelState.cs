namespace Jabbo.Progression;

public partial class SettingsMenu
{
    /// <summary>The settings panel is open; the panel sets it, the popups that pause read it so as not to fight it.</summary>
    public bool SettingsOpened { get; set; }
}
