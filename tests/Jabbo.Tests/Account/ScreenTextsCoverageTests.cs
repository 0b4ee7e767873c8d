/*
 * Compares the terms found by scanning the repository with two translation tables, one for the
 * screens and one for the account service. NamedTerms reads source files, JSON bundles,
 * configuration and sample content from disk, so the tests need a full checkout beside the assets
 * folder. One test looks each found term up in both tables for a language; the other ignores the
 * scan and compares the numbered places of every translation with the English text.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Jabbo.Account.Core;
using Jabbo.Account.Screens;
using Jabbo.Inbox;
using Jabbo.Progression;

namespace Jabbo.Tests.Account;

/// <summary>
/// Every text the game names (in its code, its screen bundles, its areas, its credits and the sample posts' categories) is in
/// the translation tables in each language they offer, with the same places to fill.
/// </summary>
public sealed partial class ScreenTextsCoverageTests
{
    /// <summary>
    /// Three levels above the assets folder, the directory that holds src.
    /// </summary>
    private static readonly string Repository = Path.GetFullPath(Path.Combine(AccountFixture.RepositoryAssets, "..", "..", ".."));
    private static readonly LocalizationTable Screens = new(Path.Combine(AccountFixture.RepositoryAssets, ScreenTexts.FileName));
    private static readonly LocalizationTable Service = new(LocalizationTable.ShippedPath(AccountFixture.RepositoryAssets));

    /// <summary>
    /// The area and shell configuration is parsed with these options because JsonDocument otherwise
    /// throws on a comment.
    /// </summary>
    private static readonly JsonDocumentOptions Commented = new() { CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The match needs quotes on both sides and exactly one slash, with a letter or digit last. It
    /// also fits strings that are no terms, such as "application/json", which the family filter in
    /// NamedTerms removes.
    /// </summary>
    [GeneratedRegex(@"""(?<term>[A-Za-z_]+/[A-Za-z0-9_]*[A-Za-z0-9])""")]
    private static partial Regex QuotedTerm();

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Place();

    public static TheoryData<string> Languages() => ["en", "fr", "ar"];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_term_the_game_names_has_a_text_in_the_language(string language)
    {
        var terms = NamedTerms().ToList();
        // Known terms of different kinds act as probes: if a scan stopped finding anything, the
        // check below would pass with nothing to look up.
        Assert.Contains("Game/You", terms);
        Assert.Contains("Landing/Night_Page1_Title", terms);
        Assert.Contains(InboxMessageCard.CategoryTerm + "Event", terms);
        Assert.Contains(AreaConfig.NameTerm + "street", terms);
        Assert.Contains("Credits/Role_BodyFont", terms);
        Assert.Contains(UpgradeButton.MaxTerm, terms);

        // A term counts as missing only when neither table has it, since the tables split the
        // families between them.
        var missing = terms.Where(term => !Screens.TryGetTranslation(term, language, out _) && !Service.TryGetTranslation(term, language, out _)).ToList();
        Assert.True(missing.Count == 0, $"no '{language}' text for: {string.Join(", ", missing)}");
    }

    [Fact]
    public void Translations_fill_the_same_places_as_the_english_text()
    {
        foreach (var table in new[] { Screens, Service })
        foreach (var term in table.Terms)
        {
            Assert.True(table.TryGetTranslation(term, "en", out var english), $"{term} has no English text");
            var places = Places(english);
            // A language that lacks the term is passed over here; this test judges only the texts
            // that exist.
            foreach (var language in table.Languages)
                if (table.TryGetTranslation(term, language, out var text))
                    Assert.True(places.SetEquals(Places(text)), $"{term} in '{language}' fills {string.Join("", Places(text))}, English {string.Join("", places)}");
        }
    }

    /// <summary>
    /// A set ignores order and repetition, so a translation may move or repeat a place: "{1}, {0},
    /// {0}" equals "{0} {1}".
    /// </summary>
    private static HashSet<string> Places(string text) => Place().Matches(text).Select(m => m.Value).ToHashSet();

    /// <summary>
    /// Quoted terms of the tables' families in the code and the bundles (a family's prefix alone, as
    /// "Inbox/Category_", is not a term), the areas' names and the categories of the sample posts.
    /// </summary>
    private static IEnumerable<string> NamedTerms()
    {
        // A family is the part before the slash, so each table term must contain one or the slice
        // throws.
        var families = Screens.Terms.Concat(Service.Terms).Select(t => t[..t.IndexOf('/')]).ToHashSet(StringComparer.Ordinal);
        var sources = Directory.EnumerateFiles(Path.Combine(Repository, "src"), "*.cs", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(Repository, "src", "Jabbo.Desktop", "assets", "LandingScreen"), "*.json", SearchOption.AllDirectories))
            .Where(path => !path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                           && !path.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
        var quoted = sources.SelectMany(path => QuotedTerm().Matches(File.ReadAllText(path)).Select(m => m.Groups["term"].Value))
            .Concat(SampleLandingTerms())
            .Where(term => families.Contains(term[..term.IndexOf('/')]));
        // Entries without m_areaID are skipped rather than failing, and each id is joined to the
        // name prefix, as in the street probe above.
        var areas = JsonDocument.Parse(File.ReadAllText(Path.Combine(AccountFixture.RepositoryAssets, "config", "areas", "areas.json")), Commented).RootElement
            .EnumerateArray().Where(e => e.TryGetProperty("m_areaID", out _)).Select(e => AreaConfig.NameTerm + e.GetProperty("m_areaID").GetString());
        // Every sample post must have a categories array, even an empty one; GetProperty throws if
        // it is absent.
        var categories = Directory.EnumerateFiles(Path.Combine(Repository, "src", "Jabbo.Server", "Content", "Sample", "posts"), "*.json")
            .SelectMany(path => JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("categories").EnumerateArray())
            .Select(c => InboxMessageCard.CategoryTerm + c.GetString());
        var credits = JsonDocument.Parse(File.ReadAllText(Path.Combine(AccountFixture.RepositoryAssets, "config", "shell", "shell.json")), Commented).RootElement
            .GetProperty("m_credits").EnumerateArray().Select(c => c.GetProperty("m_roleTerm").GetString()!);
        return quoted.Concat(areas).Concat(categories).Concat(credits).Distinct(StringComparer.Ordinal);
    }

    /// <summary>The terms the sample landing variants name beside their texts ("titleTerm", "tryTerm"…).</summary>
    private static IEnumerable<string> SampleLandingTerms()
    {
        foreach (var bundle in Directory.EnumerateFiles(Path.Combine(Repository, "src", "Jabbo.Server", "Content", "Sample", "landing"), "*.zip"))
        {
            using var zip = System.IO.Compression.ZipFile.OpenRead(bundle);
            // Name is the bare file name without its folder, so JSON files at any depth in the
            // archive are read.
            foreach (var entry in zip.Entries.Where(e => e.Name.EndsWith(".json", StringComparison.Ordinal)))
            {
                using var reader = new StreamReader(entry.Open());
                // Yielding inside the using blocks keeps the archive open only while the caller
                // enumerates.
                foreach (Match match in QuotedTerm().Matches(reader.ReadToEnd())) yield return match.Groups["term"].Value;
            }
        }
    }
}
