namespace Jabbo.Engine.Text;

/// <summary>
/// Metrics of one font file, read by our own TrueType reader. Sizes are em sizes in canvas units (a size of 40
/// means the em square is 40 units tall); every length returned is in the same units. Ascent and descent are
/// both positive distances from the baseline.
/// </summary>
public sealed class FontFace
{
    private readonly CharacterMap _map;
    private readonly ushort[] _advances;
    private readonly Dictionary<uint, short> _kerning;

    internal FontFace(FontFaceInfo info, CharacterMap map, ushort[] advances, Dictionary<uint, short> kerning)
    {
        Family = info.Family;
        Subfamily = info.Subfamily;
        Style = info.Style;
        FilePath = info.FilePath;
        UnitsPerEm = info.UnitsPerEm;
        Info = info;
        _map = map;
        _advances = advances;
        _kerning = kerning;
    }

    internal FontFaceInfo Info { get; }

    public string Family { get; }
    public string Subfamily { get; }
    public FontStyle Style { get; }
    /// <summary>The file the face was read from, for renderers that load it themselves; empty for in-memory fonts.</summary>
    public string FilePath { get; }
    public int UnitsPerEm { get; }
    public int GlyphCount => _advances.Length;
    public bool HasKerning => _kerning.Count > 0;

    public int GlyphIndex(int codepoint) => _map.GlyphIndex(codepoint);
    public bool HasGlyph(int codepoint) => _map.GlyphIndex(codepoint) != 0;

    /// <summary>Horizontal advance of the codepoint's glyph; a missing glyph advances like the font's .notdef box.</summary>
    public float Advance(int codepoint, float size) => _advances[_map.GlyphIndex(codepoint)] * size / UnitsPerEm;

    /// <summary>Pair adjustment from the 'kern' table (negative pulls the pair together); 0 without one.</summary>
    public float Kerning(int left, int right, float size)
    {
        if (_kerning.Count == 0) return 0;
        var key = ((uint)_map.GlyphIndex(left) << 16) | (uint)_map.GlyphIndex(right);
        return _kerning.TryGetValue(key, out var value) ? value * size / UnitsPerEm : 0;
    }

    public float Ascent(float size) => Info.Ascender * size / UnitsPerEm;
    public float Descent(float size) => -Info.Descender * size / UnitsPerEm;
    public float LineGap(float size) => Info.LineGap * size / UnitsPerEm;
    /// <summary>Baseline-to-baseline distance of single-spaced lines.</summary>
    public float LineHeight(float size) => (Info.Ascender - Info.Descender + Info.LineGap) * size / UnitsPerEm;
    /// <summary>Ascent plus descent: the size that rasterisers sizing fonts by pixel height (Raylib, stb_truetype) take to draw at this em size.</summary>
    public float CellHeight(float size) => (Info.Ascender - Info.Descender) * size / UnitsPerEm;

    /// <summary>Underline centre below the baseline (positive is down) and its thickness; fonts store the line's top edge.</summary>
    public float UnderlineOffset(float size) => (Info.UnderlineThickness / 2f - Info.UnderlinePosition) * size / UnitsPerEm;
    public float UnderlineThickness(float size) => Info.UnderlineThickness * size / UnitsPerEm;
    /// <summary>Strikethrough centre above the baseline and its thickness; fonts store the stroke's top edge.</summary>
    public float StrikeoutPosition(float size) => (Info.StrikeoutPosition - Info.StrikeoutSize / 2f) * size / UnitsPerEm;
    public float StrikeoutThickness(float size) => Info.StrikeoutSize * size / UnitsPerEm;

    /// <summary>Size factor and baseline raise of superscript text (from OS/2, or common defaults without it).</summary>
    public float SuperscriptScale => (float)Info.SuperscriptSize / UnitsPerEm;
    public float SuperscriptRaise(float size) => Info.SuperscriptOffset * size / UnitsPerEm;
    /// <summary>Size factor and baseline drop of subscript text.</summary>
    public float SubscriptScale => (float)Info.SubscriptSize / UnitsPerEm;
    public float SubscriptDrop(float size) => Info.SubscriptOffset * size / UnitsPerEm;

    public override string ToString() => $"{Family} {Subfamily}";
}

/// <summary>The scalar fields of a face read from its head, hhea, OS/2, post and name tables.</summary>
internal sealed record FontFaceInfo
{
    public string Family { get; init; } = "";
    public string Subfamily { get; init; } = "";
    public FontStyle Style { get; init; }
    /// <summary>The OS/2 weight class: 400 regular, 700 bold, 900 black.</summary>
    public int Weight { get; init; } = 400;
    public string FilePath { get; init; } = "";
    public int UnitsPerEm { get; init; }
    public int Ascender { get; init; }
    /// <summary>Below the baseline, so negative as stored in the font.</summary>
    public int Descender { get; init; }
    public int LineGap { get; init; }
    public int UnderlinePosition { get; init; }
    public int UnderlineThickness { get; init; }
    public int StrikeoutPosition { get; init; }
    public int StrikeoutSize { get; init; }
    public int SuperscriptSize { get; init; }
    public int SuperscriptOffset { get; init; }
    public int SubscriptSize { get; init; }
    public int SubscriptOffset { get; init; }
}
