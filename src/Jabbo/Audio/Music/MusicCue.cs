using Jabbo.Engine.Audio;

namespace Jabbo.Audio;

/// <summary>A music piece: a clip with its level, mixer group and start points counted in samples.</summary>
public class MusicCue : SoundClip
{
    public float m_volume = 1f;
    public AudioMixerGroup? m_audioMixerGroup;
    /// <summary>Where the first play starts, in samples.</summary>
    public int m_firstPlaySampleCountStartPoint;
    /// <summary>Candidate start points of later plays, in samples; empty means the beginning.</summary>
    public List<int> m_possibleSampleCountStartPoints = new();

    /// <summary>Plays since the asset was loaded.</summary>
    public int PlayCount { get; set; }
}
