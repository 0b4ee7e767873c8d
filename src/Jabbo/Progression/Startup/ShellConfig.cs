using Jabbo.Account.Screens;
using Jabbo.Engine.Assets;

namespace Jabbo.Progression.Startup;

/// <summary>
/// The game shell's authored and deployment values: the hosts of the help and privacy pages, the splash and
/// loader clips and timing, the scene that follows the splash, and the credits.
/// </summary>
public sealed class ShellConfig : ConfigAsset
{
    /// <summary>Bare host names (no scheme, port or path); the pages are always opened over https.</summary>
    public string m_helpLinkHost = "";
    public string m_websiteHost = "";

    public float m_minimumLoadTime = 1f;
    public string m_sceneAfterSplash = "";
    /// <summary>Clip folders under the assets folder.</summary>
    public string m_splashClip = "";
    public string[] m_loaderClips = [];
    /// <summary>Seconds of the splash sting still to come when the game's music comes in, and that music's fade-in.</summary>
    [NotNegative] public float m_musicLeadIn;
    [NotNegative] public float m_musicFadeInTime;

    public List<Credit> m_credits = new();

    /// <summary>One credited font, tool or library, and the shipped packages or files it stands for.</summary>
    public sealed class Credit
    {
        public string m_name = "";
        /// <summary>What it does for the game, in English; <see cref="m_roleTerm"/> names its text in the player's language.</summary>
        public string m_role = "";
        public string m_roleTerm = "";
        public string m_licence = "";
        /// <summary>Package ids (a trailing '*' matches a prefix) and font files this credit covers.</summary>
        public List<string> m_covers = new();

        public string LocalizedRole => m_roleTerm.Length > 0 && ScreenTexts.Has(m_roleTerm) ? ScreenTexts.Get(m_roleTerm) : m_role;

        public bool Covers(string item) => m_covers.Exists(c =>
            c.EndsWith('*') ? item.StartsWith(c[..^1], StringComparison.OrdinalIgnoreCase) : string.Equals(c, item, StringComparison.OrdinalIgnoreCase));
    }
}
