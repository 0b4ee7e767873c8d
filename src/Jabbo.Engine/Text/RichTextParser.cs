/*
 * Walks the text once from left to right, offering each "<" to TryTag when rich text is on and
 * passing everything else to Emit as code points. An accepted tag changes the TagState, adds a
 * line break or switches noparse. Emit stores each character with an index into the output's style
 * list, which CurrentStyle extends only when a character is added after a tag change. The fields
 * hold the state of one Parse call, so an instance handles one text at a time.
 */
namespace Jabbo.Engine.Text;

/// <summary>
/// Turns label text into styled characters. Tags: b, i, u, s, size, color, mark, align, line-height, indent, br,
/// nobr, noparse, lowercase, uppercase, smallcaps, sup, sub. Anything between "&lt;" and "&gt;" that is not one of
/// them, or has a bad value, stays in the text as written; with rich text off every character is text.
/// </summary>
internal sealed class RichTextParser
{
    /// <summary>
    /// The "&gt;" must be among the 64 characters after the "&lt;", so a tag body has at most 63.
    /// This also stops a stray "&lt;" from scanning the rest of a long text.
    /// </summary>
    private const int MaxTagLength = 64;
    private const float SmallCapsFactor = 0.8f;
    private const int TabSpaces = 4;

    private readonly TagState _tags = new();
    private StyledText _output = null!;
    /// <summary>
    /// Indexes into the output's style list; _smallStyle is -1 until the current tags have needed a
    /// small-caps style.
    /// </summary>
    private int _style, _smallStyle;
    private bool _styleDirty;

    public void Parse(string text, TextSettings settings, FontLibrary fonts, StyledText output)
    {
        output.Clear();
        _output = output;
        _tags.Reset(settings, fonts);
        // Makes the first character build a style from the settings, because _style may still
        // index the list of an earlier parse.
        _styleDirty = true;
        var noParse = false;
        for (var i = 0; i < text.Length;)
        {
            var c = text[i];
            if (c == '<' && settings.RichText && TryTag(text, i, ref noParse, out var tagEnd))
            {
                i = tagEnd;
                continue;
            }
            var codepoint = (int)c;
            // A valid surrogate pair becomes one code point and uses up two chars; a lone half
            // becomes U+FFFD.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(c)) codepoint = 0xFFFD;
            i++;
            Emit(codepoint);
        }
        _output = null!;
    }

    /// <summary>Reads the tag starting at <paramref name="start"/>; false leaves the "&lt;" to be shown.</summary>
    private bool TryTag(string text, int start, ref bool noParse, out int end)
    {
        end = text.IndexOf('>', start + 1, Math.Min(MaxTagLength, text.Length - start - 1));
        if (end < 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        end++;
        // Inside noparse only its closing tag counts, so a second "<noparse>" is shown as text and
        // one "</noparse>" ends the section.
        if (noParse)
        {
            if (!body.Equals("/noparse", StringComparison.OrdinalIgnoreCase)) return false;
            noParse = false;
            return true;
        }
        if (body.Equals("noparse", StringComparison.OrdinalIgnoreCase))
        {
            noParse = true;
            return true;
        }

        var closing = body.Length > 0 && body[0] == '/';
        if (closing) body = body[1..];
        var equals = body.IndexOf('=');
        var name = equals < 0 ? body : body[..equals];
        // Forms such as "br/" and "br /" fail IsName because of the slash or space, so they get
        // their chance as a line break here.
        if (name.IsEmpty || !IsName(name)) return TryBreak(body, closing);
        if (closing) return equals < 0 && Changed(_tags.TryClose(name));
        var value = equals < 0 ? default : Unquote(body[(equals + 1)..].Trim());
        if (name.Equals("br", StringComparison.OrdinalIgnoreCase)) return equals < 0 && TryBreak(body, false);
        return Changed(_tags.TryOpen(name, value, equals >= 0));
    }

    private bool TryBreak(ReadOnlySpan<char> body, bool closing)
    {
        if (closing) return false;
        var trimmed = body.TrimEnd('/').TrimEnd();
        if (!trimmed.Equals("br", StringComparison.OrdinalIgnoreCase)) return false;
        _output.Add('\n', CurrentStyle(), CharFlags.HardBreak);
        return true;
    }

    private bool Changed(bool applied)
    {
        // Uses |= so that a rejected tag can't cancel a style change still waiting for its first
        // character.
        _styleDirty |= applied;
        return applied;
    }

    private void Emit(int codepoint)
    {
        switch (codepoint)
        {
            case '\n':
                _output.Add('\n', CurrentStyle(), CharFlags.HardBreak);
                return;
            case '\t':
                for (var s = 0; s < TabSpaces; s++) Emit(' ');
                return;
            case 0x200B:
                _output.Add(codepoint, CurrentStyle(), CharFlags.Invisible | CharFlags.BreakAfter);
                return;
            case 0x200E or 0x200F or 0x061C or 0x200D or 0x200C:
                _output.Add(codepoint, CurrentStyle(), CharFlags.Invisible);
                return;
            case 0xFEFF:
                return;
        }
        // Drops the remaining control characters. "\r" is among them, so "\r\n" gives one line
        // break, not two.
        if (codepoint < 0x20 || codepoint is >= 0x7F and < 0xA0) return;

        // Must come before SmallCapsStyle below, because this call resets _smallStyle after a tag
        // change.
        var style = CurrentStyle();
        var noBreak = _output.Styles[style].NoBreak;
        // Case mapping works on single chars, so code points above U+FFFF keep their case.
        if (codepoint < 0x10000)
        {
            var c = (char)codepoint;
            switch (_tags.Case)
            {
                case CaseMode.Lower: c = char.ToLowerInvariant(c); break;
                case CaseMode.Upper: c = char.ToUpperInvariant(c); break;
                // Letters that are already capitals skip this case and keep the full size: "Ab"
                // becomes a full-size A and a smaller B.
                case CaseMode.SmallCaps when char.IsLower(c):
                    c = char.ToUpperInvariant(c);
                    style = SmallCapsStyle();
                    break;
            }
            codepoint = c;
        }
        var flags = CharFlags.None;
        // The no-break spaces U+00A0, U+202F and U+2007 count as white space in .NET; they are
        // excluded so that they neither allow a wrap nor get trimmed at a line end.
        if (codepoint == ' ' || (codepoint != 0xA0 && codepoint != 0x202F && codepoint != 0x2007 && codepoint < 0x10000 && char.IsWhiteSpace((char)codepoint)))
            flags = noBreak ? CharFlags.Space : CharFlags.Space | CharFlags.BreakAfter;
        else if (codepoint is '-' or 0x2010 or 0x2013 or 0x2014 && !noBreak)
            flags = CharFlags.BreakAfter;
        _output.Add(codepoint, style, flags);
    }

    /// <summary>Index of the style the open tags give, adding it only when tags changed it.</summary>
    private int CurrentStyle()
    {
        if (!_styleDirty) return _style;
        _styleDirty = false;
        var current = _tags.Current();
        var styles = _output.Styles;
        // Compares with the last base style only, so "<b></b>" with nothing inside adds no entry,
        // while "a<b>b</b>c" adds three, the third equal to the first.
        if (styles.Count == 0 || styles[_style] != current)
        {
            styles.Add(current);
            _style = styles.Count - 1;
        }
        _smallStyle = -1;
        return _style;
    }

    /// <summary>
    /// Adds the reduced style at the first lowercase letter and reuses it until CurrentStyle sees
    /// another tag change.
    /// </summary>
    private int SmallCapsStyle()
    {
        if (_smallStyle >= 0) return _smallStyle;
        _output.Styles.Add(_tags.Current(SmallCapsFactor));
        _smallStyle = _output.Styles.Count - 1;
        return _smallStyle;
    }

    private static bool IsName(ReadOnlySpan<char> name)
    {
        foreach (var c in name)
            if (!(char.IsAsciiLetter(c) || c == '-')) return false;
        return true;
    }

    /// <summary>
    /// Strips one matching pair of quotes. The length check keeps a lone quote character from being
    /// sliced to a negative length.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] == value[^1] && value[0] is '"' or '\'' ? value[1..^1] : value;
}
