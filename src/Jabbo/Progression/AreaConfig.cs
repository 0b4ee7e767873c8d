using Jabbo.Account.Screens;
using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Presentation;

namespace Jabbo.Progression;

/// <summary>One area of the enemy ladder: its levels, its arena, its enemy, its crowd and cheers and its music.</summary>
public class AreaConfig : ConfigAsset
{
    public string m_areaID = "";
    public string m_areaName = "";
    /// <summary>The screen texts naming the areas, as "Game/Area_street".</summary>
    public const string NameTerm = "Game/Area_";
    /// <summary>The area's name in the player's language; an area the screen texts do not know keeps its own.</summary>
    public string LocalizedName => ScreenTexts.Has(NameTerm + m_areaID) ? ScreenTexts.Get(NameTerm + m_areaID) : m_areaName;
    /// <summary>The last enemy level of the area, compared with the enemy's absolute level.</summary>
    [Positive] public int m_roundCount = 10;
    /// <summary>The checkpoint: the level a restart of the area sends the enemy back to.</summary>
    [NotNegative] public int m_roundResetNumber;
    public ColorGradient m_areaBackgroundGradient = new();
    public Sprite? m_areaGround;
    public Sprite? m_crowdSprite;
    public EntityStats? m_enemyStats;
    public SoundCue? m_crowdSound;
    public SoundCue? m_reviveCheerSound;
    /// <summary>Cheer handed to the get-up counter, for the player getting back up.</summary>
    public SoundCue? m_getUpCheerSound;
    public MusicCue? m_music;
    public SoundCue? m_knockoutCheer;
    public SoundCue? m_punchCheer;
    public SoundCue? m_playerGotPunchedCheer;
    public SoundCue? m_playerGotPunchedWhileBlockingCheer;
    /// <summary>The full-screen picture behind the crowd.</summary>
    public Sprite? m_areaBackground;
    /// <summary>The light overlay in front of the fighters.</summary>
    public Sprite? m_areaOverlay;
}
