/*
 * Lays out marked-up strings and checks what each tag does to the resulting runs: style, face,
 * colour, size, lines and baseline. Lay parses and lays out in one call, at font size 20 and in a
 * 2000 by 2000 area unless told otherwise, so short texts stay on one line. Runs come out from
 * left to right and split where the look changes, which is why the tests can address them by
 * index.
 */
using Jabbo.Engine.Text;
using static Jabbo.Engine.Tests.Text.TestFonts;

namespace Jabbo.Engine.Tests.Text;

public sealed class RichTextTagTests
{
    /// <summary>
    /// The face's subfamily name comes from the font file, so it shows that a real bold or oblique
    /// file was used and not just a style flag.
    /// </summary>
    private static (string Text, FontStyle Style, string Face)[] Styles(string text) =>
        Lay(text).Runs.ToArray().Select(r => (r.Text, r.Style, r.Face.Subfamily)).ToArray();

    [Fact]
    public void Bold_and_italic_nest_and_use_their_own_font_files()
    {
        Assert.Equal(
            [("a", FontStyle.Bold, "Bold"), ("b", FontStyle.BoldItalic, "Bold Oblique"), ("c", FontStyle.Bold, "Bold"), ("d", FontStyle.Regular, "Book")],
            Styles("<b>a<i>b</i>c</b>d"));
    }

    [Fact]
    public void Tags_of_different_kinds_may_close_out_of_order()
    {
        // Closing bold leaves italic open although italic was opened later, so "y" is Italic and
        // not Regular.
        Assert.Equal([("x", FontStyle.BoldItalic, "Bold Oblique"), ("y", FontStyle.Italic, "Oblique")], Styles("<b><i>x</b>y</i>"));
    }

    [Fact]
    public void Unclosed_tags_last_to_the_end_and_nested_same_tags_need_every_close()
    {
        // Two bold tags are open and one is closed, so one still holds and " still bold" stays
        // bold. The colour tag is never closed and reaches the last run.
        var runs = Lay("<color=#ff0000>red <b><b>bold</b> still bold").Runs.ToArray();

        Assert.All(runs, r => Assert.Equal(Color.Red, r.Color));
        Assert.Equal(FontStyle.Bold, runs[^1].Style);
        Assert.Equal("bold still bold", string.Concat(runs.Where(r => r.Style == FontStyle.Bold).Select(r => r.Text)));
    }

    [Theory]
    [InlineData("<foo>x")]
    [InlineData("</b>x")]
    [InlineData("a < b > c")]
    [InlineData("<size=abc>x</size>")]
    [InlineData("<size=NaN>x")]
    [InlineData("<size=-50>x")]
    [InlineData("<color=#12>x")]
    [InlineData("<color=blurple>x")]
    [InlineData("<align=middle>x")]
    [InlineData("<b=1>x")]
    [InlineData("<b")]
    [InlineData("<>x")]
    [InlineData("<<b>>")]
    [InlineData("x</br>")]
    public void Unknown_and_malformed_tags_are_shown_as_written(string text)
    {
        var shown = Lay(text).VisibleText();

        // Only "<<b>>" holds a valid tag: its inner <b> is consumed and the outer signs stay,
        // giving "<>". For the other inputs Replace changes nothing.
        Assert.Equal(text.Replace("<b>", ""), shown);
    }

    [Fact]
    public void With_rich_text_off_tags_are_plain_text()
    {
        var layout = Lay("<b>x</b><br>y", new TextSettings { FontSize = 20, RichText = false });

        Assert.Equal("<b>x</b><br>y", layout.VisibleText());
        Assert.All(layout.Runs.ToArray(), r => Assert.Equal(FontStyle.Regular, r.Style));
    }

    [Fact]
    public void Noparse_shows_tags_inside_it()
    {
        // The noparse tags themselves vanish and the tags between them stay visible; parsing
        // resumes after the close, so <i> is consumed again.
        Assert.Equal("<b>x</b> y", Lay("<noparse><b>x</b></noparse> <i>y</i>").VisibleText());
    }

    [Theory]
    [InlineData("<color=#ff8000>x", 255, 128, 0, 255)]
    [InlineData("<color=#ff800080>x", 255, 128, 0, 128)]
    [InlineData("<color=#f80>x", 255, 136, 0, 255)]
    [InlineData("<color=\"#00ff00\">x", 0, 255, 0, 255)]
    [InlineData("<color=red>x", 255, 0, 0, 255)]
    [InlineData("<color=#ff0000><color=#0000ff></color>x", 255, 0, 0, 255)]
    public void Colour_tags_take_hex_and_names_and_restore_the_outer_colour(string text, byte r, byte g, byte b, byte a)
    {
        // In the nested case the blue tag encloses no text and makes no run, so the first run is
        // "x" in the restored red. Short hex doubles each digit: f80 is ff8800, hence 255, 136, 0.
        var run = Lay(text).Runs[0];

        Assert.Equal(Color.FromBytes(r, g, b, a), run.Color);
    }

    [Fact]
    public void Text_outside_colour_tags_has_the_label_colour()
    {
        var runs = Lay("a<color=#00ff00>b</color>c", new TextSettings { FontSize = 20, Color = Color.Black }).Runs.ToArray();

        Assert.Equal([Color.Black, Color.FromBytes(0, 255, 0), Color.Black], runs.Select(r => r.Color));
    }

    [Theory]
    [InlineData("<size=150%>x", 30)]
    [InlineData("<size=40>x", 40)]
    [InlineData("<size=40px>x", 40)]
    [InlineData("<size=+5>x", 25)]
    [InlineData("<size=-5>x", 15)]
    [InlineData("<size=2em>x", 40)]
    [InlineData("<size=40><size=50%></size>x", 40)]
    public void Size_tags_are_relative_to_the_label_size_or_absolute(string text, float size)
    {
        // The base is 20, so 150% gives 30, +5 gives 25, -5 gives 15 and 2em gives 40. A bare
        // number or px replaces the base, and closing an inner size returns to the outer 40.
        Assert.Equal(size, Lay(text).Runs[0].Size, 3);
    }

    [Theory]
    [InlineData("<uppercase>Mixed Case</uppercase> tail", "MIXED CASE tail")]
    [InlineData("<lowercase>Mixed Case</lowercase>", "mixed case")]
    [InlineData("<smallcaps>Mixed</smallcaps>", "MIXED")]
    public void Case_tags_change_the_letters(string text, string shown)
    {
        Assert.Equal(shown, Lay(text).VisibleText());
    }

    [Fact]
    public void Small_caps_draw_lowercase_letters_as_smaller_capitals()
    {
        var runs = Lay("<smallcaps>Ab</smallcaps>").Runs.ToArray();

        // The typed capital keeps the full size 20, while the raised lowercase letter gets 0.8 of
        // it, 16; the size change splits the word into two runs.
        Assert.Equal([("A", 20f), ("B", 16f)], runs.Select(r => (r.Text, r.Size)));
    }

    [Fact]
    public void Underline_strikethrough_and_mark_are_reported_with_their_lines()
    {
        var runs = Lay("<u>under</u><s>struck</s><mark=#ffff0080>marked</mark>").Runs.ToArray();
        var face = Regular;

        Assert.True(runs[0].Underline && !runs[0].Strikethrough && runs[0].Mark == null);
        // Y grows downwards, so the underline is baseline plus offset, and the strikethrough below
        // is baseline minus its height.
        Assert.Equal(runs[0].Baseline + face.UnderlineOffset(20), runs[0].UnderlineY, 3);
        Assert.True(runs[1].Strikethrough && !runs[1].Underline);
        Assert.Equal(runs[1].Baseline - face.StrikeoutPosition(20), runs[1].StrikethroughY, 3);
        Assert.Equal(Color.FromBytes(255, 255, 0, 128), runs[2].Mark);
        // The line is as wide as the right end of its last run, so the decorations add no width of
        // their own.
        Assert.Equal(runs[2].X + runs[2].Width, Lay("<u>under</u><s>struck</s><mark=#ffff0080>marked</mark>").Lines[0].Width, 3);
    }

    [Fact]
    public void Superscript_rises_and_subscript_drops_with_smaller_text()
    {
        // The runs are "x", "2", "y" and "i", so index 1 is the superscript and index 3 the
        // subscript.
        var runs = Lay("x<sup>2</sup>y<sub>i</sub>").Runs.ToArray();
        var face = Regular;

        Assert.Equal(runs[0].Baseline - face.SuperscriptRaise(20), runs[1].Baseline, 3);
        Assert.Equal(20 * face.SuperscriptScale, runs[1].Size, 3);
        Assert.Equal(runs[0].Baseline + face.SubscriptDrop(20), runs[3].Baseline, 3);
        Assert.Equal(20 * face.SubscriptScale, runs[3].Size, 3);
        // The baseline must return exactly after the superscript closes, hence no tolerance here.
        Assert.Equal(runs[0].Baseline, runs[2].Baseline);
    }
}
