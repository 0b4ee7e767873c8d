/*
 * Checks the visual order of Hebrew and Arabic text, alone and mixed with Latin words, numbers and
 * punctuation, and the joined forms of Arabic letters. Visual lays a logical string out and joins
 * its glyphs' code points as they stand from left to right, and most tests compare that with an
 * expected string. Longer Arabic phrases go through FromLeft and Masked, so their expectations can
 * be written in reading order without spelling out joined forms.
 */
using System.Globalization;
using Jabbo.Engine.Text;
using static Jabbo.Engine.Tests.Text.TestFonts;

namespace Jabbo.Engine.Tests.Text;

public sealed class RightToLeftTests
{
    /// <summary>
    /// Shared base settings; tests that need another family or style derive a copy using "with" and
    /// leave this one unchanged.
    /// </summary>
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
        // The line direction is right to left even for pure Latin text, so the final mark of
        // "Hello!" moves to the left end. Brackets are mirrored, which keeps "(אב)" opening
        // towards its content.
        Assert.Equal(visual, Visual(logical));
    }

    /// <summary>
    /// A line from the left as pieces: a piece starting with "&lt;" is written in reading order and shows reversed
    /// (its letters from the right, marks after their letter); others show as written.
    /// </summary>
    private static string FromLeft(string pieces) => string.Concat(pieces.Split('|').Select(piece =>
    {
        // Latin words, numbers and punctuation carry no sign and pass through as they are.
        if (!piece.StartsWith('<')) return piece;
        var letters = new List<string>();
        // Text elements keep a combining mark together with its letter; reversing single chars
        // would put the mark before the letter it belongs to.
        var elements = StringInfo.GetTextElementEnumerator(piece[1..]);
        while (elements.MoveNext()) letters.Add(elements.GetTextElement());
        letters.Reverse();
        return string.Concat(letters);
    }));

    /// <summary>Arabic letters in any of their joined forms as one sign, marks left out: what stays is where each piece stands.</summary>
    private static string Masked(string text) => string.Concat(text.Where(c => c is not (>= '\u064B' and <= '\u065F'))
        .Select(c => c is >= '\u0621' and <= '\u064A' or >= '\uFE70' and <= '\uFEFF' ? '#' : c));

    [Theory]
    [InlineData("مرحبًا أيها المقاتل!", "!|<مرحبًا أيها المقاتل")]
    [InlineData("المس الشاشة لتضرب، واضغط.", ".|<المس الشاشة لتضرب، واضغط")]
    [InlineData("مرحبًا بك في Jabbo!", "!|Jabbo|<مرحبًا بك في ")]
    [InlineData("Jabbo لعبة قتال.", ".|< لعبة قتال|Jabbo")]
    [InlineData("لديك 12 رسالة", "< رسالة|12|<لديك ")]
    [InlineData("السعر 1,500.25 ريال", "< ريال|1,500.25|<السعر ")]
    [InlineData("العب (Jabbo) اليوم", "< اليوم|(Jabbo)|<العب ")]
    [InlineData("خصم 50%", "%|50|<خصم ")]
    [InlineData("المستوى ١٢ جاهز؟", "< جاهز؟|١٢|<المستوى ")]
    public void Arabic_lines_read_from_the_right_with_punctuation_numbers_and_latin_words_where_an_arabic_reader_expects(string logical, string fromLeft)
    {
        // Visual yields joined forms and FromLeft plain letters, so both are masked before
        // comparing. A phrase with lam followed by alef would not match here, because that pair is
        // drawn as one glyph and gives one sign against two.
        Assert.Equal(Masked(FromLeft(fromLeft)), Masked(Visual(logical)));
    }

    [Theory]
    [InlineData("abc שלום def", "abc םולש def")]
    [InlineData("see (אב) here", "see (בא) here")]
    [InlineData("plain latin", "plain latin")]
    public void Hebrew_inside_a_left_to_right_line_is_reversed_in_place(string logical, string visual)
    {
        // Without the right-to-left setting the words keep their places, and only the Hebrew
        // letters inside the line turn round.
        Assert.Equal(visual, Visual(logical, new TextSettings { FontSize = 20 }));
    }

    [Fact]
    public void The_first_word_stands_at_the_right_edge_and_wrapped_lines_keep_reading_order()
    {
        // The width is that of the first two words plus 2 units of slack, so the third word must
        // wrap.
        var layout = Lay("אחת שתיים גד הו", RightToLeft, Measure("אחת שתיים", 20) + 2);

        Assert.Equal(["םייתש תחא", "וה דג"], layout.VisibleText().Split('\n'));
        // Lines differ in length but must share their right edge, here compared to the nearest
        // whole unit.
        foreach (var line in layout.Lines) Assert.Equal(layout.Lines[0].X + layout.Lines[0].Width, line.X + line.Width, 0);
        // The last glyph of the last run in the first line is the rightmost one, which for this
        // text must be the first letter of the sentence.
        var last = layout.Glyphs[layout.RunsOf(layout.Lines[0])[^1].FirstGlyph + layout.RunsOf(layout.Lines[0])[^1].GlyphCount - 1];
        Assert.Equal('א', last.Codepoint);
        Assert.Equal(Measure("אחת שתיים", 20) + 2, last.X + last.Advance, 2);
    }

    [Fact]
    public void Styled_runs_keep_their_style_when_reordered()
    {
        var runs = Lay("<b>אב</b> גד", RightToLeft).Runs.ToArray();

        // The space follows the bold word in reading order, so it belongs to the regular run and
        // ends up at that run's right end.
        Assert.Equal(["דג ", "בא"], runs.Select(r => r.Text));
        Assert.Equal([FontStyle.Regular, FontStyle.Bold], runs.Select(r => r.Style));
        Assert.True(runs[0].X < runs[1].X);
    }

    [Fact]
    public void Hebrew_points_stay_after_their_letter()
    {
        // The letters swap places, but each point still follows its own letter in the glyph order.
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
        // Three behs read initial, medial, final, so from the left they appear as final, medial,
        // initial. Lam and alef merge into one glyph, dal does not join to the letter after it,
        // and a vowel mark between two letters does not break their joining.
        Assert.Equal(visual, Visual(logical));
    }

    [Fact]
    public void Arabic_in_the_black_display_face_is_drawn_by_the_bold_body_face()
    {
        var runs = Lay("مرحبا!", RightToLeft with { FontFamily = "Lato" }).Runs.ToArray();

        Assert.Equal(["!", "Lato"], [runs[0].Text, runs[0].Face.Family]);
        // The letters must use the very Bold face object of the library, although no style is
        // asked for, while the exclamation mark stays in Lato.
        Assert.Same(Bold, runs[1].Face);
    }

    [Theory]
    [InlineData("\u0628\u0628\u0628", "\uFE90\uFE92\uFE91")]
    [InlineData("\u0628\u0644\u0627", "\uFEFC\uFE91")]
    public void Arabic_in_a_face_without_arabic_letters_is_joined_in_the_face_that_draws_it(string logical, string visual)
    {
        // The expected forms equal those for the default family, so joining must depend on the
        // face that finally draws the letters and not on the one requested.
        Assert.Equal(visual, Visual(logical, RightToLeft with { FontFamily = "Lato", Style = FontStyle.Bold }));
    }
}
