using Jabbo.Audio;
using Jabbo.Engine.Assets;

namespace Jabbo.Progression;

/// <summary>
/// One area of the enemy ladder. Holds for now the crowd cheers the fight plays; the area's levels, look, enemy,
/// ambience and music come with the areas feature.
/// </summary>
public class AreaConfig : ConfigAsset
{
    public SoundCue? m_knockoutCheer;
    public SoundCue? m_punchCheer;
    public SoundCue? m_playerGotPunchedCheer;
    public SoundCue? m_playerGotPunchedWhileBlockingCheer;
}
