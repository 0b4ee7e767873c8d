/*
 * Loads the shipped theme and checks that both its font families exist in the default font library
 * and that its colours are filled in.
 */
using Jabbo.Common;
using Jabbo.Engine;
using Jabbo.Engine.Text;

namespace Jabbo.Tests.Common;

public sealed class ThemeContentTests
{
    [Fact]
    public void The_theme_names_a_shipped_font_family_and_sets_every_colour()
    {
        var theme = ShippedContent.Load("config/theme").Get<Theme>("Theme");
        Assert.Contains(FontLibrary.Default.Faces, f => f.Family == theme.m_fontFamily);
        Assert.True(FontLibrary.Default.Faces.Any(f => f.Family == theme.m_displayFontFamily),
            $"no shipped face of {theme.m_displayFontFamily}: {string.Join(", ", FontLibrary.Default.Faces)}");
        // Reflection covers colour fields added later too. Zero alpha counts as unset, so a
        // deliberately transparent colour would fail.
        foreach (var field in typeof(Theme).GetFields().Where(f => f.FieldType == typeof(Color)))
            Assert.True(((Color)field.GetValue(theme)!).A > 0, $"{field.Name} is not set");
    }
}
