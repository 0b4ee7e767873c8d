using System.Text;

namespace Jabbo.Messaging;

/// <summary>
/// Headings, paragraphs, divisions and list items stand on lines of their own: their conversion is wrapped in
/// <see cref="Marker"/>s, and <see cref="Resolve"/> turns each group of markers into one line break where text
/// would otherwise run on, dropping the white space at the boundary as a browser does. No break is added at the
/// start or end of the text, nor where the text already breaks there.
/// </summary>
internal static class BlockBreaks
{
    /// <summary>A noncharacter, so no post text carries it (<see cref="Clean"/> drops it from text).</summary>
    public const char Marker = '\uFDD0';

    private static readonly HashSet<string> Elements = ["h1", "h2", "h3", "h4", "h5", "h6", "p", "div", "li", "ul", "ol", "blockquote"];

    public static bool StartsLine(string elementName) => Elements.Contains(elementName);

    /// <summary>A list item's own paragraph starts on its bullet's line, as a browser shows it.</summary>
    public static string AfterBullet(string inner) => inner.TrimStart(Marker, ' ', '\t', '\r');

    public static string Clean(string text) => text.Contains(Marker) ? text.Replace(Marker.ToString(), "") : text;

    public static string Resolve(StringBuilder text)
    {
        var output = new StringBuilder(text.Length);
        var textBefore = false; // something visible came before, and it is not a line break
        var atBoundary = false;
        var breakAt = -1; // where the boundary's line break goes, when text came before it
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == Marker)
            {
                if (!atBoundary && textBefore) breakAt = output.Length;
                atBoundary = true;
                continue;
            }
            if (c == '<' && TagEnd(text, i) is var end and > 0)
            {
                var tag = text.ToString(i, end - i + 1);
                output.Append(tag);
                if (tag == "<br>") (textBefore, breakAt) = (false, -1);
                i = end;
                continue;
            }
            var blank = c is ' ' or '\t' or '\r';
            if (blank && atBoundary) continue;
            if (c == '\n') (textBefore, breakAt) = (false, -1);
            else if (!blank)
            {
                if (breakAt >= 0) output.Insert(breakAt, RichTextBlock.NEWLINE);
                (textBefore, atBoundary, breakAt) = (true, false, -1);
            }
            output.Append(c);
        }
        return output.ToString();
    }

    private static int TagEnd(StringBuilder text, int start)
    {
        for (var i = start + 1; i < text.Length; i++)
        {
            if (text[i] == '>') return i;
            if (text[i] is '<' or '\n' or Marker) return -1;
        }
        return -1;
    }
}
