namespace Jabbo.Engine.Text;

/// <summary>The style a font file provides: regular, bold, italic or both.</summary>
[Flags]
public enum FontStyle
{
    Regular = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = Bold | Italic,
}
