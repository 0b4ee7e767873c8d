using System.Globalization;
using Jabbo.Account.Core;
using Jabbo.Engine;
using Jabbo.Engine.Text;

namespace Jabbo.Account.Screens;

/// <summary>
/// The screens' own texts (the account screens', the fight's and its panels': titles, buttons, hints), a translation
/// table beside the account service's, in the same language; a term it lacks is looked up in the service's table
/// (the error messages).
/// </summary>
public static class ScreenTexts
{
    public const string FileName = "account/screen_texts.json";

    private static readonly HostLocal<LocalizationTable> s_table = new();
    private static readonly HashSet<string> s_rightToLeft = new(StringComparer.Ordinal) { "ar", "he", "fa", "ur" };

    /// <summary>Reads the texts shipped under the assets folder, for this host.</summary>
    public static void Load(string assetsRoot) => s_table.Value = new LocalizationTable(Path.Combine(assetsRoot, FileName));

    // A screen built before any overlay loaded the texts reads the ones shipped beside the program.
    private static LocalizationTable? Table =>
        s_table.Value ?? (GameHost.HasCurrent ? s_table.Value = new LocalizationTable(Path.Combine(AppContext.BaseDirectory, "assets", FileName)) : null);

    public static string Language
    {
        get
        {
            if (LocalizationTable.Current is { } service) return service.CurrentLanguage;
            var system = quillonPlusSystem.GetSystemLanguage();
            return Table?.Languages.Contains(system) == true ? system : LocalizationTable.FallbackLanguage;
        }
    }

    public static bool RightToLeft => s_rightToLeft.Contains(Language);

    /// <summary>Whether a label showing <paramref name="text"/> reads from the right: a text of this language in its own script.</summary>
    public static bool ReadsRightToLeft(string text) => RightToLeft && text.Any(static c => c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFEFC');

    public static string Get(string term)
    {
        if (Table is { } table && (table.TryGetTranslation(term, Language, out var text) || table.TryGetTranslation(term, LocalizationTable.FallbackLanguage, out text)))
            return text;
        return quillonPlusSystem.GetTranslation(term);
    }

    /// <summary>A term's text with <paramref name="values"/> in its places ("+{0} damage"), numbers written the same in every language.</summary>
    public static string Format(string term, params object[] values) => string.Format(CultureInfo.InvariantCulture, Get(term), values);

    /// <summary>Whether the screens' table has <paramref name="term"/>, so content may name it and keep its own text otherwise.</summary>
    public static bool Has(string term) => Table is { } table && table.TryGetTranslation(term, LocalizationTable.FallbackLanguage, out _);

    /// <summary>Gives a label the text of a term with <paramref name="values"/> in its places, and the reading direction of the language.</summary>
    public static void Apply(Label label, string term, params object[] values)
    {
        label.Text = Format(term, values);
        label.RightToLeft = RightToLeft;
    }

    /// <summary>Gives a label the text of a term and the reading direction of the language.</summary>
    public static void Apply(Label label, string term)
    {
        label.Text = Get(term);
        label.RightToLeft = RightToLeft;
    }
}
