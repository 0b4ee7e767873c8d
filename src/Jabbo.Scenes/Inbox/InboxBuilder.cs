/*
 * Builds the inbox once with the game scene: a live manager object, a button and badge on the HUD,
 * and a popup on a canvas of its own that stays inactive until the button is clicked.
 * InboxPopupScreen and InboxPopupControls share the popup's root, and the screen receives the
 * list, the detail stack and the card template. The detail area is parked one body width to the
 * right, outside the mask, and the animator made by Slider moves it in and out. Slider reads that
 * parked position, so it must run after the detail area is placed.
 */
using System.Numerics;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Animation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Inbox;
using Jabbo.Progression;
using Jabbo.Scenes.Game;
using Jabbo.Scenes.Game.Progress;

namespace Jabbo.Scenes.Inbox;

/// <summary>
/// The inbox in the game scene: the network effects manager, an inbox button with its unread badge in the top bar,
/// the popup it opens (card list, detail area, spinner, empty screen) and the cross-promotion moment.
/// </summary>
public static class InboxBuilder
{
    public static void Build(RectTransform hud, AreaManager areas)
    {
        // Created with the scene, before any badge, card or popup starts: they look it up as they start.
        var managers = new GameObject("Network Effects");
        managers.AddComponent<NetworkEffectsManager>();
        managers.AddComponent<NewAreaPlacement>().m_areas = areas;

        var popup = Popup();
        var button = ProgressUi.Button(hud, "Inbox Button", InboxLayout.InboxButton, "\u2709", Palette.Card, 72);
        // Opening is plain activation, so the popup's components wake on the first click rather
        // than with the scene.
        button.Clicked += () => popup.SetActive(true);
        Badge(hud);
    }

    /// <summary>The unread count on a red disc at the inbox button's corner.</summary>
    private static void Badge(RectTransform hud)
    {
        // An empty, zero-size object carries the notification component, apart from the disc it is
        // given, so switching the disc off leaves the component running.
        var holder = GameUi.Rect(hud, "Inbox Notification", new RectF(0, 0, 0, 0));
        var disc = GameUi.Image(hud, "Badge", InboxLayout.Badge, Palette.Danger);
        var count = GameUi.Text(disc.RectTransform, "Count", new RectF(0, 0, InboxLayout.Badge.Width, InboxLayout.Badge.Height), "0", 34, Color.White,
            TextAlignment.Center);
        count.RichText = false;
        holder.GameObject.AddComponent<InboxNotification>().notificationObj = disc.GameObject;
    }

    private static GameObject Popup()
    {
        var canvas = Ui.CreateCanvas("Inbox", InboxLayout.PopupOrder).RectTransform;
        var root = GameUi.Rect(canvas, "Inbox Popup", RectTransform.CanvasRect);
        root.GameObject.SetActive(false);
        ProgressUi.Dim(root, "Dim", RectTransform.CanvasRect);
        var panel = ProgressUi.Card(root, "Panel", InboxLayout.Panel);
        GameUi.Text(panel, "Title", InboxLayout.Title, ScreenTexts.Get("Inbox/Title"), 64, Palette.Gold, TextAlignment.Center);

        var body = GameUi.Rect(panel, "Body", InboxLayout.Body);
        // Clips the contents to the body's rectangle, which hides the detail area while it waits
        // at the right.
        body.GameObject.AddComponent<RectMask>();
        var list = Scroller(body, "Cards", InboxLayout.CardSpacing, 0);
        // Under the detail area, which slides over it when a post is chosen.
        var placeholder = ProgressUi.Wrapped(body, "Landscape Placeholder", InboxLayout.Placeholder, ScreenTexts.Get("Inbox/Placeholder"), 36, Palette.Muted);
        // Starts just past the right edge: in a body 900 wide it would span 900 to 1800.
        var detailPanel = GameUi.Image(body, "Detail", new RectF(InboxLayout.Body.Width, 0, InboxLayout.Body.Width, InboxLayout.Body.Height),
            Palette.Card.WithAlpha(1));
        // Taps on the panel stop here instead of reaching the cards it covers.
        detailPanel.RaycastTarget = true;
        var post = Scroller(detailPanel.RectTransform, "Post", 24, InboxLayout.PostPadding);

        // Added after the detail area, so the spinner and the empty text come above it in sibling
        // order.
        var spinner = GameUi.Image(body, "Loading Circle", InboxLayout.Spinner, Palette.Gold, GameUi.Art("art/ui/star.png"));
        spinner.GameObject.AddComponent<LoadingCircle>();
        var empty = ProgressUi.Wrapped(body, "Empty", InboxLayout.Empty, ScreenTexts.Get("Inbox/Empty"), 44, Palette.Muted);

        var screen = root.GameObject.AddComponent<InboxPopupScreen>();
        var controls = root.GameObject.AddComponent<InboxPopupControls>();
        controls.m_screen = screen;
        // A reader from the right finds the way back at the right and the close at the left.
        var (closeArea, backArea) = ScreenTexts.RightToLeft
            ? (InboxLayout.Mirrored(InboxLayout.CloseButton), InboxLayout.Mirrored(InboxLayout.BackButton))
            : (InboxLayout.CloseButton, InboxLayout.BackButton);
        var close = ProgressUi.Button(panel, "Close Button", closeArea, "\u2715", Palette.Button, 52);
        close.Clicked += controls.Close;
        var back = ProgressUi.Button(panel, "Back Button", backArea, ScreenTexts.Get("Inbox/Back"), Palette.Button, 40);
        // Back resets the view inside the popup, while closing belongs to the controls component.
        back.Clicked += screen.ResetView;

        screen.backButton = back.GameObject;
        screen.loadingCircle = spinner.GameObject;
        // This and the next line pass the stacks that hold the items, not the views around them,
        // so the mask and the drag catcher stay outside what the screen is given.
        screen.scrollContainer = list.GameObject;
        screen.displayContainer = post.GameObject;
        screen.emptyScreen = empty.GameObject;
        screen.landscapePlaceholder = placeholder.GameObject;
        screen.messageCard = Card(root);
        screen.m_animator = Slider(root.GameObject, detailPanel.RectTransform);
        return root.GameObject;
    }

    /// <summary>A vertical scroll list filling <paramref name="area"/>; returns the stack its items go in.</summary>
    private static RectTransform Scroller(RectTransform area, string name, float spacing, float padding)
    {
        var view = Ui.CreateRect(area, name + " View").Stretch();
        view.GameObject.AddComponent<RectMask>();
        // A raycast target over the whole view, so a drag between items still scrolls.
        var catcher = view.GameObject.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var scroll = view.GameObject.AddComponent<NestedScrollRect>();
        var stack = Ui.CreateRect(view, name);
        // Anchored along the y = 0 edge over the full width, with the pivot on the same edge. A
        // zero SizeDelta makes the width exactly the view's, and the stack grows from that edge as
        // its height changes.
        stack.AnchorMin = new Vector2(0, 0);
        stack.AnchorMax = new Vector2(1, 0);
        stack.Pivot = new Vector2(0.5f, 0);
        stack.SizeDelta = new Vector2(0, 0);
        stack.AnchoredPosition = Vector2.Zero;
        var layout = stack.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.PaddingLeft = layout.PaddingRight = layout.PaddingTop = layout.PaddingBottom = padding;
        stack.GameObject.AddComponent<InboxContentLayout>();
        scroll.Content = stack;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        return stack;
    }

    /// <summary>The card template, kept inactive; cards are copied from it for each post.</summary>
    private static InboxMessageCard Card(RectTransform root)
    {
        var templates = GameUi.Rect(root, "Templates", new RectF(0, 0, InboxLayout.Body.Width, 0));
        // Only the parent is switched off. The templates below sleep because of it and keep their
        // own active flags.
        templates.GameObject.SetActive(false);
        var face = GameUi.Image(templates, "Message Card", new RectF(0, 0, InboxLayout.Body.Width, InboxLayout.CardHeight), Palette.Panel);
        face.RaycastTarget = true;
        face.GameObject.AddComponent<Button>().TargetGraphic = face;
        var thumbnail = GameUi.Image(face.RectTransform, "Thumbnail", InboxLayout.Thumbnail, Palette.Ink);
        var picture = Ui.CreateRawImage(thumbnail.RectTransform, "Picture", null);
        picture.Color = Color.White;
        picture.RaycastTarget = false;
        // Fits the whole picture inside the thumbnail at its own proportions, so the ink
        // background shows wherever the shapes differ.
        picture.GameObject.AddComponent<RatioFitter>().Mode = AspectMode.FitInParent;
        var categories = GameUi.Text(face.RectTransform, "Categories", InboxLayout.Categories, "", 30, Palette.Gold, TextAlignment.MiddleLeft);
        var subject = GameUi.Text(face.RectTransform, "Subject", InboxLayout.Subject, "", 42, Palette.Text, TextAlignment.MiddleLeft);
        subject.WordWrap = true;
        var unread = GameUi.Image(face.RectTransform, "Unread", InboxLayout.UnreadIcon, Palette.Danger);

        var card = face.GameObject.AddComponent<InboxMessageCard>();
        card.thumbnail = thumbnail.GameObject;
        card.labels = categories;
        card.subject = subject;
        card.unreadIcon = unread.GameObject;
        // The block templates are siblings of the card and not its children, so they are no part
        // of the card's own object tree; the card only refers to them.
        card.subjectBlockTemplate = TextBlock(templates, "Subject Block", 56, bold: true).GameObject;
        card.richTextBlockTemplate = TextBlock(templates, "Text Block", 40, bold: false).GameObject;
        var image = Ui.CreateRawImage(templates, "Image Block", null);
        image.RaycastTarget = false;
        GameUi.Place(image.RectTransform, new RectF(0, 0, InboxLayout.Body.Width, InboxLayout.ImageHeight));
        card.imageBlockTemplate = image.GameObject;
        card.buttonBlockTemplate = ProgressUi.Button(templates, "Button Block", new RectF(0, 0, InboxLayout.Body.Width, InboxLayout.ButtonHeight), "",
            Palette.Confirm, 44).GameObject;
        return card;
    }

    private static Label TextBlock(RectTransform parent, string name, float size, bool bold)
    {
        var label = GameUi.Text(parent, name, new RectF(0, 0, InboxLayout.Body.Width, 80), "", size, Palette.Text, TextAlignment.MiddleLeft, bold);
        label.WordWrap = true;
        label.RichText = true;
        return label;
    }

    /// <summary>
    /// The popup's animator: "slideInContent" slides the detail area over the list, and its end or "resetView"
    /// slides it back out. It runs on real time: the game is paused while the popup is open.
    /// </summary>
    private static Animator Slider(GameObject root, RectTransform detail)
    {
        var width = InboxLayout.Body.Width;
        // Each sample moves the area by the fraction k of the distance still left from where it is
        // now, not from where the slide began. A slide cut short thus leads on from its current
        // place, and one already at its end stays put. With to = 0 and x = 900, a sample at k =
        // 0.5 gives 450, and the next at k = 0.75 gives 450 - 337.5 = 112.5. Once k reaches 1, x
        // is set to the exact end.
        AnimationClip Slide(string name, float to) => new AnimationClip(name, InboxLayout.SlideSeconds).Add(AnimationTracks.Custom((_, t) =>
        {
            var x = detail.AnchoredPosition.X;
            // Time past the end of the slide counts as 1, so the area cannot overshoot.
            var k = Math.Clamp(t / InboxLayout.SlideSeconds, 0f, 1f);
            detail.AnchoredPosition = detail.AnchoredPosition with { X = k >= 1 ? to : x + (to - x) * k };
        }));
        var controller = new AnimatorController();
        // Both ends come from the parked position read now, before any slide: out ends there, and
        // in ends one body width to the left.
        controller.AddState("List", Slide("Slide Out", detail.AnchoredPosition.X));
        controller.AddState("Content", Slide("Slide In", detail.AnchoredPosition.X - width));
        // One bool drives both directions. The reset trigger below names no source state, so it is
        // not tied to being in Content.
        controller.AddTransition("List", "Content", AnimatorCondition.Bool(InboxPopupScreen.SlideInContent, true));
        controller.AddTransition("Content", "List", AnimatorCondition.Bool(InboxPopupScreen.SlideInContent, false));
        controller.AddTransition(null, "List", AnimatorCondition.Trigger(InboxPopupScreen.AnimResetView));
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        animator.UnscaledTime = true;
        return animator;
    }
}
