using Jabbo.Engine.Presentation;

namespace Jabbo.Engine.UI;

/// <summary>A texture (a downloaded picture, a video frame) stretched over a UI rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    /// <summary>The part of the texture to show, normalised; the whole texture by default.</summary>
    public RectF UvRect { get; set; } = QuadCommand.FullUv;
}
