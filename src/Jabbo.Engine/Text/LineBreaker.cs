namespace Jabbo.Engine.Text;

/// <summary>A line as a range of parsed characters, before positioning.</summary>
internal struct LineSpan
{
    public int Start;
    /// <summary>End of the drawn characters: trailing spaces are left out.</summary>
    public int End;
    /// <summary>Ends at a line break or the end of the text, not by wrapping (justified text leaves such lines alone).</summary>
    public bool EndsParagraph;
    /// <summary>Style that sizes the line when it has no characters (an empty line between two breaks).</summary>
    public int Style;
    public float Width;
    public float Ascent, Descent, Gap, Baseline;
}

/// <summary>
/// Greedy line breaking: a line ends at a break, or before the word that would cross the available width, at
/// the last space or dash; a word wider than a whole line is cut between characters. Spaces never wrap: they
/// hang past the edge and are trimmed. Characters inside nobr have no break opportunities.
/// </summary>
internal sealed class LineBreaker
{
    private const float Tolerance = 0.01f;

    public readonly List<LineSpan> Lines = new();

    /// <param name="availableWidth">Width a line starting with the style may use (rectangle width minus indent).</param>
    public void Break(StyledText text, bool wrap, Func<int, float> availableWidth)
    {
        Lines.Clear();
        var chars = text.Chars;
        var count = text.Count;
        var start = 0;
        var pen = 0f;
        var breakAfter = -1;
        var available = count > 0 ? availableWidth(chars[0].Style) : 0;
        for (var i = 0; i < count; i++)
        {
            ref var c = ref chars[i];
            if ((c.Flags & CharFlags.HardBreak) != 0)
            {
                Add(text, start, i, c.Style, endsParagraph: true);
                start = i + 1;
                pen = 0;
                breakAfter = -1;
                if (start < count) available = availableWidth(chars[start].Style);
                continue;
            }
            if (wrap && i > start && (c.Flags & CharFlags.Space) == 0 && pen + c.Advance > available + Tolerance)
            {
                var next = breakAfter >= start ? breakAfter + 1 : i;
                Add(text, start, next, chars[start].Style, endsParagraph: false);
                start = next;
                breakAfter = -1;
                pen = 0;
                for (var k = start; k < i; k++) pen += chars[k].Advance;
                available = availableWidth(chars[start].Style);
            }
            pen += c.Advance;
            if ((c.Flags & CharFlags.BreakAfter) != 0) breakAfter = i;
        }
        if (count > 0) Add(text, start, count, chars[Math.Min(start, count - 1)].Style, endsParagraph: true);
    }

    private void Add(StyledText text, int start, int end, int style, bool endsParagraph)
    {
        var chars = text.Chars;
        while (end > start && (chars[end - 1].Flags & (CharFlags.Space | CharFlags.Invisible)) != 0) end--;
        var width = 0f;
        for (var k = start; k < end; k++) width += chars[k].Advance;
        Lines.Add(new LineSpan { Start = start, End = end, EndsParagraph = endsParagraph, Style = style, Width = width });
    }
}
