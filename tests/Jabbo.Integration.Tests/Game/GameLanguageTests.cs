/*
 * Builds the game scene in English, French or Arabic and checks the wording, the reading
 * direction, the fit of every text and the glyphs behind it. The language is handed to
 * GameSceneFixture, which installs the localization table before the scene loads, so labels are
 * created in that language. Most tests also ask for the settings panel, and they search inactive
 * objects because its screens are built but not open. Layout checks compare the left edges of two
 * parts: in a right-to-left language the part that comes first must have the larger X.
 */
using Jabbo.Account.Core;
using Jabbo.Account.Links;
using Jabbo.Account.Screens;
using Jabbo.Combat;
using Jabbo.Scenes;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.UI;
using Jabbo.Engine.Text;
using Jabbo.Progression;

namespace Jabbo.Integration.Tests.Game;

/// <summary>The fight and its panels in the player's language, every text inside its box.</summary>
public sealed class GameLanguageTests
{
    [Theory]
    [InlineData("fr", "VOUS", "Niveau 1", "Réglages", false)]
    [InlineData("ar", "أنت", "المستوى 1", "الإعدادات", true)]
    public void A_players_language_labels_the_hud_and_the_panels(string language, string you, string level, string settings, bool rightToLeft)
    {
        using var game = new GameSceneFixture(language: language, settingsPanel: true);

        var tag = game.Find<RectTransform>("Player Tag").GetComponentInChildren<Label>()!;
        Assert.Equal((you, rightToLeft), (tag.Text, tag.RightToLeft));
        Assert.All(GameObject.FindObjectsOfType<UpgradeButton>(), upgrade => Assert.Equal(level, upgrade.m_levelText!.Text));
        Assert.Contains(GameObject.FindObjectsOfType<Label>(includeInactive: true), label => label.Text == settings);
        // The inbox's way back stands where the language starts its lines.
        Assert.Equal(rightToLeft, game.Find<RectTransform>("Back Button").Rect.X > game.Find<RectTransform>("Close Button").Rect.X);
    }

    [Theory]
    [InlineData("en", "MAX", "Font: body text")]
    [InlineData("fr", "MAX", "Police : texte courant")]
    [InlineData("ar", "أقصى", "الخط: النصوص")]
    public void A_maxed_upgrade_and_the_credits_read_in_the_players_language(string language, string max, string bodyFontRole)
    {
        // A stored level of 400 is in place before the scene loads, so the speed upgrade starts at
        // its cap and shows a word where the price would be.
        using var game = new GameSceneFixture(language: language, settingsPanel: true, before: s => s.SetInt("P_Speed", 400));
        game.RunFor(0.1f);
        // The save ID picks the upgrade because, unlike its title, it does not change with the
        // language.
        var speed = GameObject.FindObjectsOfType<UpgradeButton>().Single(u => u.m_scaleableStat!.m_saveID == "P_Speed");
        Assert.Equal(max, speed.m_costText!.Text);

        var credits = SettingsMenu.Instance.m_creditsPanel!.GetComponentsInChildren<Label>(includeInactive: true);
        // The size tags are part of the match, so the role has to appear as a caption of its own
        // and not merely somewhere within a longer text.
        Assert.Contains(credits, label => label.Text.Contains($"<size=30>{bodyFontRole}</size>", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("en", false)]
    [InlineData("ar", true)]
    public void The_settings_rows_start_where_the_language_starts_its_lines(string language, bool rightToLeft)
    {
        using var game = new GameSceneFixture(language: language, settingsPanel: true);
        var panel = SettingsMenu.Instance.m_settingPanel!;
        RectF At(string name) => panel.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.GameObject.Name == name).Rect;
        // Title and Switch occur in several rows, so a part is identified by its parent's name as
        // well. Single fails the test if a row lacks the part or has it twice.
        RectF InRow(string row, string part) => panel.GetComponentsInChildren<RectTransform>(includeInactive: true)
            .Single(r => r.GameObject.Name == part && r.Transform.Parent!.GameObject.Name == row).Rect;

        // In Arabic the title must lie to the right of its switch, so the comparison is true; in
        // English it must be false.
        foreach (var row in new[] { "MusicRow", "Sound effectsRow", "Battery saverRow" })
            Assert.Equal(rightToLeft, InRow(row, "Title").X > InRow(row, "Switch").X);
        Assert.Equal(rightToLeft, At("Help").X > At("Privacy").X);
        Assert.Equal(rightToLeft, At("VersionCaption").X > At("VersionNumber").X);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    [InlineData("ar")]
    public void Every_label_fits_its_box_in_the_language(string language)
    {
        using var game = new GameSceneFixture(language: language, settingsPanel: true);
        // The question is not part of the loaded scene, so it is built here to have its labels
        // included in the search below.
        NotificationQuestion.Build();

        // Overflows are collected instead of asserted one by one, so a single run reports every
        // text that needs attention.
        var overflows = new List<string>();
        foreach (var label in GameObject.FindObjectsOfType<Label>(includeInactive: true).Where(l => l.Text.Length > 0))
        {
            var box = label.RectTransform.Rect;
            var layout = label.Layout;
            // One canvas unit of slack absorbs rounding: in a box 300 wide, a text of 300.8 passes
            // and one of 301.5 is reported.
            if (layout.Width > box.Width + 1) overflows.Add($"'{label.Text}' in {label.Name} is wider than its box ({layout.Width:0} > {box.Width:0})");
            // Wrapping turns excess width into extra lines, so for wrapped labels the height is
            // what shows a text that is too long.
            if (label.WordWrap && layout.Height > box.Height + 1) overflows.Add($"'{label.Text}' in {label.Name} runs below its box ({layout.Height:0} > {box.Height:0})");
        }
        Assert.True(overflows.Count == 0, string.Join("\n", overflows));
    }

    [Fact]
    public void Every_letter_of_the_arabic_texts_has_a_face_in_the_display_and_body_families()
    {
        using var game = new GameSceneFixture(language: "ar");
        var fonts = FontLibrary.Default;
        var table = new LocalizationTable(Path.Combine(ShippedAssets.Root, ScreenTexts.FileName));
        // Each translation is flattened into its characters and duplicates dropped. A term with no
        // Arabic text adds nothing.
        var letters = table.Terms.SelectMany(term => table.TryGetTranslation(term, "ar", out var text) ? text : "")
            .Where(c => !char.IsWhiteSpace(c) && !char.IsControl(c)).Distinct().ToList();
        // U+0628 is the Arabic letter beh. Finding it proves that Arabic text was really read; an
        // empty list would let the glyph checks below pass.
        Assert.Contains('\u0628', letters);

        foreach (var family in new[] { Palette.DisplayFontFamily, Palette.FontFamily })
        foreach (var style in new[] { FontStyle.Regular, FontStyle.Bold })
        {
            var face = fonts.Get(family, style)!;
            // A letter counts as missing only when the face has no glyph for it and the library
            // finds no fallback either.
            var missing = letters.Where(c => !face.HasGlyph(c) && fonts.FindFallback(c, face) == null).ToList();
            Assert.True(missing.Count == 0, $"{family} {style}: nothing draws {string.Join(" ", missing.Select(c => $"U+{(int)c:X4}"))}");
        }
    }
}
