/*
 * Tracks which tags are open and works out the style they add up to. The parser calls Reset once
 * per text, then TryOpen and TryClose as tags appear, and Current when it needs a style. Plain
 * on/off tags are counters, while tags that carry a value or exclude one another are lists whose
 * last entry is the innermost. Where no tag of a kind is open, Current falls back to the settings
 * or to an unset value.
 */
namespace Jabbo.Engine.Text;

/// <summary>Letter case a case tag asks for.</summary>
internal enum CaseMode : byte { None, Lower, Upper, SmallCaps }

/// <summary>
/// The open tags while parsing. Each tag kind nests on its own, so "&lt;b&gt;&lt;i&gt;x&lt;/b&gt;y&lt;/i&gt;" keeps y
/// italic; a closing tag with nothing open of its kind is malformed. Unclosed tags last to the end of the text.
/// </summary>
internal sealed class TagState
{
    private static readonly Color DefaultMark = Color.FromBytes(255, 255, 0, 64);

    private readonly List<float> _sizes = new();
    private readonly List<Color> _colors = new();
    private readonly List<Color> _marks = new();
    private readonly List<CaseMode> _cases = new();
    /// <summary>
    /// Superscript and subscript share one list because their nesting order affects the resulting
    /// size and offset.
    /// </summary>
    private readonly List<bool> _scripts = new(); // true: superscript
    private readonly List<HorizontalAlignment> _aligns = new();
    private readonly List<TagLength> _lineHeights = new();
    private readonly List<TagLength> _indents = new();
    /// <summary>
    /// Counters rather than flags, so "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt;" keeps y bold until
    /// the second close.
    /// </summary>
    private int _bold, _italic, _underline, _strike, _noBreak;
    private TextSettings _settings = TextSettings.Default;
    private FontLibrary? _fonts;

    public CaseMode Case => _cases.Count > 0 ? _cases[^1] : CaseMode.None;

    /// <summary>
    /// Has to run before each text: unclosed tags stay in the lists and would otherwise carry over
    /// into the next one.
    /// </summary>
    public void Reset(TextSettings settings, FontLibrary fonts)
    {
        _settings = settings;
        _fonts = fonts;
        _bold = _italic = _underline = _strike = _noBreak = 0;
        _sizes.Clear();
        _colors.Clear();
        _marks.Clear();
        _cases.Clear();
        _scripts.Clear();
        _aligns.Clear();
        _lineHeights.Clear();
        _indents.Clear();
    }

    /// <summary>Applies an opening tag; false when the name or value is not one we know (the tag is then text).</summary>
    public bool TryOpen(ReadOnlySpan<char> name, ReadOnlySpan<char> value, bool hasValue)
    {
        // Having a value or not is part of the match: "<b=1>" and "<size>" are both rejected. Only
        // mark is accepted in both forms.
        if (!hasValue)
        {
            if (Is(name, "b")) _bold++;
            else if (Is(name, "i")) _italic++;
            else if (Is(name, "u")) _underline++;
            else if (Is(name, "s")) _strike++;
            else if (Is(name, "nobr")) _noBreak++;
            else if (Is(name, "sup")) _scripts.Add(true);
            else if (Is(name, "sub")) _scripts.Add(false);
            else if (Is(name, "lowercase")) _cases.Add(CaseMode.Lower);
            else if (Is(name, "uppercase")) _cases.Add(CaseMode.Upper);
            else if (Is(name, "smallcaps")) _cases.Add(CaseMode.SmallCaps);
            else if (Is(name, "mark")) _marks.Add(DefaultMark);
            else return false;
            return true;
        }
        // Percentages and em measure against the settings' size, not the enclosing size tag. With
        // a base of 40, "<size=50%>" gives 20 and a second one inside it gives 20 again.
        var baseSize = _settings.FontSize;
        if (Is(name, "size"))
        {
            // CurrentSize matters only for signed values: inside a size of 20, "+4" gives 24.
            // Nothing is pushed on failure, so the lists match the accepted tags.
            if (!TagValues.TrySize(value, baseSize, CurrentSize, out var size)) return false;
            _sizes.Add(size);
        }
        else if (Is(name, "color"))
        {
            if (!TagValues.TryColor(value, out var color)) return false;
            _colors.Add(color);
        }
        else if (Is(name, "mark"))
        {
            if (!TagValues.TryColor(value, out var mark)) return false;
            _marks.Add(mark);
        }
        else if (Is(name, "align"))
        {
            if (!TagValues.TryAlign(value, out var align)) return false;
            _aligns.Add(align);
        }
        else if (Is(name, "line-height"))
        {
            if (!TagValues.TryLength(value, baseSize, out var lineHeight)) return false;
            _lineHeights.Add(lineHeight);
        }
        else if (Is(name, "indent"))
        {
            if (!TagValues.TryLength(value, baseSize, out var indent)) return false;
            _indents.Add(indent);
        }
        else return false;
        return true;
    }

    /// <summary>Closes the innermost open tag of the kind; false when none is open (the tag is then text).</summary>
    public bool TryClose(ReadOnlySpan<char> name)
    {
        // Bold or italic that comes from the settings isn't counted, so "</b>" can't switch it off
        // and is shown as text when no b tag is open.
        if (Is(name, "b")) return Decrement(ref _bold);
        if (Is(name, "i")) return Decrement(ref _italic);
        if (Is(name, "u")) return Decrement(ref _underline);
        if (Is(name, "s")) return Decrement(ref _strike);
        if (Is(name, "nobr")) return Decrement(ref _noBreak);
        // Sup and sub, like the case tags, share a list, so closing looks for the matching value
        // instead of popping the end. In "<sup><sub>x</sup>y", y stays subscript.
        if (Is(name, "sup")) return RemoveLast(_scripts, true);
        if (Is(name, "sub")) return RemoveLast(_scripts, false);
        if (Is(name, "lowercase")) return RemoveLast(_cases, CaseMode.Lower);
        if (Is(name, "uppercase")) return RemoveLast(_cases, CaseMode.Upper);
        if (Is(name, "smallcaps")) return RemoveLast(_cases, CaseMode.SmallCaps);
        if (Is(name, "size")) return Pop(_sizes);
        if (Is(name, "color")) return Pop(_colors);
        if (Is(name, "mark")) return Pop(_marks);
        if (Is(name, "align")) return Pop(_aligns);
        if (Is(name, "line-height")) return Pop(_lineHeights);
        if (Is(name, "indent")) return Pop(_indents);
        return false;
    }

    /// <summary>The style the open tags give; <paramref name="sizeFactor"/> shrinks small-caps letters.</summary>
    public SpanStyle Current(float sizeFactor = 1f)
    {
        // Tags can only add bold or italic to the style from the settings.
        var style = _settings.Style | (_bold > 0 ? FontStyle.Bold : 0) | (_italic > 0 ? FontStyle.Italic : 0);
        var size = CurrentSize;
        var raise = 0f;
        // The scales and offsets come from the font face. If no face is found, sup and sub leave
        // the size and position unchanged.
        if (_scripts.Count > 0 && _fonts!.Get(_settings.FontFamily, style) is { } face)
        {
            // Runs from the outermost script to the innermost. The offset is taken before the size
            // shrinks, so each level moves by the size of the text around it and nested levels add
            // up. Size tags apply first wherever they were opened, so "<sup><size=20>" scales the
            // 20.
            foreach (var superscript in _scripts)
            {
                raise += superscript ? face.SuperscriptRaise(size) : -face.SubscriptDrop(size);
                size *= superscript ? face.SuperscriptScale : face.SubscriptScale;
            }
        }
        // The factor shrinks only the size; the raise stays that of the full-size letters, which
        // keeps small capitals on the same baseline.
        return new SpanStyle(
            style,
            size * sizeFactor,
            _colors.Count > 0 ? _colors[^1] : _settings.Color,
            _colors.Count > 0,
            _underline > 0,
            _strike > 0,
            _marks.Count > 0 ? _marks[^1] : Color.Clear,
            raise,
            _noBreak > 0,
            _aligns.Count > 0 ? _aligns[^1] : _settings.Alignment.Horizontal,
            _lineHeights.Count > 0 ? _lineHeights[^1] : TagLength.None,
            _indents.Count > 0 ? _indents[^1] : TagLength.None);
    }

    /// <summary>
    /// The size from tags before sup, sub or small caps reduce it, so relative sizes don't build on
    /// a scaled value.
    /// </summary>
    private float CurrentSize => _sizes.Count > 0 ? _sizes[^1] : _settings.FontSize;

    private static bool Is(ReadOnlySpan<char> name, string tag) => name.Equals(tag, StringComparison.OrdinalIgnoreCase);

    private static bool Decrement(ref int counter)
    {
        if (counter == 0) return false;
        counter--;
        return true;
    }

    private static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0) return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    /// <summary>
    /// Removes the innermost entry equal to the value and keeps the order of the rest, even when it
    /// isn't the last.
    /// </summary>
    private static bool RemoveLast<T>(List<T> stack, T value)
    {
        var at = stack.LastIndexOf(value);
        if (at < 0) return false;
        stack.RemoveAt(at);
        return true;
    }
}
