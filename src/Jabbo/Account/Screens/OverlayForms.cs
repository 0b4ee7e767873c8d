/*
 * Assembles the log-in, sign-up and reset forms in code. The three builders follow one path:
 * create a layer, lay a backdrop, place widgets from OverlayWidgets, link the focus order with
 * Chain, then add the controller component and hand it references to the pieces. Layers start
 * inactive and no builder here activates one, so a controller has its fields before its form is
 * first shown. Rows are placed by hand in canvas units, so moving or resizing one means checking
 * the rows below it.
 */
using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using static Jabbo.Account.Screens.OverlayWidgets;

namespace Jabbo.Account.Screens;

/// <summary>Builds the log-in, sign-up and reset forms, each wired to its controller, with their keyboard order.</summary>
public static class OverlayForms
{
    /// <summary>
    /// Title position shared by the log-in and reset forms. Their rows are offsets from it, apart
    /// from the log-in form's corner back control, so a change shifts both forms.
    /// </summary>
    private const float Top = 360f;

    /// <summary>
    /// Returns the controller, not the layer. The layer itself is handed over as loginApp, so the
    /// controller holds the object that shows or hides the whole form.
    /// </summary>
    public static loginScreen BuildLogin(RectTransform register)
    {
        var layer = Layer(register, "loginSubscreen");
        Backdrop(layer, Ink);
        var back = BackControl(layer);
        Title(layer, "Account/Login_Title", Top);
        Body(layer, "Hint", "Account/Login_Hint", new RectF(Margin, Top + 150, Width, 130), Muted);
        // Kept in a variable because the error is placed from it: the field spans y 680 to 800, so
        // Under gives 814 to 910, which ends above the submit button at 950.
        var addressArea = new RectF(Margin, Top + 320, Width, FieldHeight);
        var address = Field(layer, "loginText", "Account/Email_Placeholder", addressArea, ContentType.EmailAddress);
        // The marks are children of the field and move with it. They take up 20 to 100 units from
        // its end, inside the 110 that Field keeps free of text.
        var (tick, cross) = Marks(RectTransform.Of(address.GameObject));
        var error = Error(layer, "errorEmailText", Under(addressArea));
        var submit = Button(layer, "loginButton", "Account/Login_Submit", new RectF(Margin, Top + 590, Width, ButtonHeight));
        var signup = Button(layer, "signupButton", "Account/Login_ToSignUp", new RectF(Margin, Top + 760, Width, ButtonHeight), primary: false);
        var forgot = Link(layer, "forgotPassword", "Account/Login_Forgot", new RectF(Margin, Top + 930, Width, 90));
        var skip = Link(layer, "skipButton", "Account/Skip", new RectF(Margin, Top + 1040, Width, 90));
        Chain(address, submit, signup, forgot, skip, back);
        var screen = layer.GameObject.AddComponent<loginScreen>();
        screen.backButton = back;
        screen.loginText = address;
        screen.loginTextTick = tick;
        screen.loginTextCross = cross;
        screen.errorEmailText = error;
        screen.loginButton = submit;
        screen.signupButton = signup;
        screen.forgotPassword = forgot;
        screen.skipButton = skip;
        screen.loginApp = layer.GameObject;
        return screen;
    }

    /// <summary>
    /// Needs the shared popup to exist already, since the controller stores the reference given
    /// here.
    /// </summary>
    public static signUpScreen BuildSignUp(RectTransform register, popupInfoScreen popup)
    {
        var layer = Layer(register, "signupSubscreen");
        Backdrop(layer, Ink);
        var back = BackControl(layer);
        // Starts higher than Top because this form is longer: its last button ends 1510 units
        // below this value, at 1660. From 360 it would end at 1870 of the canvas's 1920.
        var top = 150f;
        Title(layer, "Account/SignUp_Title", top);
        var addressArea = new RectF(Margin, top + 170, Width, FieldHeight);
        var address = Field(layer, "loginText", "Account/Email_Placeholder", addressArea, ContentType.EmailAddress);
        var (tick, cross) = Marks(RectTransform.Of(address.GameObject));
        var error = Error(layer, "errorEmailText", Under(addressArea));
        var againArea = new RectF(Margin, top + 410, Width, FieldHeight);
        var again = Field(layer, "loginTextConfirm", "Account/EmailRepeat_Placeholder", againArea, ContentType.EmailAddress);
        var (againTick, againCross) = Marks(RectTransform.Of(again.GameObject));
        var againError = Error(layer, "errorConfirmText", Under(againArea));
        // The eye sits at the end of the password field in reading order: on its left in a right-to-left language.
        var rtl = ScreenTexts.RightToLeft;
        // Field and eye split the 900 units of the row with a gap of 20. Left to right, the field
        // spans x 90 to 840 and the eye 860 to 990; right to left, the eye spans 90 to 220 and the
        // field 240 to 990.
        var password = Field(layer, "passwordText", "Account/Password_Placeholder", new RectF(rtl ? Margin + 150 : Margin, top + 650, Width - 150, FieldHeight), ContentType.Password);
        // Built straight from Ui because the Button helper adds one text of its own, while this
        // button carries two faces. Place and focus ring therefore have to be set by hand.
        var eye = Ui.CreateButton(layer, "passwordEye", Secondary);
        At(RectTransform.Of(eye.GameObject), rtl ? Margin : Margin + Width - 130, top + 650, 130, FieldHeight);
        eye.FocusHighlight = Ring(RectTransform.Of(eye.GameObject), 6f).GameObject;
        var closed = EyeFace(eye, "btnEyeClose", "Account/Eye_Show");
        var open = EyeFace(eye, "btnEyeOpen", "Account/Eye_Hide");
        // ToArray runs the lazy Select a single time. Without it, every pass over the sequence
        // would build another set of rows. The order of the terms matters, as the results are
        // handed to the controller by index further down.
        var rules = new[] { "Account/Rule_Length", "Account/Rule_LettersDigits", "Account/Rule_Case", "Account/Rule_Symbol" }
            .Select((term, i) => Rule(layer, term, new RectF(Margin, top + 790 + i * 66, Width, 64))).ToArray();
        var errorText = Error(layer, "errorText", new RectF(Margin, top + 1060, Width, 56));
        var submit = Button(layer, "signupButton", "Account/SignUp_Submit", new RectF(Margin, top + 1130, Width, ButtonHeight));
        // Side by side in reading order: privacy first, on the right in a right-to-left language.
        var (first, second) = rtl ? (Margin + Width / 2, Margin) : (Margin, Margin + Width / 2);
        var privacy = Link(layer, "privacyLink", "Account/Privacy", new RectF(first, top + 1280, Width / 2, 80));
        var terms = Link(layer, "termsLink", "Account/Terms", new RectF(second, top + 1280, Width / 2, 80));
        var login = Button(layer, "loginButton", "Account/SignUp_ToLogin", new RectF(Margin, top + 1380, Width, ButtonHeight), primary: false);
        // Submit comes straight after the password, so the eye beside the field is reached after
        // the button and does not stand between typing and submitting.
        Chain(address, again, password, submit, eye, privacy, terms, login, back);
        var screen = layer.GameObject.AddComponent<signUpScreen>();
        screen.backButton = back;
        screen.errorConfirmText = againError;
        screen.loginText = address;
        screen.loginTextTick = tick;
        screen.loginTextCross = cross;
        screen.loginTextConfirm = again;
        screen.loginTextConfirmTick = againTick;
        screen.loginTextConfirmCross = againCross;
        screen.passwordText = password;
        screen.passwordEye = eye;
        screen.btnEyeClose = closed;
        screen.btnEyeOpen = open;
        screen.errorEmailText = error;
        screen.errorText = errorText;
        screen.signupButton = submit;
        screen.loginButton = login;
        screen.popupInfo = popup;
        (screen.minimumLength, screen.alphanumeric, screen.caseSensitive, screen.specialCharacters) = (rules[0], rules[1], rules[2], rules[3]);
        // Has to follow Rule, which gives every check its three marks, so that the call finds them
        // assigned.
        foreach (var rule in rules) rule.setCondition(false);
        // The controller gets no field for the two links, so their handlers are attached here.
        privacy.Clicked += screen.clickPrivacy;
        terms.Clicked += screen.clickTerms;
        return screen;
    }

    /// <summary>
    /// Holds two panels in one layer, the form and the confirmation. The back button belongs to the
    /// layer itself, so hiding either panel leaves it in place.
    /// </summary>
    public static screenReset BuildReset(RectTransform overlay)
    {
        var layer = Layer(overlay, "resetScreen");
        Backdrop(layer, Ink);
        var form = Ui.CreateRect(layer, "resetPassPanel").Stretch();
        Title(form, "Account/Reset_Title", Top);
        Body(form, "Hint", "Account/Reset_Hint", new RectF(Margin, Top + 150, Width, 130), Muted);
        var addressArea = new RectF(Margin, Top + 320, Width, FieldHeight);
        var address = Field(form, "loginText", "Account/Email_Placeholder", addressArea, ContentType.EmailAddress);
        var (tick, cross) = Marks(RectTransform.Of(address.GameObject));
        var error = Error(form, "errorText", Under(addressArea));
        var submit = Button(form, "clickReset", "Account/Reset_Submit", new RectF(Margin, Top + 590, Width, ButtonHeight));
        var done = Ui.CreateRect(layer, "resetConfirmationPanel").Stretch();
        Title(done, "Account/Reset_SentTitle", Top);
        Body(done, "Sent", "Account/Reset_Sent", new RectF(Margin, Top + 180, Width, 260));
        // The form panel stays active within the layer, so it is what shows when the layer is
        // first switched on.
        done.GameObject.SetActive(false);
        var back = Button(layer, "backButton", "Account/Back", new RectF(Margin, Top + 900, Width, ButtonHeight), primary: false);
        Chain(address, submit, back);
        var screen = layer.GameObject.AddComponent<screenReset>();
        screen.loginText = address;
        screen.loginTextTick = tick;
        screen.loginTextCross = cross;
        screen.errorText = error;
        screen.clickReset = submit;
        screen.backButton = back;
        screen.resetPassPanel = form.GameObject;
        screen.resetConfirmationPanel = done.GameObject;
        return screen;
    }

    /// <summary>
    /// Makes one of the two texts that fill the same eye button. The object is returned, not the
    /// label, so one face can be hidden without the other; the text shrinks to fit between side
    /// margins of 8.
    /// </summary>
    private static GameObject EyeFace(Button eye, string name, string term)
    {
        var label = OneLine(Label(RectTransform.Of(eye.GameObject), name, term, 34f, Text, TextAlignment.Center, new RectF(0, 0, 130, FieldHeight)));
        label.RectTransform.Stretch(8, 0, 8, 0);
        return label.GameObject;
    }

    /// <summary>One password rule: a grey dot until checked, then a tick or a cross before its text.</summary>
    private static conditionCheck Rule(RectTransform parent, string term, RectF area)
    {
        // The row is named after the part of the term behind the slash: "Account/Rule_Length"
        // gives "Rule_Length". Without a slash IndexOf returns -1, the slice starts at 0 and the
        // whole term is used.
        var row = At(Ui.CreateRect(parent, term[(term.IndexOf('/') + 1)..]), area.X, area.Y, area.Width, area.Height);
        var rtl = ScreenTexts.RightToLeft;
        var markX = rtl ? area.Width - 60 : 0;
        GameObject Mark(string name, string glyph, Color color)
        {
            // The empty term makes Label skip the text lookup; the glyph is set directly because
            // it is the same in every language.
            var mark = Label(row, name, "", 48f, color, TextAlignment.Center, new RectF(markX, 0, 60, area.Height));
            mark.Text = glyph;
            mark.Bold = true;
            return mark.GameObject;
        }
        var check = row.GameObject.AddComponent<conditionCheck>();
        check.well = Mark("well", "✓", Good);
        // Despite its name this is the neutral grey dot; the red cross goes to errorRed. The three
        // marks lie on the same spot, so they are meant to be shown one at a time.
        check.wrong = Mark("wrong", "•", Muted);
        check.errorRed = Mark("errorRed", "✗", Bad);
        // Coordinates are relative to the row. With a width of 900 the text spans 80 to 900 beside
        // a mark at 0 to 60, or 0 to 820 beside a mark at 840 to 900 when reading right to left.
        Label(row, "Text", term, 36f, Text, TextAlignment.MiddleLeft, new RectF(rtl ? 0 : 80, 0, area.Width - 80, area.Height));
        return check;
    }

    /// <summary>Tab order: each control's next is the following one, the last's the first.</summary>
    public static void Chain(params Selectable[] order)
    {
        // The remainder closes the ring: with three controls, index 2 leads to 3 % 3 = 0. A lone
        // control leads to itself, and an empty list skips the loop, so there is no division by
        // zero.
        for (var i = 0; i < order.Length; i++) order[i].NavigateNext = order[(i + 1) % order.Length];
    }
}
