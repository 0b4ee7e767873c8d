using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Account.Screens;

/// <summary>
/// The look of the account screens, in the game's colours (deep violet, gold, warm white), and the pieces they
/// are made of. Places are canvas units (1080 × 1920, origin top left). Texts are terms of <see cref="ScreenTexts"/>.
/// </summary>
public static class OverlayWidgets
{
    public static readonly Color Ink = Color.FromBytes(24, 16, 34);
    public static readonly Color Card = Color.FromBytes(36, 24, 52, 250);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.66f);
    public static readonly Color Gold = Color.FromBytes(255, 206, 64);
    public static readonly Color Secondary = Color.FromBytes(70, 50, 100);
    public static readonly Color Text = Color.FromBytes(250, 244, 232);
    public static readonly Color Muted = Color.FromBytes(170, 158, 180);
    public static readonly Color DarkText = Color.FromBytes(30, 20, 40);
    public static readonly Color Good = Color.FromBytes(80, 200, 110);
    public static readonly Color Bad = Color.FromBytes(235, 80, 80);
    public static readonly Color Focus = Color.FromBytes(150, 110, 255);

    public const float Margin = 90f;
    public const float Width = 1080f - 2 * Margin;
    public const float FieldHeight = 120f;
    public const float ButtonHeight = 130f;

    /// <summary>A full-screen object: a screen's own layer.</summary>
    public static RectTransform Layer(RectTransform parent, string name, bool active = false)
    {
        var layer = Ui.CreateRect(parent, name).Stretch();
        layer.GameObject.SetActive(active);
        return layer;
    }

    /// <summary>A full-screen colour that also keeps taps from what lies below.</summary>
    public static Image Backdrop(RectTransform parent, Color color)
    {
        var image = Ui.CreateImage(parent, "Backdrop", color);
        image.RectTransform.Stretch();
        return image;
    }

    public static RectTransform At(RectTransform rect, float x, float y, float width, float height) =>
        rect.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height), Vector2.Zero);

    /// <summary>A label for a term, in the reading direction of the language; left-aligned text turns right-aligned for right-to-left languages.</summary>
    public static Label Label(RectTransform parent, string name, string term, float size, Color color, TextAlignment alignment, RectF area)
    {
        var label = Ui.CreateLabel(parent, name, "", size, alignment);
        if (term.Length > 0) ScreenTexts.Apply(label, term);
        label.RightToLeft = ScreenTexts.RightToLeft;
        if (label.RightToLeft && alignment.Horizontal == HorizontalAlignment.Left) label.Alignment = alignment with { Horizontal = HorizontalAlignment.Right };
        label.Color = color;
        label.WordWrap = true;
        At(label.RectTransform, area.X, area.Y, area.Width, area.Height);
        return label;
    }

    public static Label Title(RectTransform parent, string term, float y) =>
        Bold(Label(parent, "Title", term, 72f, Gold, TextAlignment.Center, new RectF(Margin, y, Width, 120)));

    public static Label Body(RectTransform parent, string name, string term, RectF area, Color? color = null) =>
        Label(parent, name, term, 40f, color ?? Text, TextAlignment.Center, area);

    private static Label Bold(Label label)
    {
        label.Bold = true;
        return label;
    }

    /// <summary>A button: gold with dark text for the main action, violet with light text otherwise, a ring while it has the focus.</summary>
    public static Button Button(RectTransform parent, string name, string term, RectF area, bool primary = true)
    {
        var button = Ui.CreateButton(parent, name, primary ? Gold : Secondary);
        At(RectTransform.Of(button.GameObject), area.X, area.Y, area.Width, area.Height);
        var text = Label(RectTransform.Of(button.GameObject), "Text", term, 46f, primary ? DarkText : Text, TextAlignment.Center, new RectF(0, 0, area.Width, area.Height));
        text.Bold = true;
        text.RectTransform.Stretch(16, 0, 16, 0);
        OneLine(text);
        button.FocusHighlight = Ring(RectTransform.Of(button.GameObject), 8f).GameObject;
        return button;
    }

    /// <summary>A text link: underlined text that acts as a button.</summary>
    public static Button Link(RectTransform parent, string name, string term, RectF area)
    {
        var hit = Ui.CreateImage(parent, name, Color.Clear);
        At(hit.RectTransform, area.X, area.Y, area.Width, area.Height);
        var button = hit.GameObject.AddComponent<Button>();
        var text = Label(hit.RectTransform, "Text", term, 38f, Gold, TextAlignment.Center, new RectF(0, 0, area.Width, area.Height));
        text.RichText = true;
        text.Text = "<u>" + text.Text + "</u>";
        text.RectTransform.Stretch();
        OneLine(text);
        button.FocusHighlight = Ring(hit.RectTransform, 4f).GameObject;
        return button;
    }

    /// <summary>Keeps a text on one line, shrunk as far as needed in a long translation instead of wrapping.</summary>
    public static Label OneLine(Label label, float smallest = 26f)
    {
        label.WordWrap = false;
        label.AutoSize = true;
        label.MinFontSize = smallest;
        return label;
    }

    /// <summary>An outline just outside a rectangle, drawn as four bars, hidden until its owner has the focus.</summary>
    public static RectTransform Ring(RectTransform around, float thickness)
    {
        var ring = Ui.CreateRect(around, "Focus").Stretch(-thickness * 2, -thickness * 2, -thickness * 2, -thickness * 2);
        foreach (var (min, max, size) in new[]
                 {
                     (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, thickness)),
                     (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, thickness)),
                     (new Vector2(0, 0), new Vector2(0, 1), new Vector2(thickness, 0)),
                     (new Vector2(1, 0), new Vector2(1, 1), new Vector2(thickness, 0)),
                 })
        {
            var bar = Ui.CreateImage(ring, "Edge", Focus);
            bar.RaycastTarget = false;
            bar.RectTransform.AnchorMin = min;
            bar.RectTransform.AnchorMax = max;
            bar.RectTransform.Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
            bar.RectTransform.SizeDelta = size;
        }
        ring.GameObject.SetActive(false);
        return ring;
    }

    /// <summary>
    /// A text field with a placeholder term. Addresses and codes are read left to right in every language, but in a
    /// right-to-left language they, the placeholder and the room for the tick or cross keep to the reading side.
    /// </summary>
    public static InputField Field(RectTransform parent, string name, string placeholderTerm, RectF area, ContentType type)
    {
        var field = Ui.CreateInputField(parent, name, "", fontSize: 48f);
        At(RectTransform.Of(field.GameObject), area.X, area.Y, area.Width, area.Height);
        field.ContentType = type;
        field.CharacterLimit = 254;
        var rtl = ScreenTexts.RightToLeft;
        if (field.Placeholder is { } placeholder)
        {
            if (placeholderTerm.Length > 0) ScreenTexts.Apply(placeholder, placeholderTerm);
            OneLine(placeholder, 30f);
            if (rtl) placeholder.Alignment = TextAlignment.MiddleRight;
        }
        // Code boxes centre their one digit themselves.
        if (rtl && type != ContentType.Digits && field.TextComponent is { } typed)
        {
            typed.Alignment = TextAlignment.MiddleRight;
            field.GameObject.AddComponent<RightAlignedWhileFits>().field = field;
        }
        field.FocusHighlight!.GetComponent<Image>()!.Color = Focus;
        // Room at the end for the tick or cross.
        if (field.TextArea is { } text)
        {
            text.OffsetMin = new Vector2(rtl ? 110 : text.OffsetMin.X, text.OffsetMin.Y);
            text.OffsetMax = new Vector2(rtl ? text.OffsetMax.X : -110, -4);
        }
        return field;
    }

    /// <summary>The tick and the cross at the end of a field (its left end in a right-to-left language), both hidden until the field is checked.</summary>
    public static (GameObject Tick, GameObject Cross) Marks(RectTransform field)
    {
        var side = ScreenTexts.RightToLeft ? 0f : 1f;
        GameObject Mark(string name, string glyph, Color color)
        {
            var label = Ui.CreateLabel(field, name, glyph, 64f);
            label.Color = color;
            label.Bold = true;
            label.RectTransform.Place(new Vector2(side, 0.5f), new Vector2(side == 1 ? -20 : 20, 0), new Vector2(80, 80), new Vector2(side, 0.5f));
            label.GameObject.SetActive(false);
            return label.GameObject;
        }
        return (Mark("Tick", "✓", Good), Mark("Cross", "✗", Bad));
    }

    /// <summary>An error under a field: red, up to two lines from the field's edge, empty until an error is shown.</summary>
    public static Label Error(RectTransform parent, string name, RectF area) =>
        Label(parent, name, "", 36f, Bad, TextAlignment.TopLeft, area);

    public const float ErrorGap = 14f;
    public const float ErrorHeight = 96f;

    /// <summary>The error's place under a field: its width, a small gap below it, room for two lines.</summary>
    public static RectF Under(RectF field) => new(field.X, field.Bottom + ErrorGap, field.Width, ErrorHeight);

    /// <summary>A back control in the top corner on the reading side, with an arrow pointing back.</summary>
    public static Button BackControl(RectTransform parent)
    {
        const float width = 240f;
        var rtl = ScreenTexts.RightToLeft;
        var back = Button(parent, "backButton", "Account/Back", new RectF(rtl ? 1080 - 40 - width : 40, 40, width, 100), primary: false);
        var text = back.GetComponentInChildren<Label>(includeInactive: true)!;
        text.Text = rtl ? text.Text + " ›" : "‹ " + text.Text;
        return back;
    }
}
