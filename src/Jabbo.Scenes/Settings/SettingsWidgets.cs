using System.Numerics;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Settings;

/// <summary>The panel's building blocks: cards with a gold edge, labelled buttons and text, placed by their top left.</summary>
internal static class SettingsWidgets
{
    private const float Edge = 5f;

    public static RectTransform Place(RectTransform rect, RectF area) =>
        rect.Place(Vector2.Zero, area.Position, area.Size, pivot: Vector2.Zero);

    /// <summary>A card that catches every tap on it, so nothing behind the panel reacts.</summary>
    public static RectTransform Card(RectTransform parent, string name, RectF area)
    {
        var edge = Ui.CreateImage(parent, name + "Edge", Palette.Gold);
        Place(edge.RectTransform, area with { X = area.X - Edge, Y = area.Y - Edge, Width = area.Width + 2 * Edge, Height = area.Height + 2 * Edge });
        var card = Ui.CreateImage(parent, name, Palette.Card);
        return Place(card.RectTransform, area);
    }

    public static Button Button(RectTransform parent, string name, RectF area, string text, Color color, float fontSize = 48f)
    {
        var button = Ui.CreateButton(parent, name, color, text);
        Place(button.GetComponent<Image>()!.RectTransform, area);
        var label = button.GetComponentInChildren<Label>()!;
        label.FontSize = fontSize;
        label.Color = Palette.Text;
        // One line, a little smaller where the player's language says it longer.
        label.WordWrap = false;
        label.AutoSize = true;
        label.MinFontSize = fontSize * 0.6f;
        Display(label);
        return button;
    }

    /// <summary>A line of text: in the display face for titles and row names, as on the game's other cards, else in the body face.</summary>
    public static Label Text(RectTransform parent, string name, RectF area, string text, float size, Color color, TextAlignment alignment,
        bool display = true)
    {
        var label = Ui.CreateLabel(parent, name, text, size, alignment);
        Place(label.RectTransform, area);
        label.RightToLeft = ScreenTexts.ReadsRightToLeft(text);
        label.Color = color;
        label.WordWrap = false;
        label.AutoSize = text.Length > 0;
        label.MinFontSize = size * 0.6f;
        if (display) Display(label);
        else label.FontFamily = Palette.FontFamily;
        return label;
    }

    // The display face is heavy by itself; bolding it again would smear it.
    private static void Display(Label label)
    {
        label.FontFamily = Palette.DisplayFontFamily;
        label.Bold = false;
    }
}
