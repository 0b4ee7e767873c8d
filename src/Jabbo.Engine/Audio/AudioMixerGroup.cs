using Jabbo.Engine.Assets;

namespace Jabbo.Engine.Audio;

/// <summary>A parameter of a mixer group that snapshots and exposed parameters drive.</summary>
public enum AudioMixerGroupParameter
{
    /// <summary>Level in decibels; −80 dB is silence.</summary>
    Volume,
    /// <summary>Cutoff of the group's low-pass filter in hertz; 20000 and above lets everything through.</summary>
    LowpassCutoff,
}

/// <summary>
/// A bus of the mixer: sources routed here are summed, filtered and scaled by its volume, then passed to its
/// parent (a group without parent is a master and goes to the output).
/// </summary>
public sealed class AudioMixerGroup : ConfigAsset
{
    public AudioMixerGroup? Parent;
    /// <summary>Authored level in decibels, used while no snapshot or exposed parameter says otherwise.</summary>
    public float Volume;
    public float LowpassCutoff = MixerParameter.LowpassOpen;
    /// <summary>A group whose sound pushes this one down (the music under the knockout bell); none by default.</summary>
    public AudioMixerGroup? DuckedBy;
    /// <summary>How far down, in decibels, while the ducking group's peak is above <see cref="DuckThreshold"/>.</summary>
    public float DuckVolume = -8f;
    public float DuckThreshold = -40f;
    /// <summary>Seconds to go down and to come back up.</summary>
    public float DuckAttack = 0.03f, DuckRelease = 0.6f;

    [NonSerialized] private MixerParameter? _volume;
    [NonSerialized] private MixerParameter? _lowpass;

    /// <summary>Silences the group and everything routed through it.</summary>
    public bool Mute { get; set; }

    internal MixerParameter VolumeParameter => _volume ??= new MixerParameter(Volume);
    internal MixerParameter LowpassParameter => _lowpass ??= new MixerParameter(LowpassCutoff);

    internal MixerParameter Parameter(AudioMixerGroupParameter which) =>
        which == AudioMixerGroupParameter.Volume ? VolumeParameter : LowpassParameter;

    internal float AuthoredValue(AudioMixerGroupParameter which) =>
        which == AudioMixerGroupParameter.Volume ? Volume : LowpassCutoff;
}
