namespace Jabbo.Account.Core;

/// <summary>
/// The user's language from the POSIX locale variables (LC_ALL, then LC_MESSAGES, then LANG), as a language code
/// and a script code. Chinese gets its script from the locale's script subtag, else from its territory.
/// </summary>
public static class SystemLanguage
{
    private static readonly string[] s_variables = ["LC_ALL", "LC_MESSAGES", "LANG"];
    private static readonly HashSet<string> s_traditionalTerritories = new(StringComparer.OrdinalIgnoreCase) { "TW", "HK", "MO" };
    private static readonly HashSet<string> s_simplifiedTerritories = new(StringComparer.OrdinalIgnoreCase) { "CN", "SG", "MY" };

    /// <summary>The first locale variable that is set, or none.</summary>
    public static string? LocaleFromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        foreach (var name in s_variables)
            if (read(name) is { Length: > 0 } value) return value;
        return null;
    }

    /// <summary>
    /// Language and script of a locale such as "fr_FR.UTF-8", "zh_TW", "zh-Hans-CN" or "sr_RS@latin"; "C",
    /// "POSIX" and an empty locale read as English.
    /// </summary>
    public static (string Language, string Script) Parse(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale) || locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal)) return ("en", "");
        var name = locale;
        var at = name.IndexOf('@');
        var modifier = at >= 0 ? name[(at + 1)..] : "";
        if (at >= 0) name = name[..at];
        var dot = name.IndexOf('.');
        if (dot >= 0) name = name[..dot];
        var parts = name.Split('_', '-');
        var language = parts[0].ToLowerInvariant();
        var script = parts.Skip(1).FirstOrDefault(p => p.Length == 4 && p.All(char.IsAsciiLetter)) ?? ScriptOfModifier(modifier);
        if (script.Length == 0 && language == "zh")
        {
            var territory = parts.Skip(1).FirstOrDefault(p => p.Length == 2) ?? "";
            script = s_traditionalTerritories.Contains(territory) ? "Hant" : s_simplifiedTerritories.Contains(territory) ? "Hans" : "";
        }
        return (language, script.Length == 0 ? "" : char.ToUpperInvariant(script[0]) + script[1..].ToLowerInvariant());
    }

    /// <summary>
    /// The region of a locale as an upper-case two-letter country code ("fr_FR.UTF-8" → "FR", "zh_Hans_SG" → "SG");
    /// none when the locale names no country ("fr", "C", "es_419").
    /// </summary>
    public static string? Region(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var name = locale.Split('@', '.')[0];
        var region = name.Split('_', '-').Skip(1).FirstOrDefault(p => p.Length != 4);
        return region is { Length: 2 } && region.All(char.IsAsciiLetter) ? region.ToUpperInvariant() : null;
    }

    private static string ScriptOfModifier(string modifier) => modifier.ToLowerInvariant() switch
    {
        "hant" or "traditional" => "Hant",
        "hans" or "simplified" => "Hans",
        "latin" => "Latn",
        "cyrillic" => "Cyrl",
        _ => "",
    };

    /// <summary>The game's code for a language and script: "zh_tw", "zh_cn" or "zh" for Chinese, else the language.</summary>
    public static string CodeOf(string language, string script) => language switch
    {
        "zh" when script == "Hant" => "zh_tw",
        "zh" when script == "Hans" => "zh_cn",
        _ => language,
    };
}
