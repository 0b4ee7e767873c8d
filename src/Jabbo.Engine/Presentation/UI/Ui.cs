using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;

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

    public static Label CreateLabel(RectTransform parent, string name, string text, float fontSize = 36f, TextAlignment? alignment = null)
    {
        var label = Create<Label>(parent, name);
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment ?? TextAlignment.Center;
        return label;
    }

    /// <summary>A button on an image of its own, with a label filling it when <paramref name="text"/> is given.</summary>
    public static Button CreateButton(RectTransform parent, string name, Color color, string? text = null, Sprite? sprite = null)
    {
        var image = CreateImage(parent, name, color, sprite);
        var button = image.GameObject.AddComponent<Button>();
        if (text != null) CreateLabel(image.RectTransform, "Text", text).RectTransform.Stretch();
        return button;
    }
}
