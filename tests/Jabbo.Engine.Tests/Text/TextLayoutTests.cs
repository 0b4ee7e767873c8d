/*
 * Lays out short strings and compares the resulting lines, runs, glyph positions and font size
 * with expected values, most of them computed from the test font's own metrics. Nearly all tests
 * go through the Lay helper and read lines back through LineTexts; only the reuse test drives a
 * TextLayoutEngine directly, because it needs to pass in a used layout. Lay without settings is
 * expected to use size 20, so bare calls can be compared with Measure at 20. Positions are floats
 * and are mostly compared to two or three decimals.
 */
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using static Jabbo.Engine.Tests.Text.TestFonts;

namespace Jabbo.Engine.Tests.Text;

public sealed class TextLayoutTests
{
    private static readonly TextSettings Size20 = new() { FontSize = 20 };

    /// <summary>
    /// Wrapped lines and explicit breaks both show up as a newline in the visible text, so one
    /// split covers both. An empty line stays in the array as "".
    /// </summary>
    private static string[] LineTexts(TextLayout layout) => layout.VisibleText().Split('\n');

    /// <summary>
    /// At 90 the pair "one two" fits but "three" has to start a new line; at 60 no two words fit
    /// together. The space at a wrap point belongs to neither line's text.
    /// </summary>
    [Theory]
    [InlineData(1000, new[] { "one two three four" })]
    [InlineData(90, new[] { "one two", "three", "four" })]
    [InlineData(60, new[] { "one", "two", "three", "four" })]
    public void Words_wrap_at_the_rectangle_width(float width, string[] lines)
    {
        var layout = Lay("one two three four", Size20, width);

        Assert.Equal(lines, LineTexts(layout));
        Assert.All(layout.Lines.ToArray(), l => Assert.True(l.Width <= width, $"line {l.Width} wider than {width}"));
        Assert.False(layout.Overflow);
    }

    [Fact]
    public void A_word_longer_than_the_width_is_cut_between_letters()
    {
        // The extra 1 leaves room for rounding, so four letters fit and a fifth does not. The long
        // word starts on its own line instead of filling up the one with "ab", and its 11 letters
        // are cut 4 + 4 + 3.
        var width = Measure("abcd", 20) + 1;

        var layout = Lay("ab abcdefghijk", Size20, width);

        Assert.Equal(["ab", "abcd", "efgh", "ijk"], LineTexts(layout));
        Assert.All(layout.Lines.ToArray(), l => Assert.True(l.Width <= width));
    }

    [Fact]
    public void A_line_measures_its_glyph_advances_with_kerning()
    {
        var layout = Lay("AVATAR", Size20);

        Assert.Equal(Measure("AVATAR", 20), layout.Lines[0].Width, 3);
        // The check against Measure could still hold if both sides left kerning out, so this one
        // sets a bound that does not depend on Measure.
        Assert.True(layout.Lines[0].Width < 6 * Regular.Advance('A', 20), "kerning should tighten AV, VA, AT, TA");
    }

    [Fact]
    public void Without_word_wrap_only_breaks_end_lines_and_a_long_line_overflows()
    {
        var layout = Lay("one two three\nfour", Size20 with { WordWrap = false }, 60);

        Assert.Equal(["one two three", "four"], LineTexts(layout));
        // The width of 60 is ignored for breaking but still counts for the overflow flag.
        Assert.True(layout.Overflow);
    }

    [Fact]
    public void Br_and_newline_break_lines_and_an_empty_line_keeps_its_height()
    {
        var two = Lay("a<br>b");
        var three = Lay("a<br/><br>b");

        Assert.Equal(["a", "b"], LineTexts(two));
        Assert.Equal(["a", "", "b"], LineTexts(three));
        var step = Regular.LineHeight(20);
        Assert.Equal(two.Lines[0].Baseline + step, two.Lines[1].Baseline, 3);
        // Two full steps lie between the first and third baselines, so the empty middle line takes
        // as much height as a filled one.
        Assert.Equal(three.Lines[0].Baseline + 2 * step, three.Lines[2].Baseline, 3);
        Assert.Equal(LineTexts(Lay("a\n\nb")), LineTexts(three));
    }

    [Fact]
    public void Nobr_keeps_its_words_on_one_line()
    {
        // Just wide enough for the last two words, not for all three. Plain text therefore breaks
        // after "keep", while the nobr pair has to move down as a whole.
        var width = Measure("keep together", 20) + 1;

        Assert.Equal(["go keep", "together"], LineTexts(Lay("go keep together", Size20, width)));
        Assert.Equal(["go", "keep together"], LineTexts(Lay("go <nobr>keep together</nobr>", Size20, width)));
    }

    [Fact]
    public void A_larger_size_makes_its_line_taller()
    {
        var plain = Lay("a\nb\nc");
        var big = Lay("a\n<size=200%>b</size>\nc");

        var plainStep = plain.Lines[1].Baseline - plain.Lines[0].Baseline;
        var bigStep = big.Lines[1].Baseline - big.Lines[0].Baseline;
        // The distance between two baselines is the descent of the upper line plus the ascent of
        // the lower one. With 200% of 20 = 40 on the middle line, the large ascent counts above it
        // and the large descent below it.
        Assert.Equal(Regular.Descent(20) + Regular.Ascent(40), bigStep, 3);
        Assert.True(bigStep > plainStep);
        Assert.Equal(Regular.Descent(40) + Regular.Ascent(20), big.Lines[2].Baseline - big.Lines[1].Baseline, 3);
        Assert.Equal(big.Lines[2].Baseline + Regular.Descent(20), big.Height, 3);
    }

    [Fact]
    public void Line_height_and_indent_tags_shape_the_lines_they_start()
    {
        var spaced = Lay("a\n<line-height=200%>b\nc");
        var step = Regular.LineHeight(20);

        // The tag stands at the start of the second line and already widens the gap above that
        // line, then stays in force for the third.
        Assert.Equal(spaced.Lines[0].Baseline + 2 * step, spaced.Lines[1].Baseline, 3);
        Assert.Equal(spaced.Lines[1].Baseline + 2 * step, spaced.Lines[2].Baseline, 3);

        // 10% of 200 is 20. Wrapped continuation lines are indented too, and the indent comes out
        // of the room for words, so the right edge still stays within 200.
        var indented = Lay("<indent=10%>one two three four five", Size20, 200);
        Assert.True(indented.LineCount > 1);
        Assert.All(indented.Lines.ToArray(), l => Assert.Equal(20, l.X, 3));
        Assert.All(indented.Lines.ToArray(), l => Assert.True(l.X + l.Width <= 200));
    }

    /// <summary>
    /// The share is the part of the free width that ends up left of the line. The last three rows
    /// pair a setting with a different tag, and the tag wins.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlignment.Left, "", 0)]
    [InlineData(HorizontalAlignment.Right, "", 1)]
    [InlineData(HorizontalAlignment.Center, "", 0.5)]
    [InlineData(HorizontalAlignment.Left, "<align=right>", 1)]
    [InlineData(HorizontalAlignment.Right, "<align=center>", 0.5)]
    [InlineData(HorizontalAlignment.Center, "<align=left>", 0)]
    public void Lines_align_by_the_setting_or_an_align_tag(HorizontalAlignment setting, string tag, float share)
    {
        var settings = Size20 with { Alignment = new TextAlignment(setting, VerticalAlignment.Top) };

        var layout = Lay(tag + "short line", settings, 400);

        var line = layout.Lines[0];
        Assert.Equal(share * (400 - line.Width), line.X, 3);
        Assert.Equal(line.X, layout.RunsOf(line)[0].X, 3);
        Assert.Equal(line.X, layout.Glyphs[0].X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Justified_lines_fill_the_width_except_the_last_line_of_a_paragraph(bool rightToLeft)
    {
        var layout = Lay("<align=justified>aa bb cc dd ee ff gg hh ii jj", Size20 with { RightToLeft = rightToLeft }, 100);

        var lines = layout.Lines.ToArray();
        Assert.True(lines.Length > 2);
        Assert.All(lines[..^1], l => Assert.Equal((0f, 100f), (MathF.Round(l.X, 2), MathF.Round(l.X + l.Width, 2))));
        // The last line keeps its natural width and rests on the side where reading starts: left
        // edge at 0, or right edge at 100 for right-to-left text.
        var last = lines[^1];
        Assert.True(last.Width < 99);
        Assert.Equal(rightToLeft ? 100 : 0, rightToLeft ? last.X + last.Width : last.X, 2);
    }

    [Theory]
    [InlineData(VerticalAlignment.Top, 0)]
    [InlineData(VerticalAlignment.Middle, 0.5)]
    [InlineData(VerticalAlignment.Bottom, 1)]
    public void The_block_of_lines_aligns_vertically(VerticalAlignment vertical, float share)
    {
        var layout = Lay("a\nb", Size20 with { Alignment = new TextAlignment(HorizontalAlignment.Left, vertical) }, 100, 300);

        // The free height is shared out above the block, and the first baseline lies one ascent
        // below the block's top. Height covers just the lines, not the free space around them.
        Assert.Equal(share * (300 - layout.Height) + Regular.Ascent(20), layout.Lines[0].Baseline, 3);
        Assert.Equal(2 * Regular.LineHeight(20), layout.Height, 3);
    }

    [Fact]
    public void Auto_size_shrinks_the_text_until_it_fits()
    {
        const string text = "a fairly long sentence that cannot fit in the little box at its full size";
        // With AutoSize on, FontSize is the upper limit of the search and MinFontSize the lower
        // one.
        var settings = Size20 with { FontSize = 40, AutoSize = true, MinFontSize = 8 };

        var fixedSize = Lay(text, settings with { AutoSize = false }, 200, 100);
        var shrunk = Lay(text, settings, 200, 100);

        Assert.True(fixedSize.Overflow);
        Assert.False(shrunk.Overflow);
        Assert.InRange(shrunk.FontSize, 8, 39);
        Assert.True(shrunk.Height <= 100 && shrunk.Width <= 200);
        // Guards the other side of the search: had it settled on 20, then 22 must overflow.
        // Without this, always returning the minimum would pass.
        Assert.True(Lay(text, settings with { FontSize = shrunk.FontSize * 1.1f, AutoSize = false }, 200, 100).Overflow,
            "a size 10% larger should not fit, or the search stopped too early");
        Assert.Equal(shrunk.FontSize, shrunk.Runs[0].Size, 3);
    }

    [Fact]
    public void Auto_size_stops_at_the_minimum_and_reports_overflow()
    {
        // 200 words cannot fit a 100 by 50 box even at 12, so the search must end exactly at its
        // minimum and say that it failed.
        var layout = Lay(string.Join(" ", Enumerable.Repeat("word", 200)), Size20 with { AutoSize = true, MinFontSize = 12 }, 100, 50);

        Assert.Equal(12, layout.FontSize, 3);
        Assert.True(layout.Overflow);
    }

    [Fact]
    public void A_character_no_face_has_becomes_the_replacement_glyph()
    {
        var layout = Lay("a\u4E2Db");

        // The visible text holds the glyph that is drawn, not the character that was asked for,
        // and the width is measured with it as well.
        Assert.Equal("a\uFFFDb", layout.VisibleText());
        Assert.Equal(Measure("a\uFFFDb", 20), layout.Lines[0].Width, 3);
    }

    [Fact]
    public void A_glyph_missing_from_the_italic_file_comes_from_the_upright_one()
    {
        var runs = Lay("<i>x\u0628</i>").Runs.ToArray();

        Assert.Equal(FontStyle.Italic, runs[0].Face.Style);
        Assert.Equal(FontStyle.Regular, runs[1].Face.Style);
        // The change of face splits the text into two runs. The second one still records italic as
        // its requested style, although its face is upright.
        Assert.Equal(FontStyle.Italic, runs[1].Style);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    [InlineData("<b></b>")]
    [InlineData("\uD800 lone surrogate \uDC00")]
    [InlineData("\t\r\u200B\u0000")]
    public void Odd_input_lays_out_without_failing(string text)
    {
        // Centring makes each X depend on the rectangle's width, so a NaN or infinite width would
        // reach the glyph positions if the layout passed it through.
        foreach (var (w, h) in new[] { (0f, 0f), (-5f, -5f), (float.NaN, float.NaN), (float.PositiveInfinity, float.PositiveInfinity), (100f, 100f) })
        {
            var layout = Lay(text, Size20 with { Alignment = TextAlignment.Center }, w, h);
            Assert.All(layout.Glyphs.ToArray(), g => Assert.True(float.IsFinite(g.X)));
            Assert.True(float.IsFinite(layout.Height));
        }
    }

    [Fact]
    public void A_zero_width_rectangle_puts_one_character_per_line()
    {
        // A line takes at least one character even when nothing fits; otherwise wrapping could
        // never move forward.
        Assert.Equal(["a", "b", "c"], LineTexts(Lay("abc", Size20, 0)));
    }

    [Fact]
    public void Laying_out_into_a_used_layout_gives_the_same_result_as_a_fresh_one()
    {
        var engine = new TextLayoutEngine(Library);
        // The first text is longer, bold in part and wrapped, so any line, run or style left over
        // from it would show in the comparison below.
        var reused = engine.Layout("<b>first</b> text that is long enough to wrap a few times over", Size20, 120, 500);

        engine.Layout("second", Size20, 120, 500, reused);
        var fresh = engine.Layout("second", Size20, 120, 500);

        Assert.Equal(fresh.VisibleText(), reused.VisibleText());
        Assert.Equal(fresh.Runs.ToArray().Select(r => (r.Text, r.X, r.Style)), reused.Runs.ToArray().Select(r => (r.Text, r.X, r.Style)));
        Assert.Equal(fresh.Height, reused.Height);
    }
}
