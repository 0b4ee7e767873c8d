namespace Jabbo.Engine.Audio;

/// <summary>
/// One value of a mixer group. Snapshots move it from where it is to a target over a time, computed from the
/// real time of the read, so a read at any moment gives the exact value; an exposed override wins while set.
/// </summary>
internal sealed class MixerParameter(float initial)
{
    public const float LowpassOpen = 22000f;

    private float _from = initial, _to = initial;
    private double _start, _duration;
    private float? _override;

    public float SnapshotValue(double now)
    {
        if (_duration <= 0 || now >= _start + _duration) return _to;
        if (now <= _start) return _from;
        return _from + (_to - _from) * (float)((now - _start) / _duration);
    }

    public float Value(double now) => _override ?? SnapshotValue(now);

    public bool IsOverridden => _override.HasValue;

    public void TransitionTo(float target, double now, float seconds)
    {
        _from = SnapshotValue(now);
        _to = target;
        _start = now;
        _duration = float.IsNaN(seconds) ? 0 : Math.Max(0, seconds);
    }

    public void Override(float value) => _override = value;

    public void ClearOverride() => _override = null;
}
