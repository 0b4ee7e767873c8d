namespace Jabbo.Engine.Tweening;

/// <summary>A tween of one value from where it is at first play to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly float _duration;
    private T _start = default!;
    private T _end;
    private bool _from;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _end = endValue;
        _duration = Math.Max(0, duration);
        _lerp = lerp;
    }

    public override float Duration => _duration;
    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Plays backwards: from the given value to the current one.</summary>
    public Tweener<T> From(T startValue)
    {
        _from = true;
        _start = startValue;
        return this;
    }

    /// <summary>Sets a new start value (and end value, if given) for the next plays.</summary>
    public Tweener<T> ChangeValues(T startValue, T endValue)
    {
        Started = true;
        _start = startValue;
        _end = endValue;
        return this;
    }

    protected override void OnStart()
    {
        if (_from)
        {
            _end = _getter();
            return;
        }
        _start = _getter();
    }

    internal override void Apply(float from, float to, bool forward)
    {
        try { _setter(_lerp(_start, _end, EasedProgress(to))); }
        catch (Exception e)
        {
            Log.Exception(e, "tween setter");
            Kill();
        }
    }
}
