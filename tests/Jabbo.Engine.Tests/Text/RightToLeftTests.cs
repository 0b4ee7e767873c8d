using Jabbo.Engine.Text;
using static Jabbo.Engine.Tests.Text.TestFonts;

namespace Jabbo.Engine.Tests.Text;

public sealed class RightToLeftTests
{
    private static readonly TextSettings RightToLeft = new() { FontSize = 20, RightToLeft = true, Alignment = TextAlignment.TopRight };

    private static string Visual(string text, TextSettings? settings = null, float width = 2000) =>
        string.Concat(Lay(text, settings ?? RightToLeft, width).Glyphs.ToArray().Select(g => char.ConvertFromUtf32(g.Codepoint)));

    [Theory]
    [InlineData("שלום world", "world םולש")]
    [InlineData("שלום hello world!", "!hello world םולש")]
    [InlineData("אבג 123 דה", "הד 123 גבא")]
    [InlineData("מחיר 1,000.5 ש", "ש 1,000.5 ריחמ")]
    [InlineData("(אב)", "(בא)")]
    [InlineData("Hello!", "!Hello")]
    public void Right_to_left_lines_read_from_the_right_and_keep_latin_and_numbers_in_order(string logical, string visual)
    {
        Assert.Equal(visual, Visual(logical));
    }

    [Theory]
    [InlineData("abc שלום def", "abc םולש def")]
    [InlineData("see (אב) here", "see (בא) here")]
    [InlineData("plain latin", "plain latin")]
    public void Hebrew_inside_a_left_to_right_line_is_reversed_in_place(string logical, string visual)
    {
        Assert.Equal(visual, Visual(logical, new TextSettings { FontSize = 20 }));
    }

    [Fact]
    public void The_first_word_stands_at_the_right_edge_and_wrapped_lines_keep_reading_order()
    {
        var layout = Lay("אחת שתיים גד הו", RightToLeft, Measure("אחת שתיים", 20) + 2);

        Assert.Equal(["םייתש תחא", "וה דג"], layout.VisibleText().Split('\n'));
        foreach (var line in layout.Lines) Assert.Equal(layout.Lines[0].X + layout.Lines[0].Width, line.X + line.Width, 0);
        var last = layout.Glyphs[layout.RunsOf(layout.Lines[0])[^1].FirstGlyph + layout.RunsOf(layout.Lines[0])[^1].GlyphCount - 1];
        Assert.Equal('א', last.Codepoint);
        Assert.Equal(Measure("אחת שתיים", 20) + 2, last.X + last.Advance, 2);
    }

    [Fact]
    public void Styled_runs_keep_their_style_when_reordered()
    {
        var runs = Lay("<b>אב</b> גד", RightToLeft).Runs.ToArray();

        Assert.Equal(["דג ", "בא"], runs.Select(r => r.Text));
        Assert.Equal([FontStyle.Regular, FontStyle.Bold], runs.Select(r => r.Style));
        Assert.True(runs[0].X < runs[1].X);
    }

    [Fact]
    public void Hebrew_points_stay_after_their_letter()
    {
        Assert.Equal("\u05D1\u05B8\u05D0\u05B7", Visual("\u05D0\u05B7\u05D1\u05B8"));
    }

    [Theory]
    [InlineData("\u0628\u0628\u0628", "\uFE90\uFE92\uFE91")]
    [InlineData("\u0628", "\uFE8F")]
    [InlineData("\u0644\u0627", "\uFEFB")]
    [InlineData("\u0628\u0644\u0627", "\uFEFC\uFE91")]
    [InlineData("\u062F\u0628", "\uFE8F\uFEA9")]
    [InlineData("\u0628\u064E\u0628", "\uFE90\uFE91\u064E")]
    public void Arabic_letters_take_their_joined_forms(string logical, string visual)
    {
        Assert.Equal(visual, Visual(logical));
    }
}
