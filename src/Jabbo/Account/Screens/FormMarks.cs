using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Account.Screens;

/// <summary>The tick and cross beside an address field, what is wrong with it, and the eye of a password field.</summary>
public static class FormMarks
{
    /// <summary>The tick while valid, the cross while not, neither while not yet known.</summary>
    public static void Show(GameObject? tick, GameObject? cross, bool? valid)
    {
        tick?.SetActive(valid == true);
        cross?.SetActive(valid == false);
    }

    /// <summary>The typing check of an address field: its validity, shown by the tick or the cross and, once it is right, no error under it.</summary>
    public static bool CheckAddress(string text, InputField? field, GameObject? tick, GameObject? cross, Label? hint)
    {
        var valid = FormRules.IsValidEmail(text);
        Show(tick, cross, valid);
        Explain(hint, field, valid, FormRules.InvalidEmailTerm, now: false);
        return valid;
    }

    /// <summary>Switches the password field between hidden and shown; the closed eye shows while it is hidden.</summary>
    public static void ToggleEye(InputField? password, GameObject? eyeClosed, GameObject? eyeOpen)
    {
        if (password == null) return;
        password.RevealPassword = !password.RevealPassword;
        ShowEye(password, eyeClosed, eyeOpen);
    }

    public static void ShowEye(InputField? password, GameObject? eyeClosed, GameObject? eyeOpen)
    {
        var shown = password?.RevealPassword == true;
        eyeClosed?.SetActive(!shown);
        eyeOpen?.SetActive(shown);
    }

    /// <summary>Sets a button's state with no transition, as a screen does when it opens.</summary>
    public static void Refresh(Button? button, bool interactable)
    {
        if (button == null) return;
        button.Interactable = interactable;
    }

    /// <summary>
    /// Says under a field what is wrong with it: cleared as soon as the field is right, shown when asked to
    /// (<paramref name="now"/>: the player has left the field), so a half-typed address is not scolded.
    /// </summary>
    public static void Explain(Label? hint, InputField? field, bool? valid, string term, bool now)
    {
        if (hint == null) return;
        if (valid != false || field is not { Text.Length: > 0 })
        {
            if (valid == true) hint.Text = "";
            return;
        }
        if (!now) return;
        hint.Text = ScreenTexts.Get(term);
        hint.GameObject.SetActive(true);
    }
}
