using System.Numerics;
using Jabbo.Common;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Audio;

namespace Jabbo.Audio;

/// <summary>Anything that can be played: a single clip or a cue of other sounds.</summary>
public abstract class ISound : ConfigAsset
{
    /// <summary>Plays the sound at a position; the context controls everything the play started, or is null when nothing started.</summary>
    public abstract SoundPlaybackContext? Play(IAudioSourceProvider? audioSourceProvider, Vector3 position);

    public abstract void Load();

    public abstract void Unload();

    public abstract void PlayInternal(IAudioSourceProvider? audioSourceProvider, Vector3 position, ref SoundPlaybackContext? context,
        SoundProperties? parentSoundProperties, float delay);

    public abstract bool IsLoopOrContinuous();

    public abstract bool PlaysIn3DSpace { get; }

    /// <summary>How a sound is played: level, pitch, routing, positioning and the limits of a cue.</summary>
    public class SoundProperties
    {
        /// <summary>What a throttled cue does when its limit of simultaneous instances is reached.</summary>
        public enum ThrottleType { KillOldest = 0, DoNotPlay = 1 }

        public RangedFloat m_volume = new(1f, 1f);
        public RangedFloat m_pitch = new(1f, 1f);
        public int m_priority = 128;
        public float m_spatialBlend;
        public float m_stereoPan;
        public AudioMixerGroup? m_audioMixerGroup;
        public float m_minRepeatTime = 0.1f;
        public float m_fadeInTime;
        public float m_fadeOutTime;
        public int m_throttle;
        public ThrottleType m_throttleType = ThrottleType.DoNotPlay;
        public float m_dopplerLevel = 1f;
        public float m_spread;
        public AudioRolloffMode m_volumeRolloff = AudioRolloffMode.Logarithmic;
        public float m_minDistance = 1f;
        public float m_maxDistance = 500f;

        public SoundProperties() { }

        /// <summary>Copies how the sound is heard, not the limits of a cue (repeat time, fades, throttle).</summary>
        public SoundProperties(SoundProperties props)
        {
            m_volume = props.m_volume;
            m_pitch = props.m_pitch;
            m_priority = props.m_priority;
            m_spatialBlend = props.m_spatialBlend;
            m_stereoPan = props.m_stereoPan;
            m_audioMixerGroup = props.m_audioMixerGroup;
            m_dopplerLevel = props.m_dopplerLevel;
            m_spread = props.m_spread;
            m_volumeRolloff = props.m_volumeRolloff;
            m_minDistance = props.m_minDistance;
            m_maxDistance = props.m_maxDistance;
        }

        /// <summary>Scales volume and pitch ranges by the parent's and takes the parent's mixer group, even none.</summary>
        public void InheritProperties(SoundProperties parentProperties)
        {
            m_volume = new RangedFloat(m_volume.m_min * parentProperties.m_volume.m_min, m_volume.m_max * parentProperties.m_volume.m_max);
            m_pitch = new RangedFloat(m_pitch.m_min * parentProperties.m_pitch.m_min, m_pitch.m_max * parentProperties.m_pitch.m_max);
            m_audioMixerGroup = parentProperties.m_audioMixerGroup;
        }
    }

    /// <summary>The engine's real time since start, which repeat limits and sequence resets count in.</summary>
    protected static float RealTime => Time.RealtimeSinceStartup;
}
