using System.Numerics;
using System.Text.Json;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;

namespace Jabbo.Engine.UI.Bundles;

/// <summary>
/// One object of a template, as JSON: "name", "active" (default true), "rect" {"anchorMin", "anchorMax", "pivot",
/// "position", "size": [x, y] in canvas units}, and what it holds: "image" {"sprite" (a PNG of the bundle),
/// "color", "preserveAspect"}, "label" {"text", "term" (a translation term), "size", "font", "material",
/// "color", "align" ("left", "center", "right"), "bold"}, "button": true (or {"event": text the screen reports when
/// it is pressed}), "mask": true, "carousel" {"pages": the
/// child holding the pages}, "nestedScroll" {"content", "vertical", "horizontal"}, and "children" in drawing order.
/// </summary>
public sealed record UiTemplateNode(
    string Name, bool Active, RectSpec Rect, ImageSpec? Image, LabelSpec? Label, bool Button, bool Mask,
    string? CarouselPages, ScrollSpec? NestedScroll, IReadOnlyList<UiTemplateNode> Children, string? ButtonEvent = null)
{
    /// <summary>A tree as this type's summary describes it.</summary>
    public static UiTemplateNode Parse(JsonElement json, Func<string, Sprite> image)
    {
        var children = json.TryGetProperty("children", out var c) ? c.EnumerateArray().Select(n => Parse(n, image)).ToArray() : [];
        return new UiTemplateNode(
            json.GetProperty("name").GetString() ?? throw new FormatException("a node without a name"),
            !json.TryGetProperty("active", out var active) || active.GetBoolean(),
            json.TryGetProperty("rect", out var rect) ? RectSpec.Parse(rect) : RectSpec.Stretch,
            json.TryGetProperty("image", out var img) ? ImageSpec.Parse(img, image) : null,
            json.TryGetProperty("label", out var label) ? LabelSpec.Parse(label) : null,
            json.TryGetProperty("button", out var button) && (button.ValueKind == JsonValueKind.Object || button.GetBoolean()),
            json.TryGetProperty("mask", out var mask) && mask.GetBoolean(),
            json.TryGetProperty("carousel", out var carousel) ? carousel.GetProperty("pages").GetString() : null,
            json.TryGetProperty("nestedScroll", out var scroll) ? ScrollSpec.Parse(scroll) : null,
            children,
            button.ValueKind == JsonValueKind.Object && button.TryGetProperty("event", out var e) ? e.GetString() : null);
    }

    internal GameObject Build(Transform? parent, bool active = true)
    {
        var go = new GameObject(Name);
        if (!Active || !active) go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent);
        Rect.ApplyTo(go.AddComponent<RectTransform>());
        if (Image is { } i)
        {
            var picture = go.AddComponent<Image>();
            picture.Sprite = i.Sprite;
            picture.Color = i.Color;
            picture.PreserveAspect = i.PreserveAspect;
        }
        if (Label is { } l) l.AddTo(go);
        if (Button) go.AddComponent<Button>();
        if (ButtonEvent != null) go.AddComponent(new TemplateButton { Event = ButtonEvent });
        if (Mask) go.AddComponent<RectMask>();
        foreach (var child in Children) child.Build(go.Transform);
        if (CarouselPages is { } pages)
            go.AddComponent<PagedCarousel>().Content = Find(go, pages);
        if (NestedScroll is { } s)
        {
            var list = go.AddComponent<NestedScrollRect>();
            list.Content = Find(go, s.Content);
            list.Vertical = s.Vertical;
            list.Horizontal = s.Horizontal;
        }
        return go;
    }

    private static RectTransform? Find(GameObject go, string child) =>
        go.Transform.Children.FirstOrDefault(t => t.GameObject.Name == child)?.GameObject.GetComponent<RectTransform>();

    internal static Vector2 ReadVector(JsonElement json) => new(json[0].GetSingle(), json[1].GetSingle());

    internal static Color ReadColor(JsonElement json) =>
        Color.TryParseHex(json.GetString() ?? "", out var color) ? color : throw new FormatException($"'{json}' is not a colour");
}

/// <summary>Where a template object sits in its parent; by default stretched over it.</summary>
public sealed record RectSpec(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    public static readonly RectSpec Stretch = new(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    internal static RectSpec Parse(JsonElement json)
    {
        Vector2 Get(string name, Vector2 fallback) => json.TryGetProperty(name, out var v) ? UiTemplateNode.ReadVector(v) : fallback;
        var anchorMin = Get("anchorMin", new Vector2(0.5f));
        return new RectSpec(anchorMin, Get("anchorMax", anchorMin), Get("pivot", new Vector2(0.5f)), Get("position", Vector2.Zero), Get("size", Vector2.Zero));
    }

    internal void ApplyTo(RectTransform rect)
    {
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        rect.Pivot = Pivot;
        rect.AnchoredPosition = Position;
        rect.SizeDelta = Size;
    }
}

/// <summary>A template image: a bundle picture (or a plain colour) and its tint.</summary>
public sealed record ImageSpec(Sprite? Sprite, Color Color, bool PreserveAspect)
{
    internal static ImageSpec Parse(JsonElement json, Func<string, Sprite> image) => new(
        json.TryGetProperty("sprite", out var s) ? image(s.GetString()!) : null,
        json.TryGetProperty("color", out var c) ? UiTemplateNode.ReadColor(c) : Color.White,
        json.TryGetProperty("preserveAspect", out var p) && p.GetBoolean());
}

/// <summary>A template label, with the font and material names the application maps onto its own fonts.</summary>
public sealed record LabelSpec(string Text, string? Term, float Size, string Font, string Material, Color Color, HorizontalAlignment Align, bool Bold)
{
    internal static LabelSpec Parse(JsonElement json) => new(
        json.TryGetProperty("text", out var t) ? t.GetString() ?? "" : "",
        json.TryGetProperty("term", out var term) ? term.GetString() : null,
        json.TryGetProperty("size", out var size) ? size.GetSingle() : 40f,
        json.TryGetProperty("font", out var font) ? font.GetString() ?? "" : "",
        json.TryGetProperty("material", out var material) ? material.GetString() ?? "" : "",
        json.TryGetProperty("color", out var c) ? UiTemplateNode.ReadColor(c) : Color.White,
        json.TryGetProperty("align", out var a) ? Enum.Parse<HorizontalAlignment>(a.GetString()!, ignoreCase: true) : HorizontalAlignment.Center,
        json.TryGetProperty("bold", out var b) && b.GetBoolean());

    internal void AddTo(GameObject go)
    {
        var label = go.AddComponent<Label>();
        label.Text = Text;
        label.FontSize = Size;
        label.Color = Color;
        label.Bold = Bold;
        label.WordWrap = true;
        label.Alignment = new TextAlignment(Align, VerticalAlignment.Middle);
        go.AddComponent(new TemplateLabel { FontName = Font, MaterialName = Material, Term = Term });
    }
}

/// <summary>A nested scroll list of a template: its content child and the directions it scrolls.</summary>
public sealed record ScrollSpec(string Content, bool Vertical, bool Horizontal)
{
    internal static ScrollSpec Parse(JsonElement json) => new(
        json.GetProperty("content").GetString()!,
        !json.TryGetProperty("vertical", out var v) || v.GetBoolean(),
        json.TryGetProperty("horizontal", out var h) && h.GetBoolean());
}

/// <summary>What a template button reports when pressed, for the screen that shows the template.</summary>
public sealed class TemplateButton : Component
{
    public string Event { get; init; } = "";
}

/// <summary>What a template said about a label beyond its look: the font asset and material it named, and its translation term.</summary>
public sealed class TemplateLabel : Component
{
    public string FontName { get; init; } = "";
    public string MaterialName { get; init; } = "";
    public string? Term { get; init; }
}
