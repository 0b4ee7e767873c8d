/*
 * Builds the account mails from a fixed table of wordings. Render reduces the caller's language
 * code to a written language, picks the wording by language and kind, fills in the game name, link
 * and optional code, and lays the result out twice, as plain text and as HTML. It only returns the
 * content and neither stores nor sends it. Values are HTML-encoded for the HTML part alone;
 * subject and text stay plain, so whoever shows them in a page must encode them, as Mailbox does.
 */
using System.Net;
using Jabbo.Server.Hosting;

namespace Jabbo.Server.Mail;

public enum MailKind { SignIn, Verification, Reset }

/// <summary>A mail ready to queue: subject, plain text and HTML.</summary>
sealed record MailContent(string Subject, string Text, string Html);

/// <summary>The account mails in English, French and Arabic; any other language gets English.</summary>
static class MailTemplates
{
    /// <summary>
    /// Subject and Intro take the game name as {0}, CodeLine takes the code; Button and Ignore are
    /// used as they stand, without formatting.
    /// </summary>
    sealed record Wording(string Subject, string Intro, string Button, string CodeLine, string Ignore);

    /// <summary>
    /// Render indexes this directly, so each language AccountLanguage can return needs an entry for
    /// each MailKind; a missing pair throws KeyNotFoundException. The 10 minutes are literal text
    /// and follow no setting.
    /// </summary>
    static readonly Dictionary<(string, MailKind), Wording> Texts = new()
    {
        [("en", MailKind.SignIn)] = new("Sign in to {0}", "Use this link to sign in to {0}:", "Sign in",
            "Or enter this code in the game: {0}", "The link and the code work once, for 10 minutes. If you did not ask for them, ignore this mail."),
        [("en", MailKind.Verification)] = new("Verify your e-mail address for {0}", "Use this link to verify your e-mail address for {0}:",
            "Verify", "", "The link works once, for 10 minutes. If you did not ask for it, ignore this mail."),
        [("en", MailKind.Reset)] = new("Reset your password for {0}", "Use this link to choose a new password for {0}:",
            "Reset password", "", "The link works once, for 10 minutes. If you did not ask for it, ignore this mail."),
        [("fr", MailKind.SignIn)] = new("Connexion à {0}", "Utilisez ce lien pour vous connecter à {0} :", "Se connecter",
            "Ou saisissez ce code dans le jeu : {0}", "Le lien et le code ne servent qu'une fois, pendant 10 minutes. Si vous ne les avez pas demandés, ignorez ce message."),
        [("fr", MailKind.Verification)] = new("Vérifiez votre adresse e-mail pour {0}", "Utilisez ce lien pour vérifier votre adresse e-mail pour {0} :",
            "Vérifier", "", "Le lien ne sert qu'une fois, pendant 10 minutes. Si vous ne l'avez pas demandé, ignorez ce message."),
        [("fr", MailKind.Reset)] = new("Réinitialisez votre mot de passe pour {0}", "Utilisez ce lien pour choisir un nouveau mot de passe pour {0} :",
            "Réinitialiser", "", "Le lien ne sert qu'une fois, pendant 10 minutes. Si vous ne l'avez pas demandé, ignorez ce message."),
        [("ar", MailKind.SignIn)] = new("تسجيل الدخول إلى {0}", "استخدم هذا الرابط لتسجيل الدخول إلى {0}:", "تسجيل الدخول",
            "أو أدخل هذا الرمز في اللعبة: {0}", "يعمل الرابط والرمز مرة واحدة لمدة 10 دقائق. إذا لم تطلبهما، فتجاهل هذه الرسالة."),
        [("ar", MailKind.Verification)] = new("تأكيد بريدك الإلكتروني في {0}", "استخدم هذا الرابط لتأكيد بريدك الإلكتروني في {0}:",
            "تأكيد", "", "يعمل الرابط مرة واحدة لمدة 10 دقائق. إذا لم تطلبه، فتجاهل هذه الرسالة."),
        [("ar", MailKind.Reset)] = new("إعادة تعيين كلمة المرور في {0}", "استخدم هذا الرابط لاختيار كلمة مرور جديدة في {0}:",
            "إعادة التعيين", "", "يعمل الرابط مرة واحدة لمدة 10 دقائق. إذا لم تطلبه، فتجاهل هذه الرسالة."),
    };

    /// <summary>The mail of <paramref name="kind"/> in the language closest to <paramref name="languageCode"/>.</summary>
    public static MailContent Render(MailKind kind, string? languageCode, string gameName, string link, string? code)
    {
        var language = AccountLanguage.Of(languageCode);
        var w = Texts[(language, kind)];
        var subject = string.Format(w.Subject, gameName);
        var intro = string.Format(w.Intro, gameName);
        // A null code drops the paragraph from both parts. Verification and Reset have an empty
        // CodeLine, so a code passed with them would not appear and would only leave a blank
        // paragraph.
        var codeLine = code is null ? null : string.Format(w.CodeLine, code);
        // The link stands on its own line because Mailbox turns everything up to the next
        // whitespace into the address.
        var text = $"{intro}\n\n{link}\n\n{(codeLine is null ? "" : codeLine + "\n\n")}{w.Ignore}\n";
        var dir = AccountLanguage.Direction(language);
        // Language and dir go in unencoded since both come from fixed sets.
        var html = $"""
            <!DOCTYPE html>
            <html lang="{language}" dir="{dir}"><head><meta charset="utf-8"><title>{E(subject)}</title></head>
            <body style="font-family:sans-serif">
            <p>{E(intro)}</p>
            <p><a href="{E(link)}" style="display:inline-block;padding:10px 18px;background:#d33;color:#fff;text-decoration:none;border-radius:6px">{E(w.Button)}</a></p>
            {(codeLine is null ? "" : $"<p>{E(codeLine)}</p>")}
            <p style="color:#666">{E(w.Ignore)}</p>
            </body></html>
            """;
        return new MailContent(subject, text, html);
    }

    /// <summary>
    /// Also escapes double quotes, which lets the link sit inside the href attribute: a=1&amp;b=2
    /// is written a=1&amp;amp;b=2 and read back unchanged.
    /// </summary>
    static string E(string text) => WebUtility.HtmlEncode(text);
}
