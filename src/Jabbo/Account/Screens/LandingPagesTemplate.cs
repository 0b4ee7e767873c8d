using System.Numerics;
using System.Text.Json;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI.Bundles;

namespace Jabbo.Account.Screens;

/// <summary>
/// Reads the landing templates of downloaded variants. Besides a full tree of UI objects, a variant may describe
/// itself as pages: {"background", "accent", "pages": [{"image", "title", "text"}], "buttons": {"signup", "login",
/// "try"}}; those become the landing screen's usual layout, a carousel of the pages over the three choices. Any of
/// those texts may name a screen text beside it ("titleTerm", "tryTerm"…), shown in the player's language when the
/// game has it.
/// </summary>
public static class LandingPagesTemplate
{
    private static readonly Vector2 ArtSize = new(800, 560);

    public static UiTemplateNode Read(JsonElement json, Func<string, Sprite> image) =>
        json.TryGetProperty("pages", out _) ? FromPages(json, image) : UiTemplateNode.Parse(json, image);

    private static UiTemplateNode FromPages(JsonElement json, Func<string, Sprite> image)
    {
        var background = ColorOf(json, "background", OverlayWidgets.Ink);
        var accent = ColorOf(json, "accent", OverlayWidgets.Gold);
        var pages = json.GetProperty("pages").EnumerateArray().Select((page, i) => Node($"page{i + 1}", Area(0, 0, 0, 0, stretch: true), children:
        [
            Node("Art", Area(140, 40, ArtSize.X, ArtSize.Y), picture: new ImageSpec(Filling(image(page.GetProperty("image").GetString()!), ArtSize), Color.White, true)),
            Node("Title", Area(60, 640, 960, 110), text: Text(page, "title", 64, accent, "PT Sans Bold", "PT Sans Title")),
            Node("Text", Area(80, 760, 920, 130), text: Text(page, "text", 44, OverlayWidgets.Text, "Quillonia Regular", "Quillonia Default")),
        ], picture: new ImageSpec(null, Color.Clear, false))).ToArray();
        var buttons = json.TryGetProperty("buttons", out var b) ? b : default;
        return Node(mainMenu.BaseLandingTemplate, Area(0, 0, 0, 0, stretch: true), children:
        [
            Node("Backdrop", Area(0, 0, 0, 0, stretch: true), picture: new ImageSpec(null, background, false)),
            Node("Carousel", Area(0, 300, 1080, 1020), picture: new ImageSpec(null, Color.Clear, false), mask: true, carouselPages: "Pages",
                children: [Node("Pages", Area(0, 0, 1080, 1020), children: pages)]),
            Choice(landingScreen.SignupButtonName, buttons, "signup", "Landing/SignUp", 1400, accent, OverlayWidgets.DarkText, "Quillonia Button"),
            Choice(landingScreen.LoginButtonName, buttons, "login", "Landing/Login", 1560, OverlayWidgets.Secondary, OverlayWidgets.Text, "Quillonia Default"),
            Choice(landingScreen.TryButtonName, buttons, "try", "Landing/Try", 1720, Color.Clear, accent, "PT Sans Link", font: "PT Sans Bold"),
        ]);
    }

    /// <summary>
    /// The middle of the picture at the place's proportions, so a picture of any shape fills its place without
    /// being stretched (shown whole, a tall picture stood in a narrow strip with empty sides).
    /// </summary>
    internal static Sprite Filling(Sprite picture, Vector2 place)
    {
        if (picture.Width <= 0 || picture.Height <= 0) return picture;
        var aspect = place.X / place.Y;
        var width = Math.Min(picture.Width, (int)MathF.Round(picture.Height * aspect));
        var height = Math.Min(picture.Height, (int)MathF.Round(picture.Width / aspect));
        if (width == picture.Width && height == picture.Height) return picture;
        return new Sprite(picture.TexturePath, width, height, picture.Pivot, picture.PixelsPerUnit)
        {
            Name = picture.Name,
            Texture = picture.Texture,
            X = picture.X + (picture.Width - width) / 2,
            Y = picture.Y + (picture.Height - height) / 2,
        };
    }

    /// <summary>A choice button with the variant's own text, or the overlay's translated one when the variant gives none.</summary>
    private static UiTemplateNode Choice(string name, JsonElement buttons, string key, string term, float y, Color fill, Color ink, string material,
        string font = "Quillonia Bold")
    {
        var text = buttons.ValueKind == JsonValueKind.Object ? StringOf(buttons, key) : "";
        var own = buttons.ValueKind == JsonValueKind.Object ? TermOf(buttons, key) : null;
        return Node(name, Area(90, y, 900, 130), picture: new ImageSpec(null, fill, false), button: true, children:
            [Node("Text", Area(0, 0, 0, 0, stretch: true), text: new LabelSpec(text, own ?? (text.Length == 0 ? term : null), 46, font, material, ink, HorizontalAlignment.Center, true))]);
    }

    private static LabelSpec Text(JsonElement page, string key, float size, Color color, string font, string material) =>
        new(StringOf(page, key), TermOf(page, key), size, font, material, color, HorizontalAlignment.Center, false);

    private static string StringOf(JsonElement json, string key) => json.TryGetProperty(key, out var t) ? t.GetString() ?? "" : "";

    private static string? TermOf(JsonElement json, string key) => StringOf(json, key + "Term") is { Length: > 0 } term ? term : null;

    private static Color ColorOf(JsonElement json, string key, Color fallback) =>
        json.TryGetProperty(key, out var c) && Color.TryParseHex(c.GetString() ?? "", out var color) ? color : fallback;

    private static RectSpec Area(float x, float y, float width, float height, bool stretch = false) => stretch
        ? RectSpec.Stretch
        : new RectSpec(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));

    private static UiTemplateNode Node(string name, RectSpec rect, ImageSpec? picture = null, LabelSpec? text = null, bool button = false,
        bool mask = false, string? carouselPages = null, UiTemplateNode[]? children = null) =>
        new(name, true, rect, picture, text, button, mask, carouselPages, null, children ?? []);
}
