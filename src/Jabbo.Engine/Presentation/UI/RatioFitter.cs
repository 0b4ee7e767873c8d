using System.Numerics;

namespace Jabbo.Engine.UI;

/// <summary>Keeps its rectangle at a width-to-height ratio, by its own width or height or against its parent.</summary>
public sealed class RatioFitter : Component
{
    public AspectMode Mode { get; set; } = AspectMode.FitInParent;
    /// <summary>Width ÷ height.</summary>
    public float AspectRatio { get; set; } = 1f;

    protected internal override void LateUpdate() => Fit();

    public void Fit()
    {
        if (AspectRatio <= 0 || !float.IsFinite(AspectRatio)) return;
        var rect = RectTransform.Of(GameObject);
        var own = rect.Rect;
        switch (Mode)
        {
            case AspectMode.WidthControlsHeight:
                rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, own.Width / AspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, own.Height * AspectRatio);
                break;
            default:
                var parent = rect.ParentRect?.Rect ?? RectTransform.CanvasRect;
                var byWidth = parent.Height * AspectRatio > parent.Width;
                // Fit: the side that runs out first decides; envelope: the other one.
                var widthDecides = Mode == AspectMode.FitInParent ? byWidth : !byWidth;
                var size = widthDecides
                    ? new Vector2(parent.Width, parent.Width / AspectRatio)
                    : new Vector2(parent.Height * AspectRatio, parent.Height);
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.One;
                rect.SizeDelta = size - parent.Size;
                rect.AnchoredPosition = Vector2.Zero;
                break;
        }
    }
}

/// <summary>How an aspect-ratio fitter decides its size.</summary>
public enum AspectMode { WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }
