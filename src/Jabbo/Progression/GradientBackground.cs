using Jabbo.Engine;
using Jabbo.Engine.Presentation;

namespace Jabbo.Progression;

/// <summary>
/// A backdrop coloured by a gradient from its top edge to its bottom edge, drawn by the sprite renderer on its
/// object and stretched to <see cref="Size"/> world units around the object's position.
/// </summary>
public class GradientBackground : Component
{
    private ColorGradient _gradient = new();

    public System.Numerics.Vector2 Size { get; set; } = new(1080, 1920);

    public ColorGradient colorGradient
    {
        get => _gradient;
        set
        {
            _gradient = value;
            if (GetComponent<SpriteRenderer>() is not { } renderer) return;
            renderer.Sprite = GradientTexture.Sprite(value, GameObject.Name + " gradient");
            Transform.LocalScale = new System.Numerics.Vector3(Size.X, Size.Y / GradientTexture.Height, 1);
        }
    }
}
