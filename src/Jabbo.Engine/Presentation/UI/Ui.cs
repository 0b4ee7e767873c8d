using System.Numerics;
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

    /// <summary>
    /// A one-line text field on a white background: a masked text area inset by <paramref name="padding"/> holding
    /// the selection mark, the placeholder, the text and the caret, and a bar along its bottom edge while it has the focus.
    /// </summary>
    public static InputField CreateInputField(RectTransform parent, string name, string placeholder = "", float fontSize = 40f, float padding = 24f)
    {
        var background = CreateImage(parent, name, Color.White);
        var field = background.GameObject.AddComponent<InputField>();
        var area = CreateRect(background.RectTransform, "Text Area").Stretch(padding, 4, padding, 4);
        area.GameObject.AddComponent<RectMask>();
        field.TextArea = area;
        field.SelectionImage = CreateImage(area, "Selection", new Color(0.35f, 0.55f, 1f, 0.45f));
        field.Placeholder = CreateLabel(area, "Placeholder", placeholder, fontSize, TextAlignment.MiddleLeft);
        field.Placeholder.Color = new Color(0.45f, 0.45f, 0.5f);
        field.TextComponent = CreateLabel(area, "Text", "", fontSize, TextAlignment.MiddleLeft);
        field.TextComponent.Color = new Color(0.08f, 0.08f, 0.12f);
        field.CaretImage = CreateImage(area, "Caret", new Color(0.08f, 0.08f, 0.12f));
        field.SelectionImage.RaycastTarget = field.CaretImage.RaycastTarget = false;
        field.Placeholder.RectTransform.Stretch();
        field.TextComponent.RectTransform.Stretch();
        var focus = CreateImage(background.RectTransform, "Focus", new Color(0.25f, 0.45f, 0.95f));
        focus.RaycastTarget = false;
        focus.RectTransform.AnchorMin = new Vector2(0, 1);
        focus.RectTransform.AnchorMax = Vector2.One;
        focus.RectTransform.Pivot = new Vector2(0.5f, 1);
        focus.RectTransform.SizeDelta = new Vector2(0, 8);
        field.FocusHighlight = focus.GameObject;
        return field;
    }
}
