/*
 * Builds a fixed picture out of sprites and widgets: a camera, two fighters, a half-full health
 * bar, a panel and a button that toggles the panel. Build puts them together in one pass, with
 * AddSprite for the world sprites and Place for the canvas rectangles. The colours and rectangles
 * are public, so code that checks the picture can compare against the same values that drew it.
 */
using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Input;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.UI;

namespace Jabbo.Desktop.Scenes;

/// <summary>
/// A scene with one of every presentation widget, the window's first scene until the game's own replaces it.
/// Its colours and places are fixed, so the window test can check the picture.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const int BuildIndex = 90;

    public static readonly Color Background = Color.FromBytes(24, 28, 40);
    public static readonly Color HealthColor = Color.FromBytes(220, 40, 40);
    public static readonly Color PanelColor = Color.FromBytes(40, 90, 200);
    public static readonly Color ButtonColor = Color.FromBytes(250, 190, 30);
    public static readonly Color ToggleOnColor = Color.FromBytes(40, 200, 90);

    /// <summary>The button that shows and hides the blue panel, in canvas units.</summary>
    public static readonly RectF ButtonRect = new(340, 1500, 400, 140);
    /// <summary>
    /// The three rectangles share the centre x = 540 and do not overlap: the panel spans y 1100 to
    /// 1400 and the button 1500 to 1640. A click on the button therefore does not land on the
    /// panel.
    /// </summary>
    public static readonly RectF PanelRect = new(140, 1100, 800, 300);
    public static readonly RectF HealthBarRect = new(90, 120, 900, 60);

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.BackgroundColor = Background;

        AddSprite("art/fighters/player_idle.png", new Vector3(-250, -200, 0), 1);
        // Flipped, so this sprite is drawn as a mirror image of its file.
        AddSprite("art/fighters/brawler_idle.png", new Vector3(250, -200, 0), 0).FlipX = true;

        var canvas = Ui.CreateCanvas("Canvas");
        var root = canvas.RectTransform;

        var healthBack = Ui.CreateImage(root, "HealthBack", Color.FromBytes(60, 20, 20));
        Place(healthBack.RectTransform, HealthBarRect);
        var health = Ui.CreateImage(root, "Health", HealthColor);
        // Same rectangle as the back image, so the back colour shows where the bar is not filled.
        Place(health.RectTransform, HealthBarRect);
        health.Type = ImageType.Filled;
        health.FillAmount = 0.5f;

        var panel = Ui.CreateImage(root, "Panel", PanelColor);
        Place(panel.RectTransform, PanelRect);
        // No fade time, so the picture has no half-faded state after a click.
        panel.GameObject.AddComponent<Panel>().FadeSeconds = 0;

        var buttonImage = Ui.CreateImage(root, "Button", ButtonColor);
        Place(buttonImage.RectTransform, ButtonRect);
        var button = buttonImage.GameObject.AddComponent<Button>();
        // Reads the current state at each click, so it also toggles correctly if other code has
        // shown or hidden the panel. The Panel component must stay on this object.
        button.Clicked += () => panel.GetComponent<Panel>()!.SetShown(!panel.GetComponent<Panel>()!.IsShown);

        // Set on the shared controls, so it outlasts this method and points at this scene's
        // button.
        GameControls.Current.AttackArea = buttonImage.RectTransform;
    }

    private static SpriteRenderer AddSprite(string path, Vector3 position, int order)
    {
        var go = new GameObject(Path.GetFileNameWithoutExtension(path));
        go.Transform.Position = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = PngSpriteResolver.Resolve(DesktopPaths.AssetsRoot, path);
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// With a zero pivot, the area's position places the rectangle's own corner, not its centre.
    /// </summary>
    private static void Place(RectTransform rect, RectF area) =>
        rect.Place(Vector2.Zero, area.Position, area.Size, pivot: Vector2.Zero);
}
