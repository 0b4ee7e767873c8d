/*
 * Builds a fixed picture in code: world sprites and sparks under a camera, then canvas widgets
 * laid out down the screen. Build is the entry point and runs in dependency order, since
 * ShowcaseStrike needs the health image, the particle system, the camera and the canvas root that
 * earlier steps made. The Add helpers create one widget each and return it only where Build has to
 * wire it further. Afterwards the scene lives through events: presses on the attack area, the
 * guard control, the button and the toggle.
 */
using System.Numerics;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Input;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Animation;
using Jabbo.Engine.Presentation.Effects;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Engine.Video;
using Jabbo.Scenes.Game;

namespace Jabbo.Scenes;

/// <summary>
/// A scene with one of every presentation widget, the window's first scene until the game's own replaces it.
/// Its colours and places are fixed (canvas units), so the window test can check the picture.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const int BuildIndex = 90;

    public static readonly Color Background = Color.FromBytes(24, 28, 40);
    public static readonly Color HealthColor = Color.FromBytes(220, 40, 40);
    public static readonly Color HealthBackColor = Color.FromBytes(70, 24, 24);
    public static readonly Color PanelColor = Color.FromBytes(40, 90, 200);
    public static readonly Color ButtonColor = Color.FromBytes(250, 190, 30);
    public static readonly Color CheckColor = Color.FromBytes(40, 200, 90);
    /// <summary>
    /// Shared by the list rows, the backing of the radial gauge and the toggle's box, so a change
    /// here shows in three places.
    /// </summary>
    public static readonly Color RowColor = Color.FromBytes(48, 54, 76);
    public static readonly Color RadialColor = Color.FromBytes(230, 110, 40);

    /// <summary>
    /// Each area is x, y, width, height on the canvas, and Place turns it into an anchored
    /// position. They are stacked by hand: FightRect ends at 860 + 390 = 1250 and PanelRect starts
    /// at 1280, so a taller area means moving those after it.
    /// </summary>
    public static readonly RectF TitleRect = new(90, 30, 900, 80);
    public static readonly RectF HealthBarRect = new(90, 130, 900, 60);
    public static readonly RectF GaugesRect = new(90, 230, 900, 200);
    public static readonly RectF ListRect = new(90, 470, 900, 360);
    public static readonly RectF FightRect = new(0, 860, 1080, 390);
    public static readonly RectF PanelRect = new(140, 1280, 800, 190);
    public static readonly RectF ButtonRect = new(290, 1510, 500, 130);
    public static readonly RectF ToggleRect = new(90, 1700, 80, 80);

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        // Sprites sit in world space around the camera, hence the negative coordinates; the canvas
        // areas above do not apply to them.
        var player = AddSprite("art/fighters/player_idle.png", new Vector3(-230, -70, 0), 1);
        var enemy = AddSprite("art/fighters/brawler_idle.png", new Vector3(230, -70, 0), 0);
        enemy.FlipX = true;
        // Derived from the enemy's position, so the enemy must be placed first: (230, -70) plus
        // (-60, 60) puts the burst at (170, -10), on the side towards the player.
        var sparks = AddSparks(enemy.Transform.Position + new Vector3(-60, 60, 0));

        var root = Ui.CreateCanvas("Canvas").RectTransform;
        var title = AddLabel(root, "Title", TitleRect, "<b>Jabbo</b> showcase", 60, TextAlignment.Center);
        title.GameObject.AddComponent<Animator>().Controller = FadeIn();

        var health = AddHealthBar(root);
        AddGauges(root);
        AddList(root);

        // The image is transparent and serves only as the rectangle that receives presses for
        // ShowcaseStrike.
        var fight = Ui.CreateImage(root, "AttackArea", Color.Clear);
        Place(fight.RectTransform, FightRect);
        var strike = fight.GameObject.AddComponent<ShowcaseStrike>();
        strike.Health = health;
        strike.Sparks = sparks;
        strike.Camera = camera;
        // Damage numbers become children of the canvas root, not of the attack area, so their
        // positions are measured from the canvas corner.
        strike.Numbers = root;
        // The game's own key bindings, so the showcase plays as the fight does.
        GameContent.Of(GameHost.Current);
        // Registers the rectangle that carries ShowcaseStrike as the attack control's tap target.
        // The GameContent call above drops its result and is made for its effect, so it stays
        // ahead of both uses of BoundControls.
        BoundControls.Current.SetTapTarget(FightControls.AttackTarget, fight.RectTransform);
        var guard = AddLabel(root, "Guard", new RectF(90, 1215, 300, 50), "Guard up", 36, TextAlignment.MiddleLeft);
        guard.GameObject.SetActive(false);
        var guardControl = BoundControls.Current.Hold(FightControls.GuardControl);
        // Pressed and Released must undo each other: one shows the label and tints the player, the
        // other hides it and sets plain white. Release does not restore an earlier tint, so a
        // colour set elsewhere on the player would be lost.
        guardControl.Pressed += () => { guard.GameObject.SetActive(true); player.Color = Color.FromBytes(150, 190, 255); };
        guardControl.Released += () => { guard.GameObject.SetActive(false); player.Color = Color.White; };

        var panel = Ui.CreateImage(root, "Panel", PanelColor);
        Place(panel.RectTransform, PanelRect);
        panel.GameObject.AddComponent<Panel>();
        // The default area tells AddLabel to skip placement; the stretch that follows sizes the
        // text from the panel, with insets.
        var panelText = AddLabel(panel.RectTransform, "PanelText", default, "A panel: the button hides it.", 40, TextAlignment.Center);
        panelText.RectTransform.Stretch(30, 20, 30, 20);

        var button = AddButton(root, "Button", ButtonRect, "Toggle panel");
        // Looks the Panel up on each click and flips its current state, so no separate flag can
        // drift from it. The lookup relies on the Panel component added above; without it a click
        // would throw.
        button.Clicked += () => panel.GetComponent<Panel>()!.SetShown(!panel.GetComponent<Panel>()!.IsShown);
        AddToggle(root, sparks);
        AddLabel(root, "Help", new RectF(90, 1820, 900, 80),
            "Tap the fighters or press <b>Space</b> to strike, hold <b>Shift</b> to guard, <b>F11</b> full screen.", 30, TextAlignment.Center);
    }

    /// <summary>
    /// Stacks three elements on one rectangle, in drawing order: dark back, coloured fill, text.
    /// The fill is returned because ShowcaseStrike changes its FillAmount.
    /// </summary>
    private static Image AddHealthBar(RectTransform root)
    {
        Place(Ui.CreateImage(root, "HealthBack", HealthBackColor).RectTransform, HealthBarRect);
        var health = Ui.CreateImage(root, "Health", HealthColor);
        Place(health.RectTransform, HealthBarRect);
        health.Type = ImageType.Filled;
        // Half full, to agree with the "50 / 100" text; FillAmount runs from 0 to 1.
        health.FillAmount = 0.5f;
        AddLabel(root, "HealthText", HealthBarRect, "50 / 100", 36, TextAlignment.Center);
        return health;
    }

    /// <summary>
    /// Lays the gauges side by side inside one row, with offsets measured from the row: ring 0 to
    /// 200, vertical bar 240 to 300, logo box 340 to 720, video 788 to 900, which is exactly the
    /// row's width.
    /// </summary>
    private static void AddGauges(RectTransform root)
    {
        var row = Ui.CreateRect(root, "Gauges");
        Place(row, GaugesRect);
        Ui.CreateImage(row, "RadialBack", RowColor).RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        var radial = Ui.CreateImage(row, "Radial", RadialColor);
        radial.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 200));
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        // Three quarters of the circle, 270 degrees; the remaining quarter shows the backing
        // image, which is not a filled type.
        radial.FillAmount = 0.75f;
        var star = Ui.CreateImage(radial.RectTransform, "Star", Color.White, Sprite("art/ui/star.png"));
        star.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        star.PreserveAspect = true;
        var vertical = Ui.CreateImage(row, "Vertical", CheckColor);
        vertical.RectTransform.Place(Vector2.Zero, new Vector2(240, 0), new Vector2(60, 200));
        vertical.Type = ImageType.Filled;
        vertical.FillMethod = FillMethod.Vertical;
        // 0.6 of the 200 units of height fills 120.
        vertical.FillAmount = 0.6f;

        // The logo has its own box so that the ratio fitter has a parent of known size. The ratio
        // is 900 / 360 = 2.5, so at the box's width of 380 the logo needs a height of 152, which
        // fits in 200.
        var logoBox = Ui.CreateRect(row, "LogoBox").Place(Vector2.Zero, new Vector2(340, 0), new Vector2(380, 200));
        var logo = Ui.CreateRawImage(logoBox, "Logo", Texture.FromAsset("art/ui/logo.png"));
        var fitter = logo.GameObject.AddComponent<RatioFitter>();
        fitter.AspectRatio = 900f / 360f;

        // Created without a texture, because the video player below supplies the picture through
        // TargetImage.
        var screen = Ui.CreateRawImage(row, "Video", null);
        screen.RectTransform.Place(Vector2.Zero, new Vector2(788, 0), new Vector2(112, 200));
        var video = screen.GameObject.AddComponent<VideoPlayer>();
        video.AssetsRoot = ShippedAssets.Root;
        video.ClipPath = "video/splash";
        video.TargetImage = screen;
        video.IsLooping = true;
        video.PlayOnAwake = true;
    }

    private static void AddList(RectTransform root)
    {
        var list = Ui.CreateRect(root, "List");
        Place(list, ListRect);
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // Three rows of 105, two gaps of 15 and 5 at the top take 350 of the list's 360 units, so
        // a fourth row would not fit.
        layout.Spacing = 15;
        layout.PaddingTop = 5;
        string[] rows = ["Damage  <color=#ffd040>Lv 3</color>", "<b>Defence</b>  <color=#7fe0ff>Lv 2</color>", "<i>Speed</i>  <u>Lv 1</u>"];
        // Paired with rows by index; the loop counts rows, so a missing icon would throw.
        string[] icons = ["art/ui/icon_damage.png", "art/ui/icon_defence.png", "art/ui/icon_speed.png"];
        for (var i = 0; i < rows.Length; i++)
        {
            var item = Ui.CreateImage(list, "Row" + i, RowColor);
            item.RectTransform.SizeDelta = new Vector2(0, 105);
            var icon = Ui.CreateImage(item.RectTransform, "Icon", Color.White, Sprite(icons[i]));
            icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(15, 0), new Vector2(80, 80));
            icon.PreserveAspect = true;
            // The left inset of 120 keeps the text clear of the icon.
            AddLabel(item.RectTransform, "Text", default, rows[i], 44, TextAlignment.MiddleLeft).RectTransform.Stretch(120, 0, 20, 0);
        }
    }

    private static Button AddButton(RectTransform root, string name, RectF area, string text)
    {
        var button = Ui.CreateButton(root, name, ButtonColor, text);
        Place(button.GetComponent<RectTransform>()!, area);
        // CreateButton makes the label itself, so it is fetched from the children to be restyled.
        var label = button.GetComponentInChildren<Label>()!;
        label.FontSize = 48;
        label.Color = Color.FromBytes(40, 30, 10);
        label.Bold = true;
        button.GameObject.AddComponent<Animator>().Controller = Pulse();
        return button;
    }

    private static void AddToggle(RectTransform root, ParticleSystem sparks)
    {
        var box = Ui.CreateImage(root, "Toggle", RowColor);
        Place(box.RectTransform, ToggleRect);
        var mark = Ui.CreateImage(box.RectTransform, "Check", CheckColor);
        mark.RectTransform.Stretch(14, 14, 14, 14);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = mark;
        // Set after Checkmark, so the mark can follow the state. No notification is sent, which is
        // why the sparks are switched off by hand below to match.
        toggle.SetIsOnWithoutNotify(false);
        // Switches the whole object, which is what ShowcaseStrike tests through IsActiveAndEnabled
        // before it plays a burst.
        toggle.ValueChanged += on => sparks.GameObject.SetActive(on);
        sparks.GameObject.SetActive(false);
        AddLabel(root, "ToggleText", new RectF(190, 1700, 500, 80), "Hit sparks", 40, TextAlignment.MiddleLeft);
    }

    private static ParticleSystem AddSparks(Vector3 at)
    {
        var go = new GameObject("Sparks");
        go.Transform.Position = at;
        var sparks = go.AddComponent<ParticleSystem>();
        // The toggle activates this object, so playing on enable would throw a burst at every tick
        // of the box; only a strike should start one.
        sparks.PlayOnEnable = false;
        sparks.BurstCount = 24;
        sparks.StartColor = Color.FromBytes(255, 230, 120);
        sparks.EndColor = Color.FromBytes(255, 90, 20, 0);
        sparks.Gravity = new Vector2(0, -900);
        sparks.SortingOrder = 5;
        return sparks;
    }

    private static AnimatorController FadeIn()
    {
        var controller = new AnimatorController();
        // The last key sits at the clip's length, 0.6 s, so the title reaches full alpha just as
        // the clip ends.
        controller.AddState("fade_in", new AnimationClip("fade_in", 0.6f)
            .Add(AnimationTracks.Alpha(new Keyframe<float>(0, 0), new Keyframe<float>(0.6f, 1))));
        return controller;
    }

    private static AnimatorController Pulse()
    {
        var controller = new AnimatorController();
        // The first and last keys hold the same scale, so the loop repeats without a jump. At its
        // peak of 1.04 the 500-unit button is 520 wide.
        controller.AddState("pulse", new AnimationClip("pulse", 1.6f, loop: true)
            .Add(AnimationTracks.Scale(new Keyframe<float>(0, 1), new Keyframe<float>(0.8f, 1.04f), new Keyframe<float>(1.6f, 1))));
        return controller;
    }

    /// <summary>
    /// A default area means that the caller places the label itself, so an all-zero rectangle
    /// cannot be requested here.
    /// </summary>
    private static Label AddLabel(RectTransform parent, string name, RectF area, string text, float size, TextAlignment alignment)
    {
        var label = Ui.CreateLabel(parent, name, text, size, alignment);
        if (area != default) Place(label.RectTransform, area);
        return label;
    }

    private static SpriteRenderer AddSprite(string path, Vector3 position, int order)
    {
        // The object takes the file's bare name, such as "player_idle".
        var go = new GameObject(Path.GetFileNameWithoutExtension(path));
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite(path);
        renderer.SortingOrder = order;
        return renderer;
    }

    private static Sprite Sprite(string path) => PngSpriteResolver.Resolve(ShippedAssets.Root, path);

    /// <summary>
    /// Anchor and pivot are both zero, so an area's position is the offset of the element's own
    /// corner from the parent's corner, not of its centre.
    /// </summary>
    private static void Place(RectTransform rect, RectF area) =>
        rect.Place(Vector2.Zero, area.Position, area.Size, pivot: Vector2.Zero);
}
