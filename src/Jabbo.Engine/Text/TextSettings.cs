namespace Jabbo.Engine.Text;

/// <summary>Everything besides the text and the rectangle that decides a layout; compared by value to reuse layouts.</summary>
public sealed record TextSettings
{
    public static readonly TextSettings Default = new();

    /// <summary>Font family in the library; null or unknown picks the library's default family.</summary>
    public string? FontFamily { get; init; }
    /// <summary>Em size in canvas units; percent sizes in tags are relative to it.</summary>
    public float FontSize { get; init; } = 36f;
    /// <summary>Base style; bold and italic tags add to it.</summary>
    public FontStyle Style { get; init; }
    public Color Color { get; init; } = Color.White;
    public TextAlignment Alignment { get; init; } = TextAlignment.TopLeft;
    /// <summary>Off: tags are shown as written.</summary>
    public bool RichText { get; init; } = true;
    /// <summary>Right-to-left paragraphs: the first word stands at the right, Latin runs keep their own order.</summary>
    public bool RightToLeft { get; init; }
    public bool WordWrap { get; init; } = true;
    /// <summary>Shrinks the whole text (down to <see cref="MinFontSize"/>) until it fits the rectangle.</summary>
    public bool AutoSize { get; init; }
    public float MinFontSize { get; init; } = 10f;
}
