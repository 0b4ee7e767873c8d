namespace Jabbo.Engine.Text;

/// <summary>
/// A stretch of one line drawn alike: one face, size, colour and decoration. All positions are in canvas units
/// relative to the top left of the label's rectangle, y down. <see cref="Text"/> is in visual order: its glyphs
/// (<see cref="TextLayout.GlyphsOf"/>) go from left to right, also in right-to-left text.
/// </summary>
public readonly struct TextRun
{
    public string Text { get; init; }
    /// <summary>The face to draw with. If it lacks a style that <see cref="Style"/> asks for (no bold file), the renderer may fake it.</summary>
    public FontFace Face { get; init; }
    /// <summary>The style the text asked for.</summary>
    public FontStyle Style { get; init; }
    /// <summary>Em size in canvas units; rasterisers sized by pixel height take <c>Face.CellHeight(Size)</c>.</summary>
    public float Size { get; init; }
    public Color Color { get; init; }
    /// <summary>The colour comes from a colour tag; otherwise it is the settings' colour, which a label may tint or fade.</summary>
    public bool HasTagColor { get; init; }
    public float X { get; init; }
    public float Width { get; init; }
    /// <summary>The run's own baseline (raised for superscript, lowered for subscript).</summary>
    public float Baseline { get; init; }
    /// <summary>Distances above and below the baseline of the face at this size: the glyph cell is Baseline - Ascent to Baseline + Descent.</summary>
    public float Ascent { get; init; }
    public float Descent { get; init; }
    public bool Underline { get; init; }
    public bool Strikethrough { get; init; }
    /// <summary>Line centres and thicknesses of the decorations, ready to draw from X to X + Width.</summary>
    public float UnderlineY { get; init; }
    public float UnderlineThickness { get; init; }
    public float StrikethroughY { get; init; }
    public float StrikethroughThickness { get; init; }
    /// <summary>Highlight to fill behind the run's cell, if a mark tag is open.</summary>
    public Color? Mark { get; init; }
    public int FirstGlyph { get; init; }
    public int GlyphCount { get; init; }

    /// <summary>Top of the glyph cell: where renderers that place glyphs by their top (Raylib) put them.</summary>
    public float Top => Baseline - Ascent;

    public override string ToString() => $"'{Text}' {Face} {Size:0.#} at ({X:0.#}, {Baseline:0.#})";
}

/// <summary>One glyph: its codepoint and left edge; it sits on its run's baseline.</summary>
public readonly record struct PositionedGlyph(int Codepoint, float X, float Advance);

/// <summary>One laid-out line: its runs (left to right), baseline, extent and the space it takes.</summary>
public readonly struct TextLine
{
    public int FirstRun { get; init; }
    public int RunCount { get; init; }
    public float Baseline { get; init; }
    /// <summary>The tallest ascent and deepest descent on the line.</summary>
    public float Ascent { get; init; }
    public float Descent { get; init; }
    /// <summary>Left edge and width of the drawn text (trailing spaces excluded).</summary>
    public float X { get; init; }
    public float Width { get; init; }
    public float Top => Baseline - Ascent;
}
