using System.Numerics;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Game;

/// <summary>Small builders for the game scene's sprites, images and labels.</summary>
internal static class GameUi
{

    public static Sprite Art(string path) => PngSpriteResolver.Resolve(ShippedAssets.Root, path);

    public static RectTransform Place(RectTransform rect, RectF area)
    {
        rect.Place(Vector2.Zero, area.Position, area.Size, pivot: Vector2.Zero);
        return rect;
    }

    /// <summary>A rectangle placed by its top-left corner inside its parent.</summary>
    public static RectTransform Rect(RectTransform parent, string name, RectF area) => Place(Ui.CreateRect(parent, name), area);

    public static Image Image(RectTransform parent, string name, RectF area, Color color, Sprite? sprite = null)
    {
        var image = Ui.CreateImage(parent, name, color, sprite);
        Place(image.RectTransform, area);
        image.RaycastTarget = false;
        image.PreserveAspect = sprite != null;
        return image;
    }

    public static Label Text(RectTransform parent, string name, RectF area, string text, float size, Color color,
        TextAlignment alignment, bool bold = true)
    {
        var label = Ui.Create<Label>(parent, name);
        Place(label.RectTransform, area);
        return Style(label, text, size, color, alignment, bold);
    }

    /// <summary>Gives a label the game's text style; for a label that shares its object with a backdrop drawn under it.</summary>
    public static Label Style(Label label, string text, float size, Color color, TextAlignment alignment, bool bold = true)
    {
        label.Text = text;
        label.RightToLeft = ScreenTexts.ReadsRightToLeft(text);
        label.FontSize = size;
        // A text longer in the player's language than in English shrinks a little to stay in its box.
        label.AutoSize = text.Length > 0;
        label.MinFontSize = size * 0.6f;
        label.Color = color;
        label.Alignment = alignment;
        // Bold text is the screen's titles, numbers and buttons: it takes the heavy display face, which needs no
        // bolding of its own; body text stays in the plain family.
        label.Bold = false;
        label.WordWrap = false;
        label.FontFamily = bold ? Palette.DisplayFontFamily : Palette.FontFamily;
        return label;
    }

    /// <summary>
    /// A display-face caption on a dark drop shadow, so it reads over any backdrop, in a rectangle centred on
    /// <paramref name="area"/> that turns and scales about its centre. Returns the rectangle.
    /// </summary>
    public static RectTransform ShadowText(RectTransform parent, string name, RectF area, string text, float size, Color color)
    {
        var root = Ui.CreateRect(parent, name).Place(Vector2.Zero, area.Position + area.Size / 2, area.Size, new Vector2(0.5f, 0.5f));
        var inside = new RectF(0, 0, area.Width, area.Height);
        var drop = size / 14;
        Text(root, "Shadow", inside with { X = drop * 0.8f, Y = drop }, text, size, Palette.Ink, TextAlignment.Center);
        Text(root, "Text", inside, text, size, color, TextAlignment.Center);
        return root;
    }

    public static SpriteRenderer WorldSprite(string name, Sprite? sprite, Vector3 position, int order, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent);
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }
}
