/*
 * Builds the pieces that lie over the account screens: popup, banner, busy indicator and veil. All
 * four are returned hidden, and the caller activates them when needed. Popup and spinner are
 * full-screen layers with a dimming backdrop, while banner and veil are single images driven by an
 * Animator on unscaled time. State names are constants, because the controller and the code that
 * plays or watches a state must use the same string.
 */
using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Animation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using static Jabbo.Account.Screens.OverlayWidgets;

namespace Jabbo.Account.Screens;

/// <summary>Builds the pieces every account screen shares: the information popup, the error banner, the busy indicator and the veil.</summary>
public static class OverlayPopups
{
    public const string VeilFadeInState = "black_veil_fadein";
    public const float VeilFadeSeconds = 0.35f;
    /// <summary>
    /// Whole run of the banner, slides included: 0.25 s down, 2.5 s in place, 0.25 s up. Keep it
    /// above 0.5, or the key that ends the hold no longer comes after the one that starts it.
    /// </summary>
    public const float BannerSeconds = 3f;

    /// <summary>
    /// Labels are built with empty terms and stay blank here; the controller receives them and can
    /// set the wording for each message.
    /// </summary>
    public static popupInfoScreen BuildInfoPopup(RectTransform overlay)
    {
        var layer = Layer(overlay, "popupInfo");
        Backdrop(layer, Dim);
        var card = Ui.CreateImage(layer, "Card", Card);
        // Centres the card across the canvas: 90 + 900 + 90 = 1080. The pieces below are placed
        // relative to the card, not to the screen.
        At(card.RectTransform, 90, 560, 900, 760);
        var c = card.RectTransform;
        var title = Label(c, "titleText", "", 60f, Gold, TextAlignment.Center, new RectF(60, 60, 780, 110));
        title.Bold = true;
        var info = Label(c, "infoText", "", 40f, Text, TextAlignment.Center, new RectF(60, 190, 780, 300));
        var ok = Button(c, "okButton", "", new RectF(60, 520, 780, ButtonHeight));
        // Takes x 60 to 440 of the row that ok fills from 60 to 840. The two overlap as placed
        // here, which is why cancel starts hidden.
        var cancel = Button(c, "cancelButton", "", new RectF(60, 520, 380, ButtonHeight), primary: false);
        var close = Button(c, "closeButton", "", new RectF(790, 20, 90, 90), primary: false);
        // The layer is still inactive, so the search has to include inactive objects to find the
        // label. The label exists because Button creates one.
        close.GetComponentInChildren<Label>(includeInactive: true)!.Text = "✕";
        // With a cancel button the two share the row.
        cancel.GameObject.SetActive(false);
        OverlayForms.Chain(ok, cancel, close);
        var popup = layer.GameObject.AddComponent<popupInfoScreen>();
        popup.titleText = title;
        popup.infoText = info;
        popup.okText = ok.GetComponentInChildren<Label>(includeInactive: true);
        popup.cancelText = cancel.GetComponentInChildren<Label>(includeInactive: true);
        popup.closeButton = close;
        return popup;
    }

    /// <summary>A red bar that slides down from the top, stays a few seconds and slides back.</summary>
    public static errorNotification BuildBanner(RectTransform overlay)
    {
        // Sits directly on the overlay without a layer or backdrop and takes no taps itself, so
        // the screen below stays usable while a message shows.
        var bar = Ui.CreateImage(overlay, "errorPopup", Color.FromBytes(190, 50, 60));
        bar.RaycastTarget = false;
        bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1000, 170), new Vector2(0.5f, 0));
        var message = Label(bar.RectTransform, "messageText", "", 40f, Text, TextAlignment.Center, new RectF(30, 10, 940, 150));
        // The resting place, 40 below the top edge, matches the Place call above. At -220 the bar
        // of 170 ends at -50, fully out of view.
        var clip = new AnimationClip(errorNotification.StateName, BannerSeconds)
            .Add(AnimationTracks.Position(new Keyframe<Vector2>(0, new Vector2(0, -220)), new Keyframe<Vector2>(0.25f, new Vector2(0, 40)),
                new Keyframe<Vector2>(BannerSeconds - 0.25f, new Vector2(0, 40)), new Keyframe<Vector2>(BannerSeconds, new Vector2(0, -220))));
        var controller = new AnimatorController();
        controller.AddState(errorNotification.StateName, clip);
        var animator = bar.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        // Unscaled time keeps the banner moving when game time is slowed or stopped.
        animator.UnscaledTime = true;
        var banner = bar.GameObject.AddComponent<errorNotification>();
        banner.m_animator = animator;
        banner.messageText = message;
        // Looked up once, while the banner is built, in the language set at that moment.
        banner.defaultMessage = ScreenTexts.Get("Account/Error_General");
        bar.GameObject.SetActive(false);
        return banner;
    }

    /// <summary>A dimmed screen with a ring of dots that turns.</summary>
    public static GameObject BuildSpinner(RectTransform overlay)
    {
        var layer = Layer(overlay, "spinningWheel");
        Backdrop(layer, Dim);
        var wheel = Ui.CreateRect(layer, "Wheel").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 220));
        // Must be at least 2, because the opacity below divides by dots - 1.
        const int dots = 10;
        for (var i = 0; i < dots; i++)
        {
            var angle = i * MathF.Tau / dots;
            // Opacity climbs evenly from 0.25 at dot 0 to 1 at dot 9; dot 3 gets 0.25 + 0.75 * 3 /
            // 9 = 0.5. The product is a float before the division, so nothing is cut to whole
            // numbers.
            var dot = Ui.CreateImage(wheel, "Dot" + i, Gold.WithAlpha(0.25f + 0.75f * i / (dots - 1)));
            dot.Sprite = new Sprite("circle", 64, 64) { Texture = Texture.Circle };
            // Dots sit 36 degrees apart on a circle of radius 90. With half their size added they
            // reach 107, inside the wheel's 110.
            dot.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 90, new Vector2(34, 34));
        }
        // Goes on the wheel and not on the layer, so the backdrop does not turn with the dots.
        wheel.GameObject.AddComponent<SpinningWheelScript>();
        return layer.GameObject;
    }

    /// <summary>The black veil: it fades in, then holds in its fade-out state until the screens behind it change.</summary>
    public static Animator BuildVeil(RectTransform overlay)
    {
        var veil = Ui.CreateImage(overlay, "splashAnimator", Color.Black);
        veil.RectTransform.Stretch();
        var controller = new AnimatorController();
        controller.AddState(VeilFadeInState, new AnimationClip(VeilFadeInState, VeilFadeSeconds)
            .Add(AnimationTracks.Alpha(new Keyframe<float>(0, 0), new Keyframe<float>(VeilFadeSeconds, 1))));
        // Nothing fades here despite the state's name: alpha is 1 at both keys, so the screen
        // stays black.
        controller.AddState(mainMenu.VeilFadeOutState, new AnimationClip(mainMenu.VeilFadeOutState, 0.1f)
            .Add(AnimationTracks.Alpha(new Keyframe<float>(0, 1), new Keyframe<float>(0.1f, 1))));
        // Follows when the fade-in clip has run out, without a trigger from code. That clip ends
        // at alpha 1, where this state begins, so there is no flicker between them.
        controller.AddTransition(VeilFadeInState, mainMenu.VeilFadeOutState, AnimatorCondition.ExitTime);
        var animator = veil.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        animator.UnscaledTime = true;
        veil.GameObject.SetActive(false);
        return animator;
    }
}
