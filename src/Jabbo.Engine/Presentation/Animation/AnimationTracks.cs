using System.Numerics;
using Jabbo.Engine.Tweening;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Presentation.Animation;

/// <summary>One animated property of a clip, sampled at a time in seconds.</summary>
public interface IAnimationTrack
{
    void Sample(GameObject target, float time);
}

/// <summary>A value at a time; values between keys are interpolated linearly.</summary>
public readonly record struct Keyframe<T>(float Time, T Value);

/// <summary>Ready-made tracks: alpha, colour, uniform scale, position, sprite frames, and any custom setter.</summary>
public static class AnimationTracks
{
    /// <summary>The alpha of the object's canvas group if it has one, else of its coloured component.</summary>
    public static IAnimationTrack Alpha(params Keyframe<float>[] keys) => new KeyTrack<float>(keys, Lerps.Float, static (go, a) =>
    {
        if (go.GetComponent<CanvasGroup>() is { } group) group.Alpha = a;
        else if (go.GetComponent<IColorTarget>() is { } target) target.Color = target.Color.WithAlpha(a);
    });

    public static IAnimationTrack Color(params Keyframe<Color>[] keys) => new KeyTrack<Color>(keys, Lerps.Color, static (go, c) =>
    {
        if (go.GetComponent<IColorTarget>() is { } target) target.Color = c;
    });

    public static IAnimationTrack Scale(params Keyframe<float>[] keys) =>
        new KeyTrack<float>(keys, Lerps.Float, static (go, s) => go.Transform.LocalScale = new Vector3(s, s, 1));

    /// <summary>A UI object's anchored position, or another object's local position.</summary>
    public static IAnimationTrack Position(params Keyframe<Vector2>[] keys) => new KeyTrack<Vector2>(keys, Lerps.Vector2, static (go, p) =>
    {
        if (go.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = p;
        else go.Transform.LocalPosition = new Vector3(p, go.Transform.LocalPosition.Z);
    });

    /// <summary>Shows the frames one after another over the given seconds, on a sprite renderer or an image.</summary>
    public static IAnimationTrack Sprites(float seconds, params Sprite[] frames) => new SpriteTrack(seconds, frames);

    public static IAnimationTrack Custom(Action<GameObject, float> sample) => new CustomTrack(sample);

    private sealed class KeyTrack<T>(Keyframe<T>[] keys, Func<T, T, float, T> lerp, Action<GameObject, T> apply) : IAnimationTrack
    {
        private readonly Keyframe<T>[] _keys = keys.OrderBy(k => k.Time).ToArray();

        public void Sample(GameObject target, float time)
        {
            if (_keys.Length == 0) return;
            apply(target, ValueAt(time));
        }

        private T ValueAt(float time)
        {
            if (time <= _keys[0].Time) return _keys[0].Value;
            for (var i = 1; i < _keys.Length; i++)
            {
                if (time > _keys[i].Time) continue;
                var a = _keys[i - 1];
                var b = _keys[i];
                var span = b.Time - a.Time;
                return span <= 0 ? b.Value : lerp(a.Value, b.Value, (time - a.Time) / span);
            }
            return _keys[^1].Value;
        }
    }

    private sealed class SpriteTrack(float seconds, Sprite[] frames) : IAnimationTrack
    {
        public void Sample(GameObject target, float time)
        {
            if (frames.Length == 0) return;
            var index = Math.Clamp((int)(time / MathF.Max(seconds, 1e-3f) * frames.Length), 0, frames.Length - 1);
            if (target.GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = frames[index];
            else if (target.GetComponent<Image>() is { } image) image.Sprite = frames[index];
        }
    }

    private sealed class CustomTrack(Action<GameObject, float> sample) : IAnimationTrack
    {
        public void Sample(GameObject target, float time) => sample(target, time);
    }
}
