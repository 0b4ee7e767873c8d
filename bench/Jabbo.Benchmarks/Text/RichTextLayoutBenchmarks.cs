/*
 * Times the text layout engine on one 2,000-character string of mixed markup, built once in setup
 * and shared by all the benchmarks. The variants change one thing against the baseline: a new
 * result object, right-to-left settings, or auto-sizing in a lower box. Each returns a count from
 * the finished layout, so the work has a used result.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Jabbo.Engine.Text;

namespace Jabbo.Benchmarks.Text;

/// <summary>Headless layout of a 2,000-character rich-text label (an inbox post's worth) against the shipped fonts.</summary>
[MemoryDiagnoser]
public class RichTextLayoutBenchmarks
{
    private static readonly string[] Pieces =
    [
        "Welcome back, <b>champion</b>! ", "<size=150%>New season</size><br>", "Train <i>harder</i> and ",
        "<color=#ffcc00>earn gold</color> while away. ", "<u>Limited</u> <s>offer</s> <mark=#ffff0060>today</mark>. ",
        "Level x<sup>2</sup> and H<sub>2</sub>O. ", "<smallcaps>Grand Final</smallcaps> ", "<nobr>no break here</nobr> ",
        "<align=center>centred words</align>\n", "שלום לכולם ", "<uppercase>shout</uppercase> ",
    ];

    private readonly TextLayoutEngine _engine = new(FontLibrary.Default);
    /// <summary>
    /// Passed as the target by three of the benchmarks, so their figures leave out creating a
    /// layout object; LayoutIntoNewLayout shows that cost.
    /// </summary>
    private readonly TextLayout _reused = new();
    private readonly TextSettings _settings = new() { FontSize = 36 };
    private readonly TextSettings _rightToLeft = new() { FontSize = 36, RightToLeft = true, Alignment = TextAlignment.TopRight };
    private readonly TextSettings _shrink = new() { FontSize = 36, AutoSize = true, MinFontSize = 8 };
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder();
        // Cycles through the pieces until at least 2,000 characters are there; the cut below makes
        // the length exact and may fall inside a piece, even inside a tag.
        for (var i = 0; text.Length < 2000; i++) text.Append(Pieces[i % Pieces.Length]);
        _text = text.ToString(0, 2000);
    }

    [Benchmark(Baseline = true)]
    public int LayoutIntoReusedLayout()
    {
        _engine.Layout(_text, _settings, 900, 4000, _reused);
        return _reused.GlyphCount;
    }

    [Benchmark]
    public int LayoutIntoNewLayout() => _engine.Layout(_text, _settings, 900, 4000).LineCount;

    [Benchmark]
    public int LayoutRightToLeft()
    {
        _engine.Layout(_text, _rightToLeft, 900, 4000, _reused);
        return _reused.GlyphCount;
    }

    [Benchmark]
    public int LayoutShrinkToFit()
    {
        // The height is 600 here against 4000 elsewhere, which leaves the auto-size settings less
        // room to fit the same text.
        _engine.Layout(_text, _shrink, 900, 600, _reused);
        return _reused.GlyphCount;
    }
}
