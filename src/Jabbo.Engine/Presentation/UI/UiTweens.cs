/*
 * Each shortcut makes a tween that reads and writes the live property through a getter and a
 * setter, then passes it through Target, which records the component being changed on the tween.
 */
using System.Numerics;
using Jabbo.Engine.Tweening;

namespace Jabbo.Engine.UI;

/// <summary>Tween shortcuts for UI rectangles and groups: floating numbers, slides and fades.</summary>
public static class UiTweens
{
    public static Tweener<Vector2> DOAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        Target(Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration, Lerps.Vector2), rect);

    public static Tweener<float> DOFade(this CanvasGroup group, float alpha, float duration) =>
        Target(Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, duration), group);

    public static Tweener<float> DOFillAmount(this Image image, float amount, float duration) =>
        Target(Tween.To(() => image.FillAmount, f => image.FillAmount = f, amount, duration), image);

    /// <summary>
    /// Hands back the same tween, still typed, so a caller can go on configuring it.
    /// </summary>
    private static Tweener<T> Target<T>(Tweener<T> tween, object target)
    {
        tween.Target = target;
        return tween;
    }
}
