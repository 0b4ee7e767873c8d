using Jabbo.Engine.Assets;

namespace Jabbo.Engine.Audio;

/// <summary>Names a group parameter for scripts, e.g. "MusicVolume" for the music group's volume.</summary>
public sealed class ExposedMixerParameter
{
    public string Name = "";
    public AudioMixerGroup? Group;
    public AudioMixerGroupParameter Parameter;
}

/// <summary>
/// The mix: its groups, the parameters it exposes by name (in decibels for volumes) and the snapshots it moves
/// between. Parameter changes take effect in the next rendered block.
/// </summary>
public sealed class AudioMixer : ConfigAsset
{
    public List<AudioMixerGroup> Groups = new();
    public List<ExposedMixerParameter> ExposedParameters = new();
    /// <summary>How many voices the game's mix holds at once; beyond it the least important fade out.</summary>
    public int MaxVoices = 32;

    /// <summary>Makes this the mix of the host's audio engine: its voice limit applies.</summary>
    public void ApplyTo(AudioEngine engine) => engine.MaxRealVoices = MaxVoices;

    /// <summary>The clock snapshot transitions run on: real time, so a paused game does not freeze the mix.</summary>
    internal static double Now => GameHost.HasCurrent ? GameHost.Current.Time.UnscaledTime : 0;

    public AudioMixerGroup? FindGroup(string groupName) => Groups.Find(g => g.name == groupName);

    /// <summary>Sets an exposed parameter; it keeps that value through snapshot transitions until cleared.</summary>
    public bool SetFloat(string parameterName, float value)
    {
        var parameter = Find(parameterName);
        if (parameter == null) return false;
        parameter.Group!.Parameter(parameter.Parameter).Override(value);
        return true;
    }

    public bool GetFloat(string parameterName, out float value)
    {
        var parameter = Find(parameterName);
        value = parameter?.Group!.Parameter(parameter.Parameter).Value(Now) ?? 0f;
        return parameter != null;
    }

    /// <summary>Hands an exposed parameter back to the snapshots.</summary>
    public bool ClearFloat(string parameterName)
    {
        var parameter = Find(parameterName);
        parameter?.Group!.Parameter(parameter.Parameter).ClearOverride();
        return parameter != null;
    }

    /// <summary>
    /// Moves every group towards the weighted mean of the snapshots' values over <paramref name="timeToReach"/>
    /// real seconds; a group a snapshot does not list counts with its authored value.
    /// </summary>
    public void TransitionToSnapshots(AudioMixerSnapshot[] snapshots, float[] weights, float timeToReach)
    {
        if (snapshots.Length == 0 || snapshots.Length != weights.Length)
        {
            Log.Warning($"mixer '{name}': a transition needs as many weights as snapshots");
            return;
        }
        var total = 0f;
        foreach (var w in weights) total += MathF.Max(0f, w);
        if (total <= 0f)
        {
            Log.Warning($"mixer '{name}': snapshot weights sum to 0");
            return;
        }
        var now = Now;
        foreach (var group in Groups)
            foreach (var which in AllParameters)
            {
                var target = 0f;
                for (var i = 0; i < snapshots.Length; i++)
                    target += MathF.Max(0f, weights[i]) * snapshots[i].ValueFor(group, which);
                group.Parameter(which).TransitionTo(target / total, now, timeToReach);
            }
    }

    private static readonly AudioMixerGroupParameter[] AllParameters = Enum.GetValues<AudioMixerGroupParameter>();

    private ExposedMixerParameter? Find(string parameterName)
    {
        foreach (var p in ExposedParameters)
            if (p.Name == parameterName && p.Group != null) return p;
        Log.Warning($"mixer '{name}' exposes no parameter '{parameterName}'");
        return null;
    }
}
