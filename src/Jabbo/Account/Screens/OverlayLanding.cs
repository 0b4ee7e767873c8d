/*
 * Builds the screens seen before the account forms: loading, waiting and a plain landing page.
 * Each is a hidden layer with a backdrop and a controller component, and whoever holds the result
 * decides when it shows. The loading screen prepares six video slots from three clips and gives
 * them to its controller, while the landing screen gives its controller three buttons.
 */
using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Engine.Video;
using static Jabbo.Account.Screens.OverlayWidgets;

namespace Jabbo.Account.Screens;

/// <summary>Builds the loading screen with its six clip slots, the waiting screen and the overlay's own plain landing screen.</summary>
public static class OverlayLanding
{
    /// <summary>The clips of the loading screen: the fold cover's for tall screens, the portrait one otherwise.</summary>
    public record Clips(string Portrait, string Tall, string Square);

    /// <summary>
    /// assetsRoot is passed to every player together with its clip path. The slots are children of
    /// the layer, so hiding the layer hides them too.
    /// </summary>
    public static loadingScreen BuildLoading(RectTransform overlay, string assetsRoot, Clips clips)
    {
        var layer = Layer(overlay, "loadingScreen");
        Backdrop(layer, Ink);
        GameObject Slot(string name, string clip)
        {
            var picture = Ui.CreateRawImage(layer, name, null);
            picture.RectTransform.Stretch();
            picture.RaycastTarget = false;
            var fitter = picture.GameObject.AddComponent<RatioFitter>();
            // Covers the parent at a fixed ratio instead of leaving bars. The ratio is that of the
            // logical canvas, not one read from the clip.
            fitter.Mode = AspectMode.EnvelopeParent;
            fitter.AspectRatio = CanvasViewport.LogicalWidth / CanvasViewport.LogicalHeight;
            var player = picture.GameObject.AddComponent<VideoPlayer>();
            player.AssetsRoot = assetsRoot;
            player.ClipPath = clip;
            player.TargetImage = picture;
            // Every slot starts hidden, so switching on the layer alone shows no video.
            picture.GameObject.SetActive(false);
            return picture.GameObject;
        }
        // Six slots share three clips: the landscape slots get the same files as their portrait
        // counterparts, and the square clip goes to the two unfolded ones. A new slot needs a line
        // here and a field on the controller.
        var screen = new loadingScreen
        {
            videoPortrait = Slot("videoPortrait", clips.Portrait),
            videoLandscape = Slot("videoLandscape", clips.Portrait),
            videoPortraitFoldz = Slot("videoPortraitFoldz", clips.Tall),
            videoPortrailUnfoldz = Slot("videoPortrailUnfoldz", clips.Square),
            videoLandscapeFoldz = Slot("videoLandscapeFoldz", clips.Tall),
            videoLandscapeUnfoldz = Slot("videoLandscapeUnfoldz", clips.Square),
        };
        Body(layer, "Loading", "Account/Loading", new RectF(Margin, 1700, Width, 80), Muted);
        // Adds the finished instance, so the component already has its slots when it joins the
        // object.
        layer.GameObject.AddComponent(screen);
        return screen;
    }

    /// <summary>
    /// Returns the layer object because the controller is given no references that a caller would
    /// have to reach.
    /// </summary>
    public static GameObject BuildWaiting(RectTransform overlay)
    {
        var layer = Layer(overlay, "loadingScreenForFetch");
        Backdrop(layer, Ink);
        Body(layer, "Waiting", "Account/Loading", new RectF(Margin, 900, Width, 120), Muted);
        layer.GameObject.AddComponent<waitForLandingScreen>();
        return layer.GameObject;
    }

    /// <summary>The landing screen used when no landing bundle can be read: the logo and the three choices.</summary>
    public static GameObject BuildPlainLanding(RectTransform overlay, Sprite? logo)
    {
        var layer = Layer(overlay, "landingScreen");
        Backdrop(layer, Ink);
        // Without a logo the image is left out and the rest keeps its place, so the space from y
        // 260 to 860 stays empty.
        if (logo != null)
        {
            var picture = Ui.CreateImage(layer, landingScreen.LogoName, Color.White, logo);
            picture.PreserveAspect = true;
            At(picture.RectTransform, 240, 260, 600, 600);
        }
        Body(layer, "Tagline", "Landing/Tagline", new RectF(Margin, 920, Width, 160));
        var screen = layer.GameObject.AddComponent<landingScreen>();
        // The object names come from constants of landingScreen, so a rename there carries over to
        // the buttons built here.
        screen.signupButton = Button(layer, landingScreen.SignupButtonName, "Landing/SignUp", new RectF(Margin, 1180, Width, ButtonHeight));
        screen.loginButton = Button(layer, landingScreen.LoginButtonName, "Landing/Login", new RectF(Margin, 1350, Width, ButtonHeight), primary: false);
        screen.tryButton = Button(layer, landingScreen.TryButtonName, "Landing/Try", new RectF(Margin, 1520, Width, ButtonHeight), primary: false);
        return layer.GameObject;
    }
}
