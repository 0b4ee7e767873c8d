using System.Numerics;

namespace Jabbo.Engine.Tweening;

/// <summary>What an authored tween animation changes.</summary>
public enum TweenAnimationType
{
    Move, LocalMove, LocalRotate, Scale, Color, Fade, PunchPosition, PunchScale, ShakePosition, ShakeScale,
}

/// <summary>
/// A tween authored on an object: built when the object starts (playing at once with <see cref="AutoPlay"/>),
/// driven by the DO operations and reachable through <see cref="Tween.Restart(object)"/> by its id. Colour and fade
/// animate the <see cref="IColorTarget"/> on the same object. A restart after the tween was auto-killed builds it
/// again from the values it first started from.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Tween? _tween;
    private bool _built;
    private bool _killedByOwner;
    private Vector3 _originVector;
    private Color _originColor;

    public string? Id { get; set; }
    public TweenAnimationType AnimationType { get; set; } = TweenAnimationType.LocalMove;
    /// <summary>End position, rotation or scale; the strength of a punch or shake.</summary>
    public Vector3 EndValue { get; set; }
    public Color EndColor { get; set; } = Color.White;
    public float EndAlpha { get; set; }
    public float Duration { get; set; } = 1f;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Ease.OutQuad;
    /// <summary>Number of plays; -1 repeats for ever.</summary>
    public int Loops { get; set; } = 1;
    /// <summary>The end value is added to the start value instead of replacing it.</summary>
    public bool IsRelative { get; set; }
    public bool AutoPlay { get; set; } = true;
    public bool AutoKill { get; set; } = true;
    public bool IgnoreTimeScale { get; set; }
    public int Vibrato { get; set; } = 10;
    public float Elasticity { get; set; } = 1f;

    /// <summary>The live tween, if any.</summary>
    public Tween? Tween => _tween is { IsActive: true } ? _tween : null;

    protected internal override void Start()
    {
        GameHost.Current.Tweens.Register(this);
        if (_built) return;
        Build();
        if (AutoPlay) _tween?.Play();
    }

    protected internal override void OnDestroy()
    {
        GameHost.Current.Tweens.Unregister(this);
        _tween?.Kill();
    }

    public void DORestart()
    {
        _killedByOwner = false;
        if (Tween == null) Build();
        _tween?.Restart();
    }

    public void DOPlay()
    {
        if (!_built) Build();
        Tween?.Play();
    }

    public void DOPause() => Tween?.Pause();

    public void DOComplete() => Tween?.Complete();

    /// <summary>Back to the start values, paused; also after the tween was auto-killed.</summary>
    public void DORewind()
    {
        if (Tween == null && _built) Build();
        _tween?.Rewind();
    }

    public void DOKill()
    {
        _killedByOwner = true;
        _tween?.Kill();
        _tween = null;
    }

    /// <summary>Restart by id: only an animation whose tween is gone needs this; a live one is restarted as a tween.</summary>
    internal bool RestartIfDead(object id)
    {
        if (_killedByOwner || Tween != null || !Equals(Id, id)) return false;
        DORestart();
        return true;
    }

    private void Build()
    {
        if (!_built) CaptureOrigin();
        else ResetToOrigin();
        _built = true;
        _tween = Create();
        if (_tween == null) return;
        _tween.SetEase(Ease).SetDelay(Delay).SetLoops(Loops).SetAutoKill(AutoKill).SetUpdate(IgnoreTimeScale).SetId(Id).Pause();
    }

    private Tween? Create()
    {
        var t = Transform;
        var end = EndValue;
        switch (AnimationType)
        {
            case TweenAnimationType.Move:
            case TweenAnimationType.LocalMove:
            case TweenAnimationType.LocalRotate:
            case TweenAnimationType.Scale:
                var to = IsRelative ? _originVector + end : end;
                var tween = AnimationType switch
                {
                    TweenAnimationType.Move => t.DOMove(to, Duration),
                    TweenAnimationType.LocalMove => t.DOLocalMove(to, Duration),
                    TweenAnimationType.LocalRotate => t.DOLocalRotate(to, Duration),
                    _ => t.DOScale(to, Duration),
                };
                // Fixed start values, so a rebuilt animation starts where the first one did.
                return tween.ChangeValues(_originVector, to);
            case TweenAnimationType.Color:
            case TweenAnimationType.Fade:
                if (ColorTarget() is not { } target) return null;
                var endColor = AnimationType == TweenAnimationType.Color ? EndColor : _originColor.WithAlpha(EndAlpha);
                return target.DOColor(endColor, Duration).ChangeValues(_originColor, endColor);
            case TweenAnimationType.PunchPosition:
                return t.DOPunchPosition(end, Duration, Vibrato, Elasticity);
            case TweenAnimationType.PunchScale:
                return t.DOPunchScale(end, Duration, Vibrato, Elasticity);
            case TweenAnimationType.ShakePosition:
                return t.DOShakePosition(Duration, end, Vibrato);
            default:
                return t.DOShakeScale(Duration, end, Vibrato);
        }
    }

    private IColorTarget? ColorTarget()
    {
        var target = GetComponent<IColorTarget>();
        if (target == null) Log.Warning($"tween animation on '{Name}': {AnimationType} needs a colour target on the same object");
        return target;
    }

    private void CaptureOrigin()
    {
        var t = Transform;
        _originVector = AnimationType switch
        {
            TweenAnimationType.Move => t.Position,
            TweenAnimationType.LocalRotate => t.LocalEulerAngles,
            TweenAnimationType.Scale or TweenAnimationType.PunchScale or TweenAnimationType.ShakeScale => t.LocalScale,
            _ => t.LocalPosition,
        };
        if (AnimationType is TweenAnimationType.Color or TweenAnimationType.Fade && GetComponent<IColorTarget>() is { } c)
            _originColor = c.Color;
    }

    /// <summary>A rebuilt punch or shake rests where the first one did, not where a killed one left the object.</summary>
    private void ResetToOrigin()
    {
        var t = Transform;
        switch (AnimationType)
        {
            case TweenAnimationType.PunchPosition or TweenAnimationType.ShakePosition: t.LocalPosition = _originVector; break;
            case TweenAnimationType.PunchScale or TweenAnimationType.ShakeScale: t.LocalScale = _originVector; break;
        }
    }
}
