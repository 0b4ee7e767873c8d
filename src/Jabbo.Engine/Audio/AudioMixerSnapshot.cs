using Jabbo.Engine.Assets;

namespace Jabbo.Engine.Audio;

/// <summary>The values one snapshot gives a group; a value left out is the group's authored one.</summary>
public sealed class SnapshotGroupValues
{
    public AudioMixerGroup? Group;
    public float? Volume;
    public float? LowpassCutoff;
}

/// <summary>A stored state of the mix (e.g. "fighting", "knocked down") that the mixer moves to over a time.</summary>
public sealed class AudioMixerSnapshot : ConfigAsset
{
    public AudioMixer? Mixer;
    public List<SnapshotGroupValues> Groups = new();

    public void TransitionTo(float timeToReach)
    {
        if (Mixer == null)
        {
            Log.Warning($"snapshot '{name}' belongs to no mixer");
            return;
        }
        Mixer.TransitionToSnapshots([this], [1f], timeToReach);
    }

    internal float ValueFor(AudioMixerGroup group, AudioMixerGroupParameter which)
    {
        foreach (var entry in Groups)
        {
            if (!ReferenceEquals(entry.Group, group)) continue;
            var value = which == AudioMixerGroupParameter.Volume ? entry.Volume : entry.LowpassCutoff;
            if (value.HasValue) return value.Value;
        }
        return group.AuthoredValue(which);
    }
}
