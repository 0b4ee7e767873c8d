/*
 * Decides which downloaded posts reach the inbox list and in what order. Deliver passes the
 * fetched posts through FilterPosts and then SortPosts. FilterPosts asks Shown about each post,
 * using the m_options that FetchMessages set before the downloads began. Shown stops at the first
 * test that fails, so a dropped post logs at most one reason. Its last test hands gameVersion to
 * AppVersionFilterPassed, which compares that and Application.Version as numbers from
 * ConvertAppVersionToNumber.
 */
using System.Globalization;
using Jabbo.Engine;

namespace Jabbo.Messaging;

public sealed partial class LiveopsMessaging
{
    /// <summary>Keeps the posts the current options may see: live, in their date window, country, language, platform and version.</summary>
    internal List<RichInboxPost> FilterPosts(List<RichInboxPost> posts)
    {
        var kept = new List<RichInboxPost>(posts.Count);
        foreach (var post in posts)
            if (Shown(post)) kept.Add(post);
        return kept;
    }

    private bool Shown(RichInboxPost post)
    {
        const string filtered = "[ZOZ+] FilterPosts() filtered by ";
        var options = m_options;
        if (post.status != "live")
        {
            Log.Info(filtered + "status: " + post.id + " status=" + post.status);
            return false;
        }
        // Both date bounds are inclusive: a post whose start or end equals the current second is
        // still shown.
        if (options.UtcTimeSeconds < post.startDatetime)
        {
            Log.Info(filtered + "startDatetime: " + post.id + " " + $"startDatetime={post.startDatetime}");
            return false;
        }
        if (post.endDatetime < options.UtcTimeSeconds)
        {
            Log.Info(filtered + "endDatetime: " + post.id + " " + $"endDatetime={post.endDatetime}");
            return false;
        }
        var country = options.CountryCode;
        // An unknown country or a missing list lets the post through. The options setter
        // lower-cases CountryCode, so the list's codes must be lower case to match.
        if (!string.IsNullOrEmpty(country) && post.isFilteredByCountries && post.filteringCountries != null && !post.filteringCountries.Contains(country))
        {
            Log.Info(filtered + "country: " + post.id + " country=" + country);
            return false;
        }
        var language = options.LanguageCode;
        if (!string.IsNullOrEmpty(language) && post.isFilteredByLanguages && post.translations!.All(t => t?.languageCode != language))
        {
            Log.Info(filtered + "language: " + post.id + " language=" + language);
            return false;
        }
        // A post without platforms, or options without one, skips this test. A platform with no
        // name below only logs a warning, and the version test still decides.
        if (options.Platform is { } platform && post.platforms is { Count: > 0 } platforms)
        {
            var name = platform switch
            {
                RuntimePlatform.Android => "Android",
                RuntimePlatform.IPhonePlayer => "iOS",
                _ => null,
            };
            if (name == null) Log.Warning("[ZOZ+] FilterPosts() unknown platform: " + $"{platform}, platform filtering is disabled.");
            else if (!platforms.Contains(name))
            {
                Log.Info(filtered + "platform: " + post.id + " post_platforms=" + string.Join(",", platforms) + " filter_platform=" + name);
                return false;
            }
        }
        return string.IsNullOrEmpty(post.gameVersion) || AppVersionFilterPassed(post.gameVersion);
    }

    /// <summary>Whether the application's version passes a ">=x.y" or "&lt;x.y" filter; anything unreadable passes.</summary>
    internal static bool AppVersionFilterPassed(string? condition)
    {
        if (string.IsNullOrEmpty(condition)) return true;
        AppVersionFilterMode mode;
        string version;
        // A condition with neither prefix, such as "1.2" or ">1.2", restricts nothing and passes.
        if (condition.StartsWith(">=", StringComparison.Ordinal)) (mode, version) = (AppVersionFilterMode.GreaterOrEqual, condition[2..]);
        else if (condition.StartsWith('<')) (mode, version) = (AppVersionFilterMode.Less, condition[1..]);
        else return true;
        if (version.Length == 0) return true;
        long wanted;
        try { wanted = ConvertAppVersionToNumber(version); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Warning("[ZOZ+] Incorrect appVersion filter value (" + version + "): " + e.Message);
            return true;
        }
        long own;
        try { own = ConvertAppVersionToNumber(Application.Version); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Warning("[ZOZ+] Application version cannot be compared (" + Application.Version + "): " + e.Message);
            return true;
        }
        return mode == AppVersionFilterMode.GreaterOrEqual ? own >= wanted : own < wanted;
    }

    /// <summary>A dotted version as one number, the last part weighing 1, the one before 1000, then 1,000,000 and so on.</summary>
    internal static long ConvertAppVersionToNumber(string version)
    {
        // Weights start at the last part: "1.2.3" gives 3 + 2000 + 1000000 = 1002003. "1.2" gives
        // 1002 but "1.2.0" gives 1002000, so compared versions need equally many parts.
        var parts = version.Split('.');
        long number = 0, weight = 1;
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            // NumberStyles.None refuses signs, spaces and empty parts with a FormatException, and
            // checked turns overflow into an OverflowException. AppVersionFilterPassed catches
            // both and lets the post pass.
            number = checked(number + long.Parse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture) * weight);
            // The weight is not raised after the first part, since a seven-part version already
            // reaches 10^18 and another step would overflow a long.
            if (i > 0) weight = checked(weight * 1000);
        }
        return number;
    }

    /// <summary>Highest sort order first, then the latest start, then the id in reverse culture order.</summary>
    internal static List<RichInboxPost> SortPosts(List<RichInboxPost> posts) =>
        posts.OrderByDescending(static p => p.sortOrder)
             .ThenByDescending(static p => p.startDatetime)
             .ThenByDescending(static p => p.id ?? "", StringComparer.CurrentCulture)
             .ToList();
}
