namespace Jabbo.Engine.Presentation.Animation;

/// <summary>A named animation: tracks sampled over its length, and events fired when playback passes their times.</summary>
public sealed class AnimationClip
{
    private readonly List<IAnimationTrack> _tracks = new();
    private readonly List<(float Time, Action Action)> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = MathF.Max(length, 1e-3f);
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<IAnimationTrack> Tracks => _tracks;

    public AnimationClip Add(IAnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    /// <summary>Calls <paramref name="action"/> each time playback passes <paramref name="time"/> seconds into the clip.</summary>
    public AnimationClip AddEvent(float time, Action action)
    {
        _events.Add((Math.Clamp(time, 0, Length), action));
        return this;
    }

    /// <summary>Applies every track at a time in seconds (wrapped for loops, held at the end otherwise).</summary>
    public void Sample(GameObject target, float time)
    {
        var t = Loop ? time % Length : Math.Clamp(time, 0, Length);
        foreach (var track in _tracks) track.Sample(target, t);
    }

    /// <summary>Fires the events whose times lie in (from, to], counting loops.</summary>
    internal void FireEvents(float from, float to)
    {
        if (_events.Count == 0 || to <= from) return;
        foreach (var (time, action) in _events)
        {
            var passes = Loop
                ? (int)MathF.Floor((to - time) / Length) - (int)MathF.Floor((from - time) / Length)
                : from < time && time <= to ? 1 : 0;
            for (var i = 0; i < Math.Min(passes, 8); i++)
            {
                try { action(); }
                catch (Exception e) { Log.Exception(e, $"event of animation '{Name}'"); }
            }
        }
    }
}
