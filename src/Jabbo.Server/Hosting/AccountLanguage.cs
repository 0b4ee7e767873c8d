namespace Jabbo.Server.Hosting;

/// <summary>The languages account mails and pages are written in; any other falls back to English.</summary>
static class AccountLanguage
{
    static readonly string[] Written = ["en", "fr", "ar"];

    /// <summary>The written language closest to a request's code: "fr_CA" → "fr", "zh_tw" → "en".</summary>
    public static string Of(string? languageCode)
    {
        var language = (languageCode ?? "").Split('_', '-')[0].ToLowerInvariant();
        return Written.Contains(language) ? language : "en";
    }

    public static string Direction(string language) => language == "ar" ? "rtl" : "ltr";
}
