using System.Text;

namespace Jabbo.Engine.Text;

/// <summary>
/// The result of laying text out in a rectangle: lines from top to bottom, each a list of runs from left to
/// right, each run a list of glyphs. Coordinates are canvas units from the rectangle's top left, y down.
/// To draw: for each run, fill <see cref="TextRun.Mark"/> behind its cell if set, draw each glyph of
/// <see cref="GlyphsOf"/> at (glyph.X, run.Top) in run.Face at run.Size and run.Color, then the underline and
/// strikethrough lines. Text may stand outside the rectangle when <see cref="Overflow"/> is set; clip if needed.
/// </summary>
public sealed class TextLayout
{
    public static readonly TextLayout Empty = new();

    private TextLine[] _lines = new TextLine[4];
    private TextRun[] _runs = new TextRun[8];
    private PositionedGlyph[] _glyphs = new PositionedGlyph[64];
    private int _lineCount, _runCount, _glyphCount;

    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, _lineCount);
    public ReadOnlySpan<TextRun> Runs => _runs.AsSpan(0, _runCount);
    public ReadOnlySpan<PositionedGlyph> Glyphs => _glyphs.AsSpan(0, _glyphCount);
    public int LineCount => _lineCount;

    /// <summary>Width of the widest line and height from the first line's top to the last line's bottom.</summary>
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    /// <summary>The text is taller than the rectangle, or a line wider than it (no wrap, or one glyph wider than it).</summary>
    public bool Overflow { get; internal set; }
    /// <summary>The base font size used: the settings' size, or less after shrinking to fit.</summary>
    public float FontSize { get; internal set; }

    public ReadOnlySpan<TextRun> RunsOf(in TextLine line) => _runs.AsSpan(line.FirstRun, line.RunCount);
    public ReadOnlySpan<PositionedGlyph> GlyphsOf(in TextRun run) => _glyphs.AsSpan(run.FirstGlyph, run.GlyphCount);

    /// <summary>The drawn text line by line in visual order, for tests and diagnostics.</summary>
    public string VisibleText()
    {
        var text = new StringBuilder();
        for (var l = 0; l < _lineCount; l++)
        {
            if (l > 0) text.Append('\n');
            foreach (var run in RunsOf(_lines[l])) text.Append(run.Text);
        }
        return text.ToString();
    }

    internal void Clear()
    {
        _lineCount = _runCount = _glyphCount = 0;
        Width = Height = FontSize = 0;
        Overflow = false;
    }

    internal int GlyphCount => _glyphCount;
    internal int RunCount => _runCount;

    internal void AddGlyph(PositionedGlyph glyph)
    {
        if (_glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
        _glyphs[_glyphCount++] = glyph;
    }

    internal void AddRun(in TextRun run)
    {
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = run;
    }

    internal void AddLine(in TextLine line)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = line;
    }
}
