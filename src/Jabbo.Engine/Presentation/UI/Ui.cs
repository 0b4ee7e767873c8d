using Jabbo.Engine.Presentation;

namespace Jabbo.Engine.UI;

/// <summary>Shortcuts that build UI objects in code: a canvas, and children with a rectangle and one widget.</summary>
public static class Ui
{
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A new child object with a rectangle (100 × 100, centred, until placed).</summary>
    public static RectTransform CreateRect(RectTransform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        return go.AddComponent<RectTransform>();
    }

    public static T Create<T>(RectTransform parent, string name) where T : Component, new() =>
        CreateRect(parent, name).GameObject.AddComponent<T>();

    public static Image CreateImage(RectTransform parent, string name, Color color, Sprite? sprite = null)
    {
        var image = Create<Image>(parent, name);
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static RawImage CreateRawImage(RectTransform parent, string name, Texture? texture)
    {
        var image = Create<RawImage>(parent, name);
        image.Texture = texture;
        return image;
    }
}
