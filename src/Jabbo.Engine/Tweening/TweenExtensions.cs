/*
 * Builds tweens that move, scale, rotate or recolour an object and hand them to the game's tween
 * manager, which advances them each frame. Value tweens go through Tween.To with a getter read at
 * first play and a setter called on each step. Shakes and punches use OffsetTween, which records a
 * rest value at first play and writes rest plus an offset computed from time alone. Both kinds
 * pass through Target, which ties the tween to the object it animates.
 */
using System.Numerics;

namespace Jabbo.Engine.Tweening;

/// <summary>Anything with a colour a tween can animate: sprite renderers, images, labels.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Tween shortcuts on transforms and coloured things.</summary>
public static class TweenExtensions
{
    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 end, float duration) =>
        Target(Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration, Lerps.Vector3), t);

    public static Tweener<Vector3> DOMove(this Transform t, Vector3 end, float duration) =>
        Target(Tween.To(() => t.Position, v => t.Position = v, end, duration, Lerps.Vector3), t);

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 end, float duration) =>
        Target(Tween.To(() => t.LocalScale, v => t.LocalScale = v, end, duration, Lerps.Vector3), t);

    public static Tweener<Vector3> DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end), duration);

    /// <summary>
    /// Hands the Euler angles to the same vector lerp as positions; nothing here picks the shorter
    /// way round.
    /// </summary>
    public static Tweener<Vector3> DOLocalRotate(this Transform t, Vector3 endEuler, float duration) =>
        Target(Tween.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endEuler, duration, Lerps.Vector3), t);

    public static Tweener<Color> DOColor(this IColorTarget c, Color end, float duration) =>
        Target(Tween.To(() => c.Color, v => c.Color = v, end, duration, Lerps.Color), c);

    /// <summary>
    /// Each step reads the colour again and replaces only its alpha, so a colour change made
    /// elsewhere during the fade is kept.
    /// </summary>
    public static Tweener<float> DOFade(this IColorTarget c, float alpha, float duration) =>
        Target(Tween.To(() => c.Color.A, a => c.Color = c.Color.WithAlpha(a), alpha, duration), c);

    /// <summary>Shakes the local position around where it was at first play; ends back there.</summary>
    public static OffsetTween DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, int seed = 0) =>
        Target(new OffsetTween(t, duration, OffsetTween.Shake(strength, vibrato, seed), scale: false), t);

    /// <summary>Punches the local position toward an offset and springs back.</summary>
    public static OffsetTween DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Target(new OffsetTween(t, duration, OffsetTween.Punch(punch, vibrato, elasticity), scale: false), t);

    public static OffsetTween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Target(new OffsetTween(t, duration, OffsetTween.Punch(punch, vibrato, elasticity), scale: true), t);

    public static OffsetTween DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, int seed = 0) =>
        Target(new OffsetTween(t, duration, OffsetTween.Shake(strength, vibrato, seed), scale: true), t);

    /// <summary>
    /// The manager compares this reference in KillTweensOf and kills the tween once a targeted
    /// transform's object is destroyed.
    /// </summary>
    private static T Target<T>(T tween, object target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }
}

/// <summary>A tween that adds a time-shaped offset to a transform's local position or scale and ends at rest.</summary>
public sealed class OffsetTween : Tween
{
    private readonly Transform _transform;
    private readonly float _duration;
    private readonly Func<float, Vector3> _offsetAt;
    private readonly bool _scale;
    private Vector3 _rest;

    internal OffsetTween(Transform transform, float duration, Func<float, Vector3> offsetAt, bool scale)
    {
        _transform = transform;
        _duration = Math.Max(0, duration);
        _offsetAt = offsetAt;
        _scale = scale;
        // Replaces the base default OutQuad, so the swings are evenly spaced in time unless a
        // caller sets another ease.
        Ease = Ease.Linear;
        // Registers itself here, where Tweener leaves that to Tween.To; a second Attach would list
        // the tween twice.
        Attach(GameHost.Current.Tweens);
    }

    public override float Duration => _duration;

    /// <summary>
    /// Restart keeps this rest value, while Replay clears Started and so captures it again.
    /// </summary>
    protected override void OnStart() => _rest = _scale ? _transform.LocalScale : _transform.LocalPosition;

    internal override void Apply(float from, float to, bool forward)
    {
        // The end is cut to a zero offset, so the object lands exactly on rest with no rounding
        // left from the curve. A zero duration takes this branch at once.
        var value = _rest + (to >= _duration ? Vector3.Zero : _offsetAt(EasedProgress(to)));
        if (_scale) _transform.LocalScale = value;
        else _transform.LocalPosition = value;
    }

    internal static Func<float, Vector3> Shake(Vector3 strength, int vibrato, int seed)
    {
        // One fixed random direction per vibrato step, so the shake is the same whenever it is evaluated.
        var rng = new GameRandom(seed);
        var steps = Math.Max(1, vibrato);
        // One more than the steps, so the last step also has a direction to blend toward.
        var directions = new Vector3[steps + 1];
        for (var i = 0; i < directions.Length; i++)
            directions[i] = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), 0);
        return t =>
        {
            // With 10 steps, t = 0.25 gives f = 2.5: halfway between directions 2 and 3, at 0.75
            // of the strength. The cap on i keeps i + 1 in the array at t = 1.
            var f = t * steps;
            var i = Math.Min((int)f, steps - 1);
            var d = Vector3.Lerp(directions[i], directions[i + 1], f - i);
            return d * strength * (1 - t);
        };
    }

    /// <summary>
    /// The sine makes one half-swing per vibrato, alternating sides, under a fade with exponent 1
    /// to 2. With vibrato 10 and elasticity 1, t = 0.05 gives sin(π/2) × 0.95² ≈ 0.90 of the punch,
    /// and t = 0.1 is back at rest.
    /// </summary>
    internal static Func<float, Vector3> Punch(Vector3 punch, int vibrato, float elasticity) =>
        t => punch * MathF.Sin(t * Math.Max(1, vibrato) * MathF.PI) * MathF.Pow(1 - t, 1 + Math.Clamp(elasticity, 0, 1));
}
