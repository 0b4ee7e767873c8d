/*
 * Turns a string and its settings into positioned lines, runs and glyphs inside a rectangle.
 * Layout parses the text into one shared character buffer, shapes Arabic there, then calls
 * Measure, which sets faces and advances, has the breaker cut lines and stacks their baselines.
 * With auto size on, Measure is repeated at smaller scales until the text fits. Position then
 * reads what the latest Measure left in the fields, the characters and the breaker's lines, so
 * that last call must have used the final scale.
 */
using System.Runtime.InteropServices;
using System.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Text;

/// <summary>
/// Lays text out in a rectangle against real font metrics: parses tags, shapes Arabic, measures, wraps, orders
/// right-to-left text and positions runs and glyphs (see <see cref="TextLayout"/>). Reuses its buffers between
/// calls, so keep one per thread (labels share the one their host holds) and never call it from two at once.
/// </summary>
public sealed class TextLayoutEngine
{
    private const float Tolerance = 0.01f;
    /// <summary>
    /// Each step halves the interval of scales. Going from 36 down to 10 spans about 0.72, so seven
    /// steps leave about 0.0056, or 0.2 units of font size.
    /// </summary>
    private const int ShrinkSteps = 7;

    private readonly RichTextParser _parser = new();
    private readonly StyledText _text = new();
    private readonly LineBreaker _breaker = new();
    private readonly Bidi _bidi = new();
    private readonly StringBuilder _runText = new();
    /// <summary>
    /// The two delegates are made once in the constructor, so a layout call does not allocate new
    /// ones for the breaker and the shaper.
    /// </summary>
    private readonly Func<int, float> _availableWidth;
    private readonly Func<int, int, FontFace?> _faceFor;
    /// <summary>
    /// Indexed like the styles of the parsed text and refilled on each layout. Slots past the
    /// current style count may still hold faces from an earlier text.
    /// </summary>
    private FontFace?[] _styleFaces = new FontFace?[16];
    private int[] _order = new int[64];
    private TextSettings _settings = TextSettings.Default;
    private FontFace _baseFace = null!;
    /// <summary>
    /// _width is the requested width and may be infinite. The others are overwritten by each
    /// Measure, and Position and AddRun rely on them.
    /// </summary>
    private float _scale, _width, _boxWidth, _measuredWidth, _measuredHeight;
    private int _glyphStart;

    public TextLayoutEngine(FontLibrary fonts)
    {
        Fonts = fonts;
        _availableWidth = AvailableWidth;
        _faceFor = FaceFor;
    }

    public FontLibrary Fonts { get; }

    public TextLayout Layout(string? text, TextSettings settings, float width, float height)
    {
        var layout = new TextLayout();
        Layout(text, settings, width, height, layout);
        return layout;
    }

    /// <summary>Lays out into an existing layout, reusing its storage.</summary>
    public void Layout(string? text, TextSettings settings, float width, float height, TextLayout into)
    {
        if (into == TextLayout.Empty) throw new ArgumentException("the shared empty layout cannot be filled", nameof(into));
        into.Clear();
        into.FontSize = settings.FontSize;
        // Written as a negated comparison so that a NaN size is refused along with zero and
        // negative ones. These early returns leave the layout cleared, with only its font size
        // set.
        if (string.IsNullOrEmpty(text) || !(settings.FontSize > 0) || Fonts.Get(settings.FontFamily, settings.Style) is not { } baseFace) return;
        _settings = settings;
        _baseFace = baseFace;
        // NaN and negative sizes become zero, while infinity is kept and means unbounded.
        _width = float.IsNaN(width) || width < 0 ? 0 : width;
        if (float.IsNaN(height) || height < 0) height = 0;

        _parser.Parse(text, settings, Fonts, _text);
        ResolveFaces();
        // Runs before any measuring, so that every scale tried below measures the shaped text. It
        // needs the faces resolved just above, because FaceFor looks them up.
        if (_text.HasArabic) ArabicShaper.Shape(_text, _faceFor);

        var scale = 1f;
        var fits = Measure(scale, height);
        // The smallest scale allowed: a minimum of 10 at size 36 gives 0.278. A minimum at or
        // above the font size gives 1, which rules out shrinking.
        var min = Math.Clamp(settings.MinFontSize / settings.FontSize, 0.01f, 1f);
        if (!fits && settings.AutoSize && min < 1f)
        {
            // Tries the smallest scale first. If even that is too big, no search is needed, and
            // the text stays at the minimum and is reported as overflowing.
            if (Measure(min, height))
            {
                // Bisection in which lo has been seen to fit and hi has not. Ending on lo keeps a
                // scale that passed, at most one interval below the largest that would.
                float lo = min, hi = 1f;
                for (var step = 0; step < ShrinkSteps; step++)
                {
                    var mid = (lo + hi) / 2;
                    if (Measure(mid, height)) lo = mid;
                    else hi = mid;
                }
                scale = lo;
            }
            else scale = min;
            // The last scale tried may have been a mid that failed, so the line breaks and
            // advances must be rebuilt for the chosen scale before Position reads them.
            fits = Measure(scale, height);
        }
        into.FontSize = settings.FontSize * scale;
        into.Overflow = !fits;
        Position(into, height);
    }

    /// <summary>A display face without Arabic letters draws them with a fallback, whose joined forms must be used.</summary>
    private FontFace? FaceFor(int style, int codepoint)
    {
        var face = _styleFaces[style];
        return face == null || face.HasGlyph(codepoint) ? face : Fonts.FindFallback(codepoint, face) ?? face;
    }

    private void ResolveFaces()
    {
        var styles = _text.Styles;
        // Grows to at least double, so texts with slowly rising style counts do not reallocate
        // each time.
        if (_styleFaces.Length < styles.Count) _styleFaces = new FontFace?[Math.Max(styles.Count, _styleFaces.Length * 2)];
        for (var s = 0; s < styles.Count; s++) _styleFaces[s] = Fonts.Get(_settings.FontFamily, styles[s].FontStyle);
    }

    /// <summary>Measures, wraps and stacks the lines at a scale; true when they fit the rectangle.</summary>
    private bool Measure(float scale, float height)
    {
        _scale = scale;
        MeasureChars(scale);
        _breaker.Break(_text, _settings.WordWrap, _availableWidth);
        // The span points into the breaker's own list, so the metrics and baselines written
        // through it are still there when Position reads the lines. The list must not grow while
        // the span is in use.
        var lines = CollectionsMarshal.AsSpan(_breaker.Lines);
        var widest = 0f;
        var baseline = 0f;
        for (var l = 0; l < lines.Length; l++)
        {
            ref var line = ref lines[l];
            LineMetrics(ref line, scale);
            var style = _text.Styles[line.End > line.Start ? _text.Chars[line.Start].Style : line.Style];
            // The first baseline lies one ascent below the top, later ones a descent, gap and
            // ascent further. With 30, 8 and 2 for ascent, descent and gap, two lines get
            // baselines 30 and 70 and a total height of 78, since the last gap is not counted. A
            // set line height replaces this step, except on the first line.
            var natural = l == 0 ? line.Ascent : lines[l - 1].Descent + lines[l - 1].Gap + line.Ascent;
            baseline += style.LineHeight.IsSet && l > 0
                ? style.LineHeight.Resolve(_baseFace.LineHeight(_settings.FontSize * scale), scale)
                : natural;
            line.Baseline = baseline;
            widest = Math.Max(widest, line.Width + Indent(style));
        }
        var total = lines.Length == 0 ? 0 : baseline + lines[^1].Descent;
        // With no bound on the width, the widest line serves as the box, so centred and
        // right-aligned lines have a finite edge to align to.
        _boxWidth = float.IsFinite(_width) ? _width : widest;
        _measuredHeight = total;
        _measuredWidth = widest;
        // The tolerance keeps float rounding from rejecting text that fits exactly.
        return total <= height + Tolerance && widest <= _width + Tolerance;
    }

    /// <summary>
    /// Gives each character its face and advance at this scale. Hard breaks and invisible
    /// characters keep an advance of zero but still get a face.
    /// </summary>
    private void MeasureChars(float scale)
    {
        var chars = _text.Chars;
        var styles = _text.Styles;
        var checkDirection = _text.HasRightToLeft;
        for (var i = 0; i < _text.Count; i++)
        {
            ref var c = ref chars[i];
            var face = _styleFaces[c.Style]!;
            c.Face = face;
            c.Advance = 0;
            if ((c.Flags & (CharFlags.HardBreak | CharFlags.Invisible)) != 0) continue;
            if (!face.HasGlyph(c.Codepoint))
            {
                var fallback = Fonts.FindFallback(c.Codepoint, face);
                // This overwrites the codepoint in the shared text, so later passes and the final
                // glyphs use the replacement too.
                if (fallback != null) c.Face = face = fallback;
                else c.Codepoint = face.HasGlyph(0xFFFD) ? 0xFFFD : '?';
            }
            var size = styles[c.Style].Size * scale;
            c.Advance = face.Advance(c.Codepoint, size);
            if (i == 0 || !face.HasKerning) continue;
            ref var previous = ref chars[i - 1];
            // Kerning narrows or widens the earlier glyph's advance, and only within one face and
            // style. Pairs with a right-to-left character are left out, because their order on
            // screen is not the order in the text.
            if (previous.Face == face && previous.Style == c.Style
                && !(checkDirection && (Bidi.IsRightToLeft(c.Codepoint) || Bidi.IsRightToLeft(previous.Codepoint))))
                previous.Advance += face.Kerning(previous.Codepoint, c.Codepoint, size);
        }
    }

    private void LineMetrics(ref LineSpan line, float scale)
    {
        float ascent = 0, descent = 0, gap = 0;
        var chars = _text.Chars;
        var styles = _text.Styles;
        // An empty line has no characters to measure, so the style stored on it supplies the
        // height and a blank line still takes up space.
        if (line.End == line.Start)
        {
            var face = _styleFaces[line.Style]!;
            var size = styles[line.Style].Size * scale;
            (ascent, descent, gap) = (face.Ascent(size), face.Descent(size), face.LineGap(size));
        }
        for (var i = line.Start; i < line.End; i++)
        {
            ref var c = ref chars[i];
            if ((c.Flags & CharFlags.Invisible) != 0) continue;
            var style = styles[c.Style];
            var size = style.Size * scale;
            var raise = style.Raise * scale;
            // Raised text reaches further up and less far down: an ascent of 12 and descent of 3
            // raised by 5 count as 17 and -2, and the running maximum keeps the descent from going
            // below zero.
            ascent = Math.Max(ascent, c.Face!.Ascent(size) + raise);
            descent = Math.Max(descent, c.Face.Descent(size) - raise);
            gap = Math.Max(gap, c.Face.LineGap(size));
        }
        (line.Ascent, line.Descent, line.Gap) = (ascent, descent, gap);
    }

    /// <summary>Percent indents take a share of the rectangle's width; an unbounded rectangle has none to share.</summary>
    private float Indent(in SpanStyle style) =>
        !style.Indent.IsSet || (style.Indent.IsPercent && !float.IsFinite(_width)) ? 0 : style.Indent.Resolve(_width, _scale);

    /// <summary>
    /// Called back by the breaker. An infinite width stays infinite after subtracting the indent.
    /// </summary>
    private float AvailableWidth(int style) => _width - Indent(_text.Styles[style]);

    private void Position(TextLayout into, float height)
    {
        var lines = CollectionsMarshal.AsSpan(_breaker.Lines);
        // Text taller than the rectangle gets a negative offset when centred or bottom-aligned: a
        // height of 100 with 140 measured gives -20 for the middle, so it sticks out equally at
        // both ends.
        var top = !float.IsFinite(height) ? 0 : _settings.Alignment.Vertical switch
        {
            VerticalAlignment.Middle => (height - _measuredHeight) / 2,
            VerticalAlignment.Bottom => height - _measuredHeight,
            _ => 0,
        };
        into.Width = _measuredWidth;
        into.Height = _measuredHeight;
        foreach (ref var line in lines) PositionLine(into, ref line, line.Baseline + top);
    }

    private void PositionLine(TextLayout into, ref LineSpan line, float baseline)
    {
        var chars = _text.Chars;
        var styles = _text.Styles;
        var count = line.End - line.Start;
        var rightToLeft = _settings.RightToLeft;
        // Maps a place on screen, counted from the left, to a character's offset from the line
        // start. Without reordering it is simply the identity.
        if (_order.Length < count) _order = new int[Math.Max(count, _order.Length * 2)];
        var reordered = count > 0 && (rightToLeft || _text.HasRightToLeft);
        if (reordered) _bidi.Order(chars, line.Start, count, rightToLeft, _order);
        else for (var k = 0; k < count; k++) _order[k] = k;

        var lineStyle = styles[count > 0 ? chars[line.Start].Style : line.Style];
        var indent = Indent(lineStyle);
        var available = _boxWidth - indent;
        // The indent sits on the side where reading starts. In a box of 200 with an indent of 20,
        // text lies within 20 to 200, or 0 to 180 when right-to-left.
        var left = rightToLeft ? 0 : indent;
        var align = lineStyle.Align;
        var extraPerSpace = 0f;
        if (align == HorizontalAlignment.Justified)
        {
            var spaces = 0;
            for (var i = line.Start; i < line.End; i++) if ((chars[i].Flags & CharFlags.Space) != 0) spaces++;
            // Shares the free width among the spaces: 200 available, 180 used and 4 spaces add 5
            // to each. A paragraph's last line and lines without spaces stay unstretched and fall
            // back to the alignment set below.
            if (!line.EndsParagraph && spaces > 0 && available > line.Width) extraPerSpace = (available - line.Width) / spaces;
            align = rightToLeft ? HorizontalAlignment.Right : HorizontalAlignment.Left;
        }
        // A stretched line fills the available width and so starts at its left edge. The
        // right-aligned formula would shift it, as line.Width does not include the added space.
        var x = extraPerSpace > 0 ? left : align switch
        {
            HorizontalAlignment.Right => left + available - line.Width,
            HorizontalAlignment.Center => left + (available - line.Width) / 2,
            _ => left,
        };

        var firstRun = into.RunCount;
        // Index in the whole text of the open run's first character, or -1 when no run is open.
        var runStart = -1;
        var runX = 0f;
        var pen = x;
        for (var k = 0; k < count; k++)
        {
            ref var c = ref chars[line.Start + _order[k]];
            if ((c.Flags & CharFlags.Invisible) != 0) continue;
            if (runStart >= 0)
            {
                ref var first = ref chars[runStart];
                if (first.Face != c.Face || !styles[first.Style].DrawsLike(styles[c.Style]))
                {
                    // Must come before this character's glyph is added, because AddRun counts all
                    // glyphs since the run's start as its own.
                    AddRun(into, runStart, runX, pen - runX, baseline);
                    runStart = -1;
                }
            }
            if (runStart < 0)
            {
                runStart = line.Start + _order[k];
                runX = pen;
                _runText.Clear();
                _glyphStart = into.GlyphCount;
            }
            // Characters in a reversed stretch are swapped for their mirror image, so that an
            // opening bracket still opens towards its content.
            var codepoint = reordered && _bidi.IsReversed(_order[k]) ? Bidi.Mirror(c.Codepoint) : c.Codepoint;
            var advance = c.Advance + ((c.Flags & CharFlags.Space) != 0 ? extraPerSpace : 0);
            into.AddGlyph(new PositionedGlyph(codepoint, pen, advance));
            AppendCodepoint(codepoint);
            pen += advance;
        }
        if (runStart >= 0) AddRun(into, runStart, runX, pen - runX, baseline);
        into.AddLine(new TextLine
        {
            FirstRun = firstRun,
            RunCount = into.RunCount - firstRun,
            Baseline = baseline,
            Ascent = line.Ascent,
            Descent = line.Descent,
            X = x,
            Width = pen - x,
        });
    }

    private void AppendCodepoint(int codepoint)
    {
        if (codepoint < 0x10000)
        {
            _runText.Append((char)codepoint);
            return;
        }
        // Codepoints above U+FFFF need a surrogate pair: U+1F600 leaves 0xF600, whose upper bits
        // give D83D and lower ten bits DE00.
        codepoint -= 0x10000;
        _runText.Append((char)(0xD800 + (codepoint >> 10))).Append((char)(0xDC00 + (codepoint & 0x3FF)));
    }

    /// <summary>
    /// Closes the run collected in _runText and since _glyphStart. The first character can speak
    /// for the whole run, since PositionLine starts a new one when the face or drawn style changes.
    /// </summary>
    private void AddRun(TextLayout into, int charIndex, float x, float width, float lineBaseline)
    {
        ref var c = ref _text.Chars[charIndex];
        var style = _text.Styles[c.Style];
        var face = c.Face!;
        var size = style.Size * _scale;
        // Y grows downwards, so raising the text subtracts from the line's baseline.
        var baseline = lineBaseline - style.Raise * _scale;
        into.AddRun(new TextRun
        {
            Text = _runText.ToString(),
            Face = face,
            Style = style.FontStyle,
            Size = size,
            Color = style.Color,
            HasTagColor = style.TagColor,
            X = x,
            Width = width,
            Baseline = baseline,
            Ascent = face.Ascent(size),
            Descent = face.Descent(size),
            Underline = style.Underline,
            Strikethrough = style.Strikethrough,
            UnderlineY = baseline + face.UnderlineOffset(size),
            UnderlineThickness = face.UnderlineThickness(size),
            StrikethroughY = baseline - face.StrikeoutPosition(size),
            StrikethroughThickness = face.StrikeoutThickness(size),
            Mark = style.HasMark ? style.Mark : null,
            FirstGlyph = _glyphStart,
            GlyphCount = into.GlyphCount - _glyphStart,
        });
    }
}
