/*
 * Build runs once through a fixed sequence: texts, canvas, menu component, screens, then the
 * references between them. The menu keeps the screens it switches, the account service receives
 * the banner and the register panels from the same set, and the form builders share one info
 * popup. Creation order doubles as drawing order, so moving a build call can change what covers
 * what.
 */
using Jabbo.Account.Core;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using static Jabbo.Account.Screens.OverlayWidgets;

namespace Jabbo.Account.Screens;

/// <summary>
/// Builds the account overlay: a canvas above the game holding every account screen, with <see cref="mainMenu"/>
/// on its first child. The overlay survives scene loads; the loading screen starts at once.
/// </summary>
public static class AccountOverlay
{
    public const int CanvasOrder = 80;
    public const string RootName = "AccountOverlay";

    public static mainMenu Build(string assetsRoot, OverlayLanding.Clips clips, Sprite? logo)
    {
        // Comes before any screen is built, so that the screen texts are loaded by the time a
        // builder or form looks one up.
        ScreenTexts.Load(assetsRoot);
        var canvas = Ui.CreateCanvas(RootName, CanvasOrder);
        var root = canvas.RectTransform;
        var menuObject = new GameObject("mainMenu");
        menuObject.Transform.SetParent(root.Transform);
        var menu = menuObject.AddComponent<mainMenu>();
        menu.assetsRoot = assetsRoot;
        var fonts = FontLibrary.Default;
        menu.fontQuillonia = fonts.Get(fonts.DefaultFamily, FontStyle.Regular);
        menu.fontPT = fonts.Get(fonts.DefaultFamily, FontStyle.Bold);
        menu.fontQuilloniaButton = new LabelMaterial("Quillonia Button", DarkText, false);
        menu.fontPTLink = new LabelMaterial("PT Sans Link", Gold, true);

        menu.landingScreen = OverlayLanding.BuildPlainLanding(root, logo);
        menu.loadingScreenForFetch = OverlayLanding.BuildWaiting(root);
        // Built ahead of the forms because sign-up, verification and the profile screens take it
        // as an argument; that leaves it beneath them until its sibling index is raised further
        // down.
        var popup = OverlayPopups.BuildInfoPopup(root);
        var register = Layer(root, "registerScreen");
        var login = OverlayForms.BuildLogin(register);
        var signUp = OverlayForms.BuildSignUp(register, popup);
        // Log-in and sign-up share the registerScreen layer and each needs the other's object, so
        // the links can be set only once both exist.
        login.signUpPanel = signUp.GameObject;
        signUp.loginPanel = login.GameObject;
        menu.registerScreen = register.GameObject;
        menu.loginSubscreen = login.GameObject;
        menu.signupSubscreen = signUp.GameObject;
        menu.loginScreenScript = login;
        menu.resetScreen = OverlayForms.BuildReset(root).GameObject;
        menu.verificationScreen = OverlayVerification.Build(root, popup).GameObject;
        menu.loadingScreen = OverlayLanding.BuildLoading(root, assetsRoot, clips).GameObject;
        ProfileScreens.Build(root, menu, popup, AccountServices.Ensure());
        // Later siblings draw on top: the popup over the forms, the banner, the busy indicator, then the veil over all.
        popup.Transform.SetSiblingIndex(root.Transform.Children.Count - 1);
        menu.errorPopup = OverlayPopups.BuildBanner(root);
        menu.spinningWheel = OverlayPopups.BuildSpinner(root);
        menu.splashAnimator = OverlayPopups.BuildVeil(root);

        // The service is given the very objects the menu holds, so both act on the same banner and
        // panels.
        var service = AccountServices.Ensure();
        service.ErrorBanner = menu.errorPopup;
        service.RegisterScreen = menu.registerScreen;
        service.LoginSubScreen = menu.loginSubscreen;
        service.SignUpSubScreen = menu.signupSubscreen;
        // Activated last, when the menu and the service already have their references.
        menu.loadingScreen.SetActive(true);
        return menu;
    }
}
