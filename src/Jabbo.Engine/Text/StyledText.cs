namespace Jabbo.Engine.Text;

/// <summary>A length from a tag: canvas units or a percentage of what the tag measures against.</summary>
internal readonly record struct TagLength(float Value, bool IsPercent)
{
    public static readonly TagLength None = new(float.NaN, false);
    public bool IsSet => !float.IsNaN(Value);

    public float Resolve(float percentOf, float scale) => IsPercent ? Value / 100f * percentOf : Value * scale;
}

/// <summary>The look of a stretch of characters after tags are applied; lengths are at scale 1 (before shrinking).</summary>
internal readonly record struct SpanStyle(
    FontStyle FontStyle,
    float Size,
    Color Color,
    bool TagColor,
    bool Underline,
    bool Strikethrough,
    Color Mark,
    float Raise,
    bool NoBreak,
    HorizontalAlignment Align,
    TagLength LineHeight,
    TagLength Indent)
{
    public bool HasMark => Mark.A > 0;

    /// <summary>Whether two styles draw alike, so their characters can share one run.</summary>
    public bool DrawsLike(in SpanStyle other) =>
        FontStyle == other.FontStyle && Size == other.Size && Color == other.Color && TagColor == other.TagColor && Underline == other.Underline
        && Strikethrough == other.Strikethrough && Mark == other.Mark && Raise == other.Raise;
}

[Flags]
internal enum CharFlags : byte
{
    None = 0,
    /// <summary>White space: hangs past the line end and is trimmed there.</summary>
    Space = 1,
    HardBreak = 2,
    /// <summary>A line may end after this character.</summary>
    BreakAfter = 4,
    /// <summary>Takes part in layout but draws nothing (zero-width space, direction marks).</summary>
    Invisible = 8,
}

/// <summary>One character of the parsed text with its style and, once measured, its face and advance.</summary>
internal struct StyledChar
{
    public int Codepoint;
    public int Style;
    public CharFlags Flags;
    public FontFace? Face;
    public float Advance;
}

/// <summary>Reusable buffer of parsed characters and the styles they point at.</summary>
internal sealed class StyledText
{
    public StyledChar[] Chars = new StyledChar[256];
    public int Count;
    public readonly List<SpanStyle> Styles = new();
    /// <summary>Any right-to-left letter or Arabic character seen, so plain Latin text skips bidi and shaping.</summary>
    public bool HasRightToLeft;
    public bool HasArabic;

    public void Clear()
    {
        Count = 0;
        Styles.Clear();
        HasRightToLeft = HasArabic = false;
    }

    public void Add(int codepoint, int style, CharFlags flags)
    {
        if (Count == Chars.Length) Array.Resize(ref Chars, Chars.Length * 2);
        Chars[Count++] = new StyledChar { Codepoint = codepoint, Style = style, Flags = flags };
        if (codepoint >= 0x0590 && Bidi.IsRightToLeft(codepoint))
        {
            HasRightToLeft = true;
            if (codepoint is >= 0x0600 and <= 0x06FF) HasArabic = true;
        }
    }

    public void RemoveAt(int index)
    {
        Array.Copy(Chars, index + 1, Chars, index, Count - index - 1);
        Count--;
    }
}
