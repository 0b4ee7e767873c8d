/*
 * Parses a post's text and runs the field checks over it, gathering problems in the report instead
 * of stopping at the first. Only text that does not parse or is not an object ends the check at
 * once. Along the way CheckUrl collects the content files that placeholder addresses name, from
 * the thumbnail, the image lists and the HTML bodies. Check hands these back with the parsed JSON
 * in a CheckedPost, so the caller can test that the files exist.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using HtmlAgilityPack;

namespace Jabbo.Server.Content.Formats;

/// <summary>
/// Checks one inbox post as the game reads it: keys matched exactly, the fields the game requires before it shows
/// a post, a date window, translations whose HTML parses within the game's nesting limit, and absolute addresses.
/// </summary>
public static class PostRules
{
    /// <summary>The game refuses HTML that nests deeper than this.</summary>
    public const int MaxNestedTags = 50;

    /// <summary>
    /// Used only to catch wrong letter case. A field that is read but not listed here would be
    /// treated as absent when miswritten, with no hint why.
    /// </summary>
    private static readonly string[] s_postFields =
    [
        "id", "sourceUrl", "group", "version", "status", "title", "isRead", "createdOn", "updatedOn", "startDatetime",
        "endDatetime", "sortOrder", "thumbnailUrl", "platforms", "categories", "gameVersion", "rating",
        "isFilteredByCountries", "filteringCountries", "isFilteredByLanguages", "translations",
    ];
    private static readonly string[] s_translationFields = ["languageCode", "languageName", "subject", "body", "imageUrls", "handleOpenUrl"];

    /// <summary>The post and the content files its placeholder addresses name, or null when it is not valid.</summary>
    public static CheckedPost? Check(string json, FormatReport report)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            report.Add("post", $"is not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1})");
            return null;
        }
        if (root is not JsonObject obj)
        {
            report.Add("post", "must be a JSON object");
            return null;
        }
        // The empty path makes field names in the report bare, such as "title" or
        // "translations[0].body". Matching is exact, so "Title" is not found as title.
        var post = new JsonFields(obj, "", report, ignoreCase: false);
        CheckKeyCase(post, s_postFields);
        var localFiles = new List<string>();

        var id = post.String("id");
        // The post is stored as id plus ".json", so an id of "news.json" would become
        // "news.json.json" and is refused.
        if (string.IsNullOrEmpty(id) || !ContentUrl.IsPlainFileName(id) || id.EndsWith(".json", StringComparison.Ordinal))
            report.Add("id", "is required: letters, digits, '_', '-' or '.', without .json (the post's file is id.json)");
        if (string.IsNullOrEmpty(post.String("group"))) report.Add("group", "is required");
        var version = post.Int("version");
        if (version is null or <= 0) report.Add("version", "is required and above 0");
        if (string.IsNullOrEmpty(post.String("status"))) report.Add("status", "is required (the game shows only \"live\" posts)");
        // Reads whose result is dropped, here and below, still report a wrong type; the fields
        // themselves are optional.
        post.String("title");
        post.String("rating");
        post.Int("createdOn");
        post.Int("updatedOn");
        post.Int("sortOrder");
        post.Bool("isRead");
        post.String("sourceUrl");
        CheckWindow(post);
        CheckUrl(post, "thumbnailUrl", post.String("thumbnailUrl"), allowEmpty: true, localFiles);
        foreach (var platform in post.Strings("platforms") ?? new())
            if (platform is not ("Android" or "iOS")) report.Add("platforms", $"\"{platform}\" is not Android or iOS");
        post.Strings("categories");
        CheckGameVersion(post.String("gameVersion"), report);
        CheckCountries(post);
        post.Bool("isFilteredByLanguages");
        CheckTranslations(post, localFiles);
        // Validity is that of the whole report, so problems the caller added earlier also give
        // null. The null-forgiving id and version hold because a missing one has been reported
        // above, and the cast fits because Int limits the value to 32 bits.
        return report.IsValid ? new CheckedPost(id!, (int)version!.Value, obj, localFiles) : null;
    }

    /// <summary>
    /// Reports keys that equal a known one except for letter case. Keys that resemble no known
    /// field pass without a report.
    /// </summary>
    private static void CheckKeyCase(JsonFields fields, string[] known)
    {
        foreach (var key in fields.Keys)
        {
            var match = known.FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase));
            if (match != null && match != key)
                fields.Report.Add(fields.Field(key), $"must be written {match}: the game matches keys letter for letter");
        }
    }

    /// <summary>
    /// Int caps both times at 2147483647, which is in January 2038, so later seconds are reported
    /// as out of range.
    /// </summary>
    private static void CheckWindow(JsonFields post)
    {
        var start = post.Int("startDatetime");
        var end = post.Int("endDatetime");
        if (start is null or <= 0) post.Report.Add("startDatetime", "is required: UTC seconds since 1970-01-01");
        if (end is null or <= 0) post.Report.Add("endDatetime", "is required: UTC seconds since 1970-01-01");
        // Comparisons with null are false, so the order is tested only when both times are usable.
        // Equal times pass.
        if (start > 0 && end > 0 && end < start) post.Report.Add("endDatetime", "is before startDatetime");
    }

    private static void CheckGameVersion(string? condition, FormatReport report)
    {
        if (string.IsNullOrEmpty(condition)) return;
        // Cuts off the operator: ">=1.2.0" leaves "1.2.0" and "<2" leaves "2". A bare "1.2.0" or
        // ">1.2" gives null, and "<=1.2" leaves "=1.2", whose first part is not all digits; these
        // are reported.
        var version = condition.StartsWith(">=", StringComparison.Ordinal) ? condition[2..]
            : condition.StartsWith('<') ? condition[1..] : null;
        if (version is null || version.Length == 0 || !version.Split('.').All(p => p.Length is > 0 and <= 6 && p.All(char.IsAsciiDigit)))
            report.Add("gameVersion", "must be empty, or >= or < followed by a dotted version such as 1.2.0");
    }

    private static void CheckCountries(JsonFields post)
    {
        // An absent or mistyped flag counts as not filtered.
        var filtered = post.Bool("isFilteredByCountries") == true;
        var countries = post.Strings("filteringCountries");
        if (filtered && (countries is null || countries.Count == 0))
            post.Report.Add("filteringCountries", "must list countries when isFilteredByCountries is true");
        // Codes are checked even when the filter is off.
        foreach (var country in countries ?? new())
            if (country.Length != 2 || !country.All(char.IsAsciiLetterLower))
                post.Report.Add("filteringCountries", $"\"{country}\" is not a lower-case two-letter country code");
    }

    private static void CheckTranslations(JsonFields post, List<string> localFiles)
    {
        var translations = post.Objects("translations");
        if (translations is null || translations.Count == 0)
        {
            post.Report.Add("translations", "must hold at least one translation");
            return;
        }
        // Holds only well-formed codes, so a malformed one is reported for its form and not as a
        // duplicate too.
        var codes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in translations)
        {
            CheckKeyCase(t, s_translationFields);
            var code = t.String("languageCode");
            // Underscores are allowed and capitals and hyphens are not: "pt_br" passes, "pt-BR"
            // does not.
            if (string.IsNullOrEmpty(code) || !code.All(c => char.IsAsciiLetterLower(c) || c == '_'))
                t.Report.Add(t.Field("languageCode"), "is required: a lower-case language code such as en");
            else if (!codes.Add(code))
                t.Report.Add(t.Field("languageCode"), $"{code} is given twice");
            t.String("languageName");
            t.Bool("handleOpenUrl");
            if (string.IsNullOrEmpty(t.String("subject"))) t.Report.Add(t.Field("subject"), "is required");
            foreach (var url in t.Strings("imageUrls") ?? new()) CheckUrl(t, "imageUrls", url, allowEmpty: false, localFiles);
            // A missing body is checked as empty HTML, which has no links or images and so passes.
            CheckBody(t, t.String("body") ?? "", localFiles);
        }
    }

    private static void CheckBody(JsonFields t, string body, List<string> localFiles)
    {
        // The parser enforces the nesting limit itself and throws when it is exceeded, which the
        // catch below turns into a problem on the body field.
        var document = new HtmlDocument { OptionMaxNestedChildNodes = MaxNestedTags };
        try
        {
            document.LoadHtml(body);
        }
        catch (Exception e)
        {
            t.Report.Add(t.Field("body"), $"HTML does not parse: {e.Message}");
            return;
        }
        foreach (var node in document.DocumentNode.Descendants())
        {
            // The parser gives element names in lower case, so IMG matches as well. Attribute
            // values come as written, so "&amp;" must be decoded to "&" before the address is
            // checked. A missing src or href reads as empty and is reported, which includes an
            // anchor that has only a name.
            if (node.Name == "img") CheckUrl(t, "body", HtmlEntity.DeEntitize(node.GetAttributeValue("src", "")), allowEmpty: false, localFiles, "<img src>");
            if (node.Name == "a") CheckUrl(t, "body", HtmlEntity.DeEntitize(node.GetAttributeValue("href", "")), allowEmpty: false, localFiles, "<a href>");
        }
    }

    /// <summary>
    /// The optional last argument names the source in messages, for callers whose key alone does
    /// not show which address is meant.
    /// </summary>
    private static void CheckUrl(JsonFields owner, string key, string? url, bool allowEmpty, List<string> localFiles, string? what = null)
    {
        if (string.IsNullOrEmpty(url))
        {
            if (!allowEmpty) owner.Report.Add(owner.Field(key), $"{what ?? "address"} is empty");
            return;
        }
        if (!ContentUrl.IsAbsolute(url))
        {
            owner.Report.Add(owner.Field(key), $"{what ?? "address"} \"{url}\" must be absolute (or start with {{server}}/): the game refuses relative addresses");
            return;
        }
        // "{server}/content/images/a.png?x=1" adds "images/a.png". Other addresses give null and
        // their targets are not looked up. A file used twice is added twice.
        var local = ContentUrl.LocalContentPath(url);
        if (local != null) localFiles.Add(local);
    }
}

/// <summary>A post that passed its checks, with the content files it refers to through the server placeholder.</summary>
public sealed record CheckedPost(string Id, int Version, JsonObject Json, IReadOnlyList<string> LocalFiles);
