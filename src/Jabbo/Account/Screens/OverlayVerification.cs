/*
 * Builds the screen where a mailed code is typed in, one digit per box. The boxes are made in a
 * first pass and linked to their neighbours in a second, then everything goes to the
 * verificationScreen component. Pieces that depend on the situation (the two progress bars, the
 * sent notice and the mailbox hint) start hidden for the controller to show. The layer is inactive
 * too, so the references are in place before the screen appears.
 */
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using static Jabbo.Account.Screens.OverlayWidgets;

namespace Jabbo.Account.Screens;

/// <summary>Builds the verification screen: the address, six digit fields, verify, resend, the local mailbox hint and back.</summary>
public static class OverlayVerification
{
    private const float DigitSize = 130f;
    private const float DigitGap = 24f;

    public static verificationScreen Build(RectTransform overlay, popupInfoScreen popup)
    {
        var layer = Layer(overlay, "verificationScreen");
        Backdrop(layer, Ink);
        var top = 240f;
        // Both bars occupy the same strip, so they are alternatives: three steps on the way
        // through sign-up, two through log-in.
        var signUpBar = Steps(layer, "signUpProgressBar", 3, top - 110);
        var loginBar = Steps(layer, "loginProgressBar", 2, top - 110);
        Title(layer, "Account/Verify_Title", top);
        Body(layer, "Hint", "Account/Verify_Hint", new RectF(Margin, top + 140, Width, 120), Muted);
        var email = Label(layer, "emailText", "", 44f, Gold, TextAlignment.Center, new RectF(Margin, top + 260, Width, 70));
        // Label has just set the direction of the current language; an address reads left to right
        // in all of them, so this has to come afterwards.
        email.RightToLeft = false;
        var digits = new InputField[verificationScreen.CodeLength];
        // Six boxes take 6 * 130 + 5 * 24 = 900 units, so the row starts at (1080 - 900) / 2 = 90,
        // in line with the margin. Boxes start 154 apart, and the last ends at 990.
        var rowWidth = digits.Length * DigitSize + (digits.Length - 1) * DigitGap;
        for (var i = 0; i < digits.Length; i++)
        {
            // Codes read left to right in every language, like the address.
            var x = (1080 - rowWidth) / 2 + i * (DigitSize + DigitGap);
            digits[i] = Field(layer, "digit" + (i + 1), "", new RectF(x, top + 380, DigitSize, DigitSize * 1.2f), ContentType.Digits);
            digits[i].CharacterLimit = 0;
            // Takes back the 110 units that Field reserves for a tick or cross. In a box 130 wide
            // they would leave the digit 20 at most.
            if (digits[i].TextArea is { } area) area.Stretch(0, 4, 0, 4);
            if (digits[i].TextComponent is { } text)
            {
                text.FontSize = 72f;
                text.Alignment = TextAlignment.Center;
            }
        }
        // A second pass is needed because a box refers to the one after it, which does not exist
        // until the first loop is done. The first box has no previous and the last no next.
        for (var i = 0; i < digits.Length; i++)
        {
            var jump = digits[i].GameObject.AddComponent<JumpToNextInputField>();
            jump.previousInputField = i > 0 ? digits[i - 1] : null;
            jump.nextInputField = i + 1 < digits.Length ? digits[i + 1] : null;
            // The highlight changes owner: it is handed to the jump component, then cleared on the
            // field so that the field no longer controls it. Swapping the two lines would hand
            // over null.
            jump.purpleHighlight = digits[i].FocusHighlight;
            digits[i].FocusHighlight = null;
            digits[i].GameObject.AddComponent<BlockDuplicateCharacterFilter>();
        }
        var error = Error(layer, "errorText", new RectF(Margin, top + 560, Width, 56));
        var verify = Button(layer, "codeVerify", "Account/Verify_Submit", new RectF(Margin, top + 640, Width, ButtonHeight));
        var resendPanel = Ui.CreateRect(layer, "emailResendPanel").Stretch();
        var resend = Link(resendPanel, "resendButton", "Account/Verify_Resend", new RectF(Margin, top + 800, Width, 90));
        // Lies exactly where the resend link is, so the two are meant to replace each other. The
        // link has its own panel so that it can be hidden separately.
        var sent = Body(layer, "popupEmailSent", "Account/Verify_Sent", new RectF(Margin, top + 800, Width, 90), Good);
        sent.GameObject.SetActive(false);
        // Groups the hint and its button so that one switch shows or hides both.
        var mailbox = Ui.CreateRect(layer, "mailboxHint").Stretch();
        Body(mailbox, "Where", "Account/Verify_LocalMailbox", new RectF(Margin, top + 920, Width, 180), Muted);
        var open = Button(mailbox, "mailboxButton", "Account/Verify_OpenMailbox", new RectF(Margin, top + 1110, Width, ButtonHeight), primary: false);
        mailbox.GameObject.SetActive(false);
        var back = Button(layer, "logOut", "Account/Back", new RectF(Margin, top + 1290, Width, ButtonHeight), primary: false);
        // The ring runs through the digits in reading order, and back leads to the first digit.
        // The mailbox button keeps its place in it even while its panel is hidden.
        OverlayForms.Chain([.. digits, verify, resend, open, back]);
        var screen = layer.GameObject.AddComponent<verificationScreen>();
        screen.passCodeInputFields = digits;
        screen.emailText = email;
        screen.errorText = error;
        screen.codeVerify = verify;
        screen.resendButton = resend;
        screen.emailResendPanel = resendPanel.GameObject;
        screen.popupEmailSent = sent.GameObject;
        screen.mailboxHint = mailbox.GameObject;
        screen.mailboxButton = open;
        screen.logOut = back;
        screen.popupInfo = popup;
        screen.signUpProgressBar = signUpBar;
        screen.loginProgressBar = loginBar;
        return screen;
    }

    /// <summary>The steps of the way through (address, code, play): dots with the current one lit.</summary>
    private static GameObject Steps(RectTransform parent, string name, int count, float y)
    {
        var bar = At(Ui.CreateRect(parent, name), 340, y, 400, 40);
        for (var i = 0; i < count; i++)
        {
            // Lights the last step but one, the code entry: index 1 of three for sign-up, index 0
            // of two for log-in.
            var dot = Ui.CreateImage(bar, "Step" + i, i == count - 2 ? Gold : Secondary);
            dot.Sprite = null;
            // Centres a dot of 60 in its equal share of the 400 units. Two steps have shares of
            // 200, so the dots start at 70 and 270.
            At(dot.RectTransform, 400f / count * i + (400f / count - 60) / 2, 12, 60, 16);
        }
        bar.GameObject.SetActive(false);
        return bar.GameObject;
    }
}
