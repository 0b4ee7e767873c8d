using System.Numerics;
using Jabbo.Engine.Audio;

namespace Jabbo.Audio;

/// <summary>
/// An engine audio source with the playback contexts that claimed it. The newest claim controls it; a source
/// lent again drops its old owners so that their stops and fades no longer reach it.
/// </summary>
public class OwnedAudioSource
{
    private readonly AudioSource m_source;
    // A list rather than linked nodes, so that a claim adds no node object once the list has grown.
    private readonly List<SoundPlaybackContext> m_contexts = new();
    private float m_targetVolume = 1f;

    public OwnedAudioSource(AudioSource source) => m_source = source;

    public AudioSource Source => m_source;
    /// <summary>Whether the engine source still exists.</summary>
    public bool Exists => m_source.IsAlive;
    /// <summary>The source's volume when it was last claimed.</summary>
    public float TargetVolume => m_targetVolume;
    public int OwnerCount => m_contexts.Count;

    public bool KeepAudioSourceRolloffProperties { get; set; }
    public bool KeepAudioSourceVolumeProperty { get; set; }
    public bool KeepAudioSourcePitchProperty { get; set; }
    /// <summary>Set while the audio manager holds it paused.</summary>
    public bool IsPaused { get; set; }

    public void AddOwnership(SoundPlaybackContext context)
    {
        m_contexts.Add(context);
        m_targetVolume = m_source.Volume;
    }

    public void RemoveAllOwnership()
    {
        foreach (var context in m_contexts) context.RemoveSource(this);
        m_contexts.Clear();
    }

    public void SetupParametersForPlay(ISound.SoundProperties? props)
    {
        if (props == null) return;
        m_source.OutputAudioMixerGroup = props.m_audioMixerGroup;
        m_source.Priority = props.m_priority;
        m_source.DopplerLevel = props.m_dopplerLevel;
        m_source.Spread = props.m_spread;
        m_source.PanStereo = props.m_stereoPan;
        m_source.SpatialBlend = props.m_spatialBlend;
        if (!KeepAudioSourcePitchProperty) m_source.Pitch = props.m_pitch.GetRandomValue();
        if (!KeepAudioSourceVolumeProperty) m_source.Volume = props.m_volume.GetRandomValue();
        if (!KeepAudioSourceRolloffProperties)
        {
            m_source.RolloffMode = props.m_volumeRolloff;
            m_source.MinDistance = props.m_minDistance;
            m_source.MaxDistance = props.m_maxDistance;
        }
    }

    public void UpdatePosition(Vector3 newPosition)
    {
        if (Exists) m_source.Transform.Position = newPosition;
    }
}
