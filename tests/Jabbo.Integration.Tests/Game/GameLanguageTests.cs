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
    [InlineData("en")]
    [InlineData("fr")]
    [InlineData("ar")]
    public void Every_label_fits_its_box_in_the_language(string language)
    {
        using var game = new GameSceneFixture(language: language, settingsPanel: true);
        NotificationQuestion.Build();

        var overflows = new List<string>();
        foreach (var label in GameObject.FindObjectsOfType<Label>(includeInactive: true).Where(l => l.Text.Length > 0))
        {
            var box = label.RectTransform.Rect;
            var layout = label.Layout;
            if (layout.Width > box.Width + 1) overflows.Add($"'{label.Text}' in {label.Name} is wider than its box ({layout.Width:0} > {box.Width:0})");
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
        var letters = table.Terms.SelectMany(term => table.TryGetTranslation(term, "ar", out var text) ? text : "")
            .Where(c => !char.IsWhiteSpace(c) && !char.IsControl(c)).Distinct().ToList();
        Assert.Contains('\u0628', letters);

        foreach (var family in new[] { Palette.DisplayFontFamily, Palette.FontFamily })
        foreach (var style in new[] { FontStyle.Regular, FontStyle.Bold })
        {
            var face = fonts.Get(family, style)!;
            var missing = letters.Where(c => !face.HasGlyph(c) && fonts.FindFallback(c, face) == null).ToList();
            Assert.True(missing.Count == 0, $"{family} {style}: nothing draws {string.Join(" ", missing.Select(c => $"U+{(int)c:X4}"))}");
        }
    }
}
