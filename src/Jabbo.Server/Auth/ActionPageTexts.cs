/*
 * Holds the wording that ActionPage renders, one immutable instance per language, built once and
 * shared by all requests. ActionPage picks an instance through For and then encodes each text for
 * the place it goes, as HTML or as a script string. The texts are therefore plain, with
 * apostrophes and accents unescaped, and must not contain markup.
 */
namespace Jabbo.Server.Auth;

/// <summary>The action page's words in English, French and Arabic.</summary>
sealed record ActionPageTexts(string Verified, string BackToGame, string ChoosePassword, string NewPasswordFor, string Save,
    string Differ, string Changed, string OpenInGame, string OpenInGameBody, string Invalid, string AskAgain, string Continue,
    string OpenInGameLead, string OpenInGameButton, string NewPassword, string Again)
{
    /// <summary>
    /// The arguments are positional and all strings, so two swapped texts still compile and simply
    /// appear in the wrong place; keep the record's order in every language. The {0} in
    /// NewPasswordFor is filled with the address by string.Format. A language without an entry here
    /// makes For throw KeyNotFoundException, so the keys must cover whatever AccountLanguage can
    /// return.
    /// </summary>
    static readonly Dictionary<string, ActionPageTexts> Languages = new()
    {
        ["en"] = new("Your e-mail address is verified.", "You can go back to the game now.", "Choose a new password",
            "New password for {0}", "Save", "The passwords differ.", "Your password is changed.", "Open this link in the game",
            "Open the link on the device where you play, or enter the code from the mail in the game.",
            "This link is invalid, used or expired.", "Ask the game for a new mail.", "Continue",
            "The game opens and signs you in.", "Open in the game", "New password", "The same again"),
        ["fr"] = new("Votre adresse e-mail est vérifiée.", "Vous pouvez revenir au jeu.", "Choisissez un nouveau mot de passe",
            "Nouveau mot de passe pour {0}", "Enregistrer", "Les mots de passe diffèrent.", "Votre mot de passe est changé.",
            "Ouvrez ce lien dans le jeu", "Ouvrez le lien sur l'appareil où vous jouez, ou saisissez le code du message dans le jeu.",
            "Ce lien est invalide, déjà utilisé ou expiré.", "Demandez un nouveau message dans le jeu.", "Continuer",
            "Le jeu s'ouvre et vous connecte.", "Ouvrir dans le jeu", "Nouveau mot de passe", "Le même, encore une fois"),
        ["ar"] = new("تم تأكيد بريدك الإلكتروني.", "يمكنك العودة إلى اللعبة الآن.", "اختر كلمة مرور جديدة",
            "كلمة مرور جديدة لـ {0}", "حفظ", "كلمتا المرور مختلفتان.", "تم تغيير كلمة المرور.", "افتح هذا الرابط في اللعبة",
            "افتح الرابط على الجهاز الذي تلعب عليه، أو أدخل الرمز الموجود في الرسالة في اللعبة.",
            "هذا الرابط غير صالح أو مستخدم أو منتهي الصلاحية.", "اطلب رسالة جديدة من اللعبة.", "متابعة",
            "تُفتح اللعبة وتسجّل دخولك.", "افتح في اللعبة", "كلمة المرور الجديدة", "أعد كتابتها"),
    };

    /// <summary>The words for a language <see cref="Hosting.AccountLanguage"/> chose.</summary>
    public static ActionPageTexts For(string language) => Languages[language];
}
