/*
 * Covers the route from an operating system locale to a translated text. SystemLanguage picks the
 * locale variable and parses it into a language code and a region, while the account system's
 * static helpers look terms up in the host's LocalizationTable. The tests steer those helpers by
 * setting CurrentLanguage on the table, so it must be set before a lookup whose language matters.
 */
using Jabbo.Account.Core;
using Jabbo.Engine;

namespace Jabbo.Tests.Account;

public sealed class LocalizationTests : IDisposable
{
    private readonly AccountFixture _game = new();
    private readonly LocalizationTable _table;

    public LocalizationTests() => _table = _game.Host.GetService<LocalizationTable>()!;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Chinese is split by script: Hant or the regions TW and HK give zh_tw, Hans or CN give zh_cn,
    /// and a bare zh stays undecided. Other languages drop region, encoding and modifier, so
    /// ar_EG.UTF-8@euro becomes ar. C and an empty locale fall back to en.
    /// </summary>
    [Theory]
    [InlineData("zh_TW.UTF-8", "zh_tw")]
    [InlineData("zh_HK", "zh_tw")]
    [InlineData("zh-Hant", "zh_tw")]
    [InlineData("zh_CN.UTF-8", "zh_cn")]
    [InlineData("zh_Hans_SG", "zh_cn")]
    [InlineData("zh", "zh")]
    [InlineData("fr_FR.UTF-8", "fr")]
    [InlineData("ar_EG.UTF-8@euro", "ar")]
    [InlineData("pt_PT", "pt")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("", "en")]
    public void The_system_language_comes_from_the_locale(string locale, string code)
    {
        var (language, script) = SystemLanguage.Parse(locale);
        Assert.Equal(code, SystemLanguage.CodeOf(language, script));
    }

    /// <summary>
    /// A region is a two-letter part after the language, returned in upper case. In zh_Hans_SG the
    /// script is passed over and SG is found, whereas Hant alone and the numeric 419 give null.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "FR")]
    [InlineData("ar_eg.UTF-8@euro", "EG")]
    [InlineData("zh_Hans_SG", "SG")]
    [InlineData("sr_RS@latin", "RS")]
    [InlineData("en-US", "US")]
    [InlineData("fr", null)]
    [InlineData("zh-Hant", null)]
    [InlineData("es_419", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_region_comes_from_the_locale_when_it_names_a_country(string? locale, string? region) =>
        Assert.Equal(region, SystemLanguage.Region(locale));

    [Fact]
    public void The_locale_variables_are_read_in_their_order_of_precedence()
    {
        var set = new Dictionary<string, string> { ["LANG"] = "fr_FR.UTF-8", ["LC_MESSAGES"] = "ar_EG" };
        Assert.Equal("ar_EG", SystemLanguage.LocaleFromEnvironment(n => set.GetValueOrDefault(n)));
        // LC_ALL is added last and still wins, so precedence is LC_ALL, LC_MESSAGES, LANG,
        // whatever the order of insertion.
        set["LC_ALL"] = "zh_TW";
        Assert.Equal("zh_TW", SystemLanguage.LocaleFromEnvironment(n => set.GetValueOrDefault(n)));
        Assert.Null(SystemLanguage.LocaleFromEnvironment(_ => null));
    }

    [Fact]
    public void Every_account_term_and_language_name_is_translated_in_every_language()
    {
        string[] codes = ["en", "fr", "it", "de", "es", "pt_pt", "ru", "pl", "ja", "ko", "ar", "zh_cn", "zh_tw"];
        var names = codes.Select(quillonPlusSystem.getLanguageNameFromCode).ToList();
        Assert.DoesNotContain(null, names);
        // Thirteen distinct names for thirteen codes show that no two codes share a name, so the
        // two Chinese and the Portuguese entries stay separate.
        Assert.Equal(13, names.Distinct().Count());
        Assert.Null(quillonPlusSystem.getLanguageNameFromCode("pt"));

        var account = _game.Start();
        // Error codes without a locString are dropped by OfType, as they have no term to
        // translate.
        var terms = account.errorCodesDict.Values.Select(w => w.locString).OfType<string>().Concat(names.OfType<string>()).ToList();
        Assert.Equal(["en", "fr", "ar"], _table.Languages);
        foreach (var language in _table.Languages)
            foreach (var term in terms)
                Assert.True(_table.TryGetTranslation(term, language, out _), $"'{term}' has no {language} text");
    }

    [Fact]
    public void Translations_follow_the_current_language_and_report_what_is_missing()
    {
        _table.CurrentLanguage = "fr";
        Assert.Equal("Arabe", quillonPlusSystem.GetTranslation("Language_names/Arabic"));
        _table.CurrentLanguage = "ar";
        Assert.Equal("العربية", quillonPlusSystem.GetTranslation("Language_names/Arabic"));

        // The two lookups differ on a missing term: GetTranslation returns a marker and logs a
        // warning, GetTranslationIfAvailable hands the term back. Both give an empty text for an
        // empty term.
        Assert.Equal("STRING_NOT_FOUND", quillonPlusSystem.GetTranslation("SDKLocalization/Nothing"));
        Assert.True(_game.Logged(LogLevel.Warning, "Missing String: SDKLocalization/Nothing"));
        Assert.Equal("", quillonPlusSystem.GetTranslation(""));
        Assert.Equal("SDKLocalization/Nothing", quillonPlusSystem.GetTranslationIfAvailable("SDKLocalization/Nothing"));
        Assert.Equal("", quillonPlusSystem.GetTranslationIfAvailable(""));
    }

    [Fact]
    public void Formatted_translations_translate_their_parameters_and_survive_a_bad_format()
    {
        _table.CurrentLanguage = "fr";
        // A parameter that is itself a term is translated first, and a null one becomes empty,
        // hence the gap before the full stop.
        Assert.Equal("Sent to Français and .", quillonPlusSystem.GetFormattedTranslation("Sent to {0} and {1}.", "Language_names/French", null));
        // The format asks for {1} but gets one parameter, so formatting fails; the raw format
        // comes back and the failure is logged.
        Assert.Equal("{0} and {1}", quillonPlusSystem.GetFormattedTranslation("{0} and {1}", "x"));
        Assert.True(_game.Logged(LogLevel.Error, "failure formatting: {0} and {1} "));
    }
}
