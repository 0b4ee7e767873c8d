using Jabbo.Account.Core;
using Jabbo.Engine;
using Jabbo.Engine.Text;

namespace Jabbo.Account.Screens;

/// <summary>
/// The account screens' own texts (titles, buttons, hints), a translation table beside the account service's, in
/// the same language; a term it lacks is looked up in the service's table (the error messages).
/// </summary>
public static class ScreenTexts
{
    public const string FileName = "account/screen_texts.json";

    private static readonly HostLocal<LocalizationTable> s_table = new();
    private static readonly HashSet<string> s_rightToLeft = new(StringComparer.Ordinal) { "ar", "he", "fa", "ur" };

    /// <summary>Reads the texts shipped under the assets folder, for this host.</summary>
    public static void Load(string assetsRoot) => s_table.Value = new LocalizationTable(Path.Combine(assetsRoot, FileName));

    public static string Language
    {
        get
        {
            if (LocalizationTable.Current is { } service) return service.CurrentLanguage;
            var system = quillonPlusSystem.GetSystemLanguage();
            return s_table.Value?.Languages.Contains(system) == true ? system : LocalizationTable.FallbackLanguage;
        }
    }

    public static bool RightToLeft => s_rightToLeft.Contains(Language);

    public static string Get(string term)
    {
        if (s_table.Value is { } table && (table.TryGetTranslation(term, Language, out var text) || table.TryGetTranslation(term, LocalizationTable.FallbackLanguage, out text)))
            return text;
        return quillonPlusSystem.GetTranslation(term);
    }

    /// <summary>Gives a label the text of a term and the reading direction of the language.</summary>
    public static void Apply(Label label, string term)
    {
        label.Text = Get(term);
        label.RightToLeft = RightToLeft;
    }
}
