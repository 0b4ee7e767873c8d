using Jabbo.Engine.Presentation;

namespace Jabbo.Engine.UI;

/// <summary>A sprite (or a plain colour without one) in a UI rectangle, optionally filled only in part.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Where the fill starts; by default left (horizontal), bottom (vertical) or top (radial).</summary>
    public FillOrigin? FillOrigin { get; set; }
    /// <summary>Radial fills sweep clockwise unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;
    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Visible part of a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillOrigin EffectiveFillOrigin => FillOrigin ?? FillMethod switch
    {
        FillMethod.Horizontal => UI.FillOrigin.Left,
        FillMethod.Vertical => UI.FillOrigin.Bottom,
        _ => UI.FillOrigin.Top,
    };
}

/// <summary>Whether an image shows whole or filled in part.</summary>
public enum ImageType { Simple, Filled }

/// <summary>How a filled image grows.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>The edge a fill grows from (radial: the direction of its first edge).</summary>
public enum FillOrigin { Left, Right, Bottom, Top }
