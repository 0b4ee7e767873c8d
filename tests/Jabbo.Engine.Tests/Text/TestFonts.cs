using Jabbo.Engine.Text;

namespace Jabbo.Engine.Tests.Text;

/// <summary>The shipped DejaVu faces and a layout helper for tests.</summary>
internal static class TestFonts
{
    public static FontLibrary Library => FontLibrary.Default;
    public static FontFace Regular => Library.Get(null, FontStyle.Regular)!;
    public static FontFace Bold => Library.Get(null, FontStyle.Bold)!;

    public static string FontFile(string name) => Path.Combine(Path.GetDirectoryName(Regular.FilePath)!, name);

    public static TextLayout Lay(string text, TextSettings? settings = null, float width = 2000, float height = 2000) =>
        new TextLayoutEngine(Library).Layout(text, settings ?? new TextSettings { FontSize = 20 }, width, height);

    /// <summary>Width of the text in one face and size, kerning included, as a line should measure it.</summary>
    public static float Measure(string text, float size, FontFace? face = null)
    {
        face ??= Regular;
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            width += face.Advance(text[i], size);
            if (i + 1 < text.Length) width += face.Kerning(text[i], text[i + 1], size);
        }
        return width;
    }

    public static string Glyphs(TextLayout layout, in TextRun run)
    {
        var chars = new System.Text.StringBuilder();
        foreach (var g in layout.GlyphsOf(run)) chars.Append(char.ConvertFromUtf32(g.Codepoint));
        return chars.ToString();
    }
}
