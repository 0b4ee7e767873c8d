using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>Building blocks of the overlays: cards with a gold edge, modal dims, labelled buttons and filled bars.</summary>
internal static class ProgressUi
{
    private const float EdgeWidth = 6f;

    /// <summary>
    /// A dim over <paramref name="area"/> that takes every tap, so nothing behind it reacts. The pause dims the fight
    /// only, the bars, money and upgrades staying in reach; a card dims the whole screen (<see cref="ModalDim"/>).
    /// </summary>
    public static Image Dim(RectTransform parent, string name, RectF area, Color? color = null)
    {
        var dim = GameUi.Image(parent, name, area, color ?? Palette.Dim);
        dim.RaycastTarget = true;
        return dim;
    }

    /// <summary>A card's dim: the whole canvas, top bar and upgrades too, since nothing but the card answers while it shows.</summary>
    public static Image ModalDim(RectTransform parent, string name, Color? color = null) => Dim(parent, name, RectTransform.CanvasRect, color);

    public static RectTransform Card(RectTransform parent, string name, RectF area)
    {
        GameUi.Image(parent, name + " Edge", area with { X = area.X - EdgeWidth, Y = area.Y - EdgeWidth, Width = area.Width + 2 * EdgeWidth, Height = area.Height + 2 * EdgeWidth }, Palette.Gold);
        var card = GameUi.Image(parent, name, area, Palette.Card);
        card.RaycastTarget = true;
        return card.RectTransform;
    }

    public static Button Button(RectTransform parent, string name, RectF area, string text, Color color, float size = 56)
    {
        var image = GameUi.Image(parent, name, area, color);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        GameUi.Text(image.RectTransform, "Text", new RectF(0, 0, area.Width, area.Height), text, size, Color.White, TextAlignment.Center);
        return button;
    }

    public static Label Wrapped(RectTransform parent, string name, RectF area, string text, float size, Color color)
    {
        var label = GameUi.Text(parent, name, area, text, size, color, TextAlignment.Center, bold: false);
        label.WordWrap = true;
        label.RichText = true;
        return label;
    }

    /// <summary>A bar on a dark track; returns the fill, which grows from the left.</summary>
    public static Image Bar(RectTransform parent, string name, RectF area, Color color)
    {
        var back = GameUi.Image(parent, name, area, Palette.Ink).RectTransform;
        var fill = GameUi.Image(back, name + " Fill", new RectF(5, 5, area.Width - 10, area.Height - 10), color);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0;
        return fill;
    }

    /// <summary>A plain rectangle sprite of one colour, or of a top-to-bottom blend, for world backdrops.</summary>
    public static SpriteRenderer Backdrop(string name, Progression.ColorGradient gradient, int order)
    {
        var renderer = GameUi.WorldSprite(name, null, default, order);
        var backdrop = renderer.GameObject.AddComponent<Progression.GradientBackground>();
        backdrop.colorGradient = gradient;
        return renderer;
    }

    public static Progression.ColorGradient Blend(Color top, Color bottom) => new()
    {
        m_keys = [new(0, top), new(1, bottom)],
    };
}
