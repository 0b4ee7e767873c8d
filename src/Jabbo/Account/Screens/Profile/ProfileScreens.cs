/*
 * Lays out the account screens in code and connects their widgets to the components that run them.
 * Build calls one builder per screen; the three dialogs share Dialog, which makes a layer holding
 * a dimmed backdrop and a card. A builder fills the card, adds the screen component to the layer
 * rather than to the card, and then assigns its public fields. Those fields have to be set before
 * the component's Awake or Start runs, because that is where clicks are subscribed. The profile
 * button is built apart, on a canvas of its own.
 */
using System.Numerics;
using Jabbo.Account.Core;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using static Jabbo.Account.Screens.OverlayWidgets;

namespace Jabbo.Account.Screens;

/// <summary>
/// Builds the account screens shown over the running game: the profile button, the profile screen, the
/// try-sign-up prompt and the feedback popup, all inactive, and hands them to the menu and the account service.
/// </summary>
public static class ProfileScreens
{
    public static void Build(RectTransform overlay, mainMenu menu, popupInfoScreen popup, quillonPlusSystem service)
    {
        var profile = BuildProfile(overlay, popup);
        var prompt = BuildTrySignUp(overlay);
        var feedback = BuildFeedback(overlay);
        var button = BuildProfileButton();
        // The menu and the service receive the same object for a screen, so showing or hiding it
        // through either acts on one shared instance.
        menu.logoutScreen = service.ProfileScreen = profile.GameObject;
        menu.trySignUpScreen = service.TrySignUpPrompt = prompt.GameObject;
        menu.screenFeedback = service.FeedbackPopup = feedback.GameObject;
        menu.profileButtonScreen = service.ProfileButtonScreen = button.GameObject;
    }

    /// <summary>
    /// Returns the card, not the layer: callers place widgets in the card's coordinates and reach
    /// the layer through card.Transform.Parent. The given name goes to the layer, while the card is
    /// called "Card" in each dialog.
    /// </summary>
    private static RectTransform Dialog(RectTransform overlay, string name, float y, float height, string titleTerm, out Button close)
    {
        var layer = Layer(overlay, name);
        Backdrop(layer, Dim);
        var card = Ui.CreateImage(layer, "Card", Card);
        At(card.RectTransform, Margin, y, Width, height);
        // The title runs from 120 to Width - 120 and the close button starts at Width - 110, so a
        // long translated title stops 10 units short of the button.
        var title = OneLine(Label(card.RectTransform, "titleText", titleTerm, 64f, Gold, TextAlignment.Center, new RectF(120, 50, Width - 240, 100)), 44f);
        title.Bold = true;
        close = Button(card.RectTransform, "closeButton", "", new RectF(Width - 110, 20, 90, 90), primary: false);
        // The button is made with an empty term and its label is then set directly, as the cross
        // needs no translation. The search includes inactive objects because the dialog is not
        // showing while it is built.
        close.GetComponentInChildren<Label>(includeInactive: true)!.Text = "✕";
        return card.RectTransform;
    }

    private static screenProfile BuildProfile(RectTransform overlay, popupInfoScreen popup)
    {
        var card = Dialog(overlay, "screenProfile", 365, 1190, "Profile/Title", out var back);
        // The e-mail and version labels start empty: screenProfile fills the e-mail on each
        // opening and the version once in Start.
        var email = Label(card, "userIdText", "", 44f, Text, TextAlignment.Center, new RectF(60, 170, Width - 120, 70));
        var version = Label(card, "versionNumberText", "", 30f, Muted, TextAlignment.Center, new RectF(60, 240, Width - 120, 50));
        var inbox = Button(card, "inboxButton", "Profile/Inbox", new RectF(60, 340, Width - 120, ButtonHeight), primary: false);
        var help = Button(card, "helpButton", "Profile/Help", new RectF(60, 500, Width - 120, ButtonHeight), primary: false);
        var logout = Button(card, "logoutButton", "Profile/Logout", new RectF(60, 660, Width - 120, ButtonHeight));
        var delete = Button(card, "deleteUserButton", "Profile/Delete", new RectF(60, 820, Width - 120, ButtonHeight), primary: false);
        delete.GetComponentInChildren<Label>(includeInactive: true)!.Color = Bad;
        // The two links swap sides in a right-to-left language. Left to right, privacy covers 60
        // to 440 and agreement covers Width - 440 to Width - 60, so both keep a margin of 60.
        var (first, second) = ScreenTexts.RightToLeft ? (Width - 440, 60f) : (60f, Width - 440);
        var privacy = Link(card, "privacyButton", "Profile/Privacy", new RectF(first, 1040, 380, 90));
        var agreement = Link(card, "agreementButton", "Profile/Agreement", new RectF(second, 1040, 380, 90));
        OverlayForms.Chain(inbox, help, logout, delete, privacy, agreement, back);
        // The component sits on the layer, so when the screen deactivates its own GameObject the
        // backdrop disappears together with the card.
        var screen = card.Transform.Parent!.GameObject.AddComponent<screenProfile>();
        (screen.backButton, screen.inboxButton, screen.helpButton, screen.logoutButton) = (back, inbox, help, logout);
        (screen.deleteUserButton, screen.privacyButton, screen.agreementButton) = (delete, privacy, agreement);
        (screen.userIdText, screen.versionNumberText, screen.popupInfo) = (email, version, popup);
        return screen;
    }

    /// <summary>
    /// Uses the same card width and button spacing as the profile dialog: buttons start 160 apart,
    /// at 380, 540 and 700, with the row of links at 900.
    /// </summary>
    private static screenTrySignUp BuildTrySignUp(RectTransform overlay)
    {
        var card = Dialog(overlay, "screenTrySignUp", 420, 1080, "Gate/Title", out var back);
        Body(card, "infoText", "Gate/Text", new RectF(60, 170, Width - 120, 160));
        var signUp = Button(card, "signupButton", "Landing/SignUp", new RectF(60, 380, Width - 120, ButtonHeight));
        var login = Button(card, "loginButton", "Landing/Login", new RectF(60, 540, Width - 120, ButtonHeight), primary: false);
        var inbox = Button(card, "inboxButton", "Profile/Inbox", new RectF(60, 700, Width - 120, ButtonHeight), primary: false);
        // Help, privacy, terms in reading order (from the right in a right-to-left language), each as wide as its
        // longest translation needs.
        var shares = new[] { 0.24f, 0.34f, 0.42f };
        var rtl = ScreenTexts.RightToLeft;
        // Turns a link's index into its rectangle. The shares add up to 1 and divide the card's
        // width less a margin of 40 on both sides. With a Width of 960, 880 is divided: link 1
        // starts at 40 + 0.24 * 880 = 251.2 and is 299.2 wide. Right to left, link 0 starts at 40
        // + 0.76 * 880 = 708.8 and ends at 920, the right margin.
        RectF Slot(int i)
        {
            var before = shares.Take(i).Sum();
            var x = rtl ? 1 - before - shares[i] : before;
            return new RectF(40 + x * (Width - 80), 900, shares[i] * (Width - 80), 90);
        }
        var support = Link(card, "supportButton", "Profile/Help", Slot(0));
        var privacy = Link(card, "privacyButton", "Profile/Privacy", Slot(1));
        var agreement = Link(card, "agreementButton", "Profile/Agreement", Slot(2));
        OverlayForms.Chain(signUp, login, inbox, support, privacy, agreement, back);
        var screen = card.Transform.Parent!.GameObject.AddComponent<screenTrySignUp>();
        (screen.backButton, screen.signupButton, screen.loginButton, screen.inboxButton) = (back, signUp, login, inbox);
        (screen.supportButton, screen.privacyButton, screen.agreementButton) = (support, privacy, agreement);
        return screen;
    }

    private static popupFeedbackQVScreen BuildFeedback(RectTransform overlay)
    {
        var card = Dialog(overlay, "screenFeedback", 460, 1000, "Feedback/Title", out var close);
        var info = Body(card, "infoText", "Feedback/Text", new RectF(60, 160, Width - 120, 110));
        // Two columns with side margins of 60 and a gap of 40, which together make the 160 taken
        // off. With a Width of 960, half is 400: the left column covers 60 to 460 and the right
        // one, starting at 100 + half, covers 500 to 900.
        var half = (Width - 160) / 2;
        // The off and on versions of a choice are separate buttons in the same place, told apart
        // by the primary style. popupFeedbackQVScreen shows one of the two at a time, so both must
        // keep the same rectangle.
        Button Choice(string name, string term, float x, bool on) => Button(card, name, term, new RectF(x, 300, half, ButtonHeight), primary: on);
        var likeOff = Choice("likeOff", "Feedback/Like", 60, false);
        var likeOn = Choice("likeOn", "Feedback/Like", 60, true);
        var dislikeOff = Choice("dislikeOff", "Feedback/Dislike", 100 + half, false);
        var dislikeOn = Choice("dislikeOn", "Feedback/Dislike", 100 + half, true);
        var comment = Field(card, "feedbackText", "Feedback/Placeholder", new RectF(60, 480, Width - 120, 200), ContentType.Standard);
        comment.CharacterLimit = 1000;
        var cancel = Button(card, "cancelButton", "Feedback/Cancel", new RectF(60, 780, half, ButtonHeight), primary: false);
        var ok = Button(card, "okButton", "Feedback/Send", new RectF(100 + half, 780, half, ButtonHeight));
        OverlayForms.Chain(likeOff, dislikeOff, comment, ok, cancel, close);
        var popup = card.Transform.Parent!.GameObject.AddComponent<popupFeedbackQVScreen>();
        // Dialog does not hand its title back, so it is found by the name given there; renaming
        // "titleText" in Dialog would leave this field null.
        popup.titleText = card.Transform.Find("titleText")?.GameObject.GetComponent<Label>();
        popup.infoText = info;
        (popup.likeOff, popup.likeOn, popup.dislikeOff, popup.dislikeOn) = (likeOff, likeOn, dislikeOff, dislikeOn);
        (popup.feedbackText, popup.closeButton) = (comment, close);
        // The popup receives the labels of OK and Cancel, not the buttons. Its Awake climbs from
        // these labels to the buttons, so they must stay inside them.
        popup.okText = ok.GetComponentInChildren<Label>(includeInactive: true);
        popup.cancelText = cancel.GetComponentInChildren<Label>(includeInactive: true);
        return popup;
    }

    /// <summary>The profile button's place: in the top bar between the pause button and the coins, clear of the fight's gauges.</summary>
    public static readonly RectF ProfileButtonArea = new(180, 40, 120, 120);

    /// <summary>Just above the game's HUD, so every popup and dim of the game and of the account screens covers it.</summary>
    public const int ProfileButtonCanvasOrder = 5;

    /// <summary>A round gold button with a figure on it, on a canvas of its own that lives as long as the overlay.</summary>
    private static screenProfileButton BuildProfileButton()
    {
        var canvas = Ui.CreateCanvas("ProfileButtonCanvas", ProfileButtonCanvasOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var layer = Ui.CreateRect(canvas.RectTransform, "screenProfileButton").Stretch();
        // Hidden before the component is added, so the button stays out of sight until something
        // activates the layer, and profileButton is assigned before Start subscribes to it.
        layer.GameObject.SetActive(false);
        var circle = new Sprite("circle", 64, 64) { Texture = Texture.Circle };
        var round = Ui.CreateImage(layer, "profileButton", Gold, circle);
        At(round.RectTransform, ProfileButtonArea.X, ProfileButtonArea.Y, ProfileButtonArea.Width, ProfileButtonArea.Height);
        var head = Ui.CreateImage(round.RectTransform, "Head", DarkText, circle);
        // The head is 40 high at offset 22 and so ends at 62; the body starts at 66 and ends at
        // 106, which keeps the figure inside the 120 high button.
        head.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(40, 40), new Vector2(0.5f, 0f));
        var body = Ui.CreateImage(round.RectTransform, "Body", DarkText, circle);
        body.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 66), new Vector2(72, 40), new Vector2(0.5f, 0f));
        // The figure takes no part in hit testing, so a press on it reaches the round image, which
        // carries the Button.
        head.RaycastTarget = body.RaycastTarget = false;
        var screen = layer.GameObject.AddComponent<screenProfileButton>();
        screen.profileButton = round.GameObject.AddComponent<Button>();
        return screen;
    }
}
