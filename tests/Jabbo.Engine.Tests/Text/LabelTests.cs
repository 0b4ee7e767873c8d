/*
 * Tests Label inside a running GameHost: how its text, settings and rectangle become a layout, and
 * when that layout is kept or rebuilt. Each test gets its own host and canvas, and NewLabel places
 * a label of known size on that canvas with font size 30. Reading Layout is what brings the result
 * up to date, so tests change a property and then read it again without any update call between.
 */
using System.Numerics;
using Jabbo.Engine.Text;
using Jabbo.Engine.Tweening;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Tests.Text;

public sealed class LabelTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    private readonly Canvas _canvas;

    /// <summary>
    /// The host is created by its field initializer, which runs before this body, so it already
    /// exists when the canvas is made.
    /// </summary>
    public LabelTests()
    {
        Log.ConsoleEnabled = false;
        _canvas = Ui.CreateCanvas("canvas");
    }

    public void Dispose() => _host.Dispose();

    private Label NewLabel(string text, float width = 300, float height = 200)
    {
        var label = Ui.Create<Label>(_canvas.RectTransform, "label");
        label.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, height));
        label.Text = text;
        label.FontSize = 30;
        return label;
    }

    [Fact]
    public void The_layout_wraps_at_the_rectangle_and_follows_its_size()
    {
        var label = NewLabel("one two three four five six seven");

        var narrow = label.Layout.LineCount;
        Assert.True(narrow > 1);
        // The right end of each line is checked against the 300 units that NewLabel uses by
        // default.
        Assert.All(label.Layout.Lines.ToArray(), l => Assert.True(l.X + l.Width <= 300));

        // Only the rectangle changes here, so the next read of Layout has to notice the new size
        // by itself.
        label.RectTransform.SizeDelta = new Vector2(2000, 200);
        Assert.Equal(1, label.Layout.LineCount);
    }

    [Fact]
    public void Text_set_from_characters_reads_and_lays_out_like_text_set_as_a_string()
    {
        var label = NewLabel("12/40");
        Assert.Equal(1, label.Layout.LineCount);

        label.SetText("one two three four five six seven");
        Assert.True(label.Layout.LineCount > 1);
        Assert.Equal("one two three four five six seven", label.Text);

        // The same characters are set twice, and below they are set over an equal string; neither
        // repeat may leave stale or empty text behind.
        label.SetText("9/40");
        label.SetText("9/40");
        Assert.Equal("9/40", label.Text);
        label.Text = "later";
        label.SetText("later");
        Assert.Equal("later", label.Text);
        label.SetText("");
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void The_layout_is_kept_until_text_setting_or_size_changes()
    {
        var label = NewLabel("<b>cached</b> text");
        // The string object of the first run serves as a marker: the same reference later means
        // the layout was kept, a different one means it was rebuilt.
        var first = label.Layout.Runs[0].Text;

        // Equal text and an equal size count as no change, and colour does not take part in the
        // layout, so none of these three may rebuild it.
        label.Text = "<b>cached</b> text";
        label.FontSize = 30;
        label.Color = Color.Red;
        Assert.Same(first, label.Layout.Runs[0].Text);

        label.FontSize = 31;
        Assert.NotSame(first, label.Layout.Runs[0].Text);
        Assert.Equal(31, label.Layout.Runs[0].Size);
    }

    [Fact]
    public void Label_settings_reach_the_layout()
    {
        var label = NewLabel("<i>x</i> y");
        label.Bold = true;
        label.Alignment = TextAlignment.TopRight;

        var runs = label.Layout.Runs.ToArray();
        // The label's bold adds to the tag's italic, so "x" becomes BoldItalic while " y" is Bold
        // alone.
        Assert.Equal([FontStyle.BoldItalic, FontStyle.Bold], runs.Select(r => r.Style));
        // With right alignment the last run must end at the rectangle's right edge, 300.
        Assert.Equal(300, runs[^1].X + runs[^1].Width, 2);

        label.RichText = false;
        Assert.Equal("<i>x</i> y", label.Layout.VisibleText());

        label.RichText = true;
        label.Text = "אב cd";
        label.RightToLeft = true;
        Assert.Equal("cd בא", label.Layout.VisibleText());
    }

    [Fact]
    public void Auto_size_shrinks_the_label_text_to_its_rectangle()
    {
        // Sixty words at size 30 cannot fit 300 by 100, which the overflow assert confirms before
        // auto size is turned on.
        var label = NewLabel(string.Join(" ", Enumerable.Repeat("lots of words", 20)), 300, 100);
        Assert.True(label.Layout.Overflow);

        label.AutoSize = true;
        label.MinFontSize = 5;

        Assert.False(label.Layout.Overflow);
        // Layout.FontSize is the size that was chosen for fitting, to be compared with the 30 set
        // on the label.
        Assert.True(label.Layout.FontSize < 30);
        Assert.True(label.Layout.Height <= 100);
    }

    [Fact]
    public void Preferred_height_is_the_wrapped_text_height_at_the_rectangle_width()
    {
        var label = NewLabel("one two three four five six seven eight nine ten", 150, 10);

        Assert.True(label.Layout.Overflow);
        // A height of 10000 leaves room for every line, so this gives the full wrapped height
        // although the label itself is only 10 high.
        Assert.Equal(label.LayoutFor(150, 10000).Height, label.PreferredHeight, 3);
        Assert.True(label.PreferredHeight > 3 * 30);
    }

    [Fact]
    public void A_colour_tween_tints_untagged_text_and_fades_tagged_text_without_a_new_layout()
    {
        var label = NewLabel("plain <color=#00ff00>green</color>");
        label.Color = Color.White;
        var runs = label.Layout.Runs.ToArray();

        label.DOColor(new Color(1, 0, 0, 0.5f), 1f);
        // Running 1.1 seconds takes the one-second tween past its end, so the exact target colour
        // can be expected.
        _host.RunFor(1.1f);

        Assert.Same(runs[0].Text, label.Layout.Runs[0].Text);
        Assert.Equal(new Color(1, 0, 0, 0.5f), label.ColorOf(label.Layout.Runs[0]));
        // The tag keeps its green, and only alpha is multiplied: 1 from the tag, 0.5 from the
        // label and 0.5 from the group give 0.25.
        Assert.Equal(new Color(0, 1, 0, 0.25f), label.ColorOf(label.Layout.Runs[1], groupAlpha: 0.5f));
    }

    [Fact]
    public void A_copied_label_lays_out_its_own_text()
    {
        var label = NewLabel("original");
        // Reading the layout first makes the original hold a finished one before it is copied; a
        // copy that shared it would show "original" or overwrite it.
        _ = label.Layout;

        var copy = GameObject.Instantiate(label, _canvas.Transform);
        copy.Text = "copy";

        Assert.Equal("copy", copy.Layout.VisibleText());
        Assert.Equal("original", label.Layout.VisibleText());
    }

    [Fact]
    public void Without_fonts_a_label_warns_and_shows_nothing()
    {
        var warnings = new List<string>();
        _host.Logged += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        // An empty library replaces the host's fonts before the label exists, and the log handler
        // is already attached, so the warning is caught whenever it is raised.
        _host.SetService(new FontLibrary());

        var label = NewLabel("text");

        Assert.Equal(0, label.Layout.LineCount);
        // Exactly one matching warning is required, so a repeated one fails the test too.
        Assert.Single(warnings, w => w.Contains("No fonts"));
    }

    [Fact]
    public void Labels_let_pointers_through_by_default()
    {
        Assert.False(NewLabel("x").RaycastTarget);
    }
}
