using Jabbo.Engine.UI;

namespace Jabbo.Engine.Text;

/// <summary>
/// Text in a UI rectangle: rich-text tags (or plain text), word wrap, right-to-left mode and shrink-to-fit.
/// <see cref="Layout"/> is the text laid out for the rectangle's current size (positions relative to its top left),
/// rebuilt only when the text, a setting or the size changes. Draw runs with <see cref="ColorOf"/>, which applies
/// the label's colour, tint and fade, so tweening the colour never lays the text out again.
/// Fonts come from the host's <see cref="TextLayoutEngine"/> service, or from <see cref="FontLibrary.Default"/>.
/// </summary>
public sealed class Label : Graphic
{
    [ThreadStatic] private static TextLayoutEngine? t_engine;

    private string _text = "";
    // Text set from characters: while _charCount >= 0 the text is the first _charCount of _chars, made a string when read.
    private char[] _chars = [];
    private int _charCount = -1;
    private TextSettings _settings = TextSettings.Default;
    private LayoutCache? _cache, _preferred;

    /// <summary>Labels let pointers through unless asked, so text over a button or the attack area never eats taps.</summary>
    public Label() => RaycastTarget = false;

    public string Text
    {
        get
        {
            if (_charCount >= 0)
            {
                _text = new string(_chars, 0, _charCount);
                _charCount = -1;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _charCount = -1;
        }
    }

    /// <summary>
    /// Sets the text from characters, for numbers that change every blow: an unchanged text costs nothing, and the
    /// string is made only when the text is next read or laid out.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        var current = _charCount >= 0 ? _chars.AsSpan(0, _charCount) : _text.AsSpan();
        if (text.SequenceEqual(current)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, 16)];
        text.CopyTo(_chars);
        _charCount = text.Length;
    }

    /// <summary>Em size in canvas units.</summary>
    public float FontSize
    {
        get => _settings.FontSize;
        set
        {
            if (_settings.FontSize != value) _settings = _settings with { FontSize = value };
        }
    }

    public string? FontFamily
    {
        get => _settings.FontFamily;
        set
        {
            if (_settings.FontFamily != value) _settings = _settings with { FontFamily = value };
        }
    }

    public TextAlignment Alignment
    {
        get => _settings.Alignment;
        set
        {
            if (_settings.Alignment != value) _settings = _settings with { Alignment = value };
        }
    }

    /// <summary>Off: tags show as written.</summary>
    public bool RichText
    {
        get => _settings.RichText;
        set
        {
            if (_settings.RichText != value) _settings = _settings with { RichText = value };
        }
    }

    public bool RightToLeft
    {
        get => _settings.RightToLeft;
        set
        {
            if (_settings.RightToLeft != value) _settings = _settings with { RightToLeft = value };
        }
    }

    public bool WordWrap
    {
        get => _settings.WordWrap;
        set
        {
            if (_settings.WordWrap != value) _settings = _settings with { WordWrap = value };
        }
    }

    /// <summary>Shrinks the text down to <see cref="MinFontSize"/> until it fits the rectangle.</summary>
    public bool AutoSize
    {
        get => _settings.AutoSize;
        set
        {
            if (_settings.AutoSize != value) _settings = _settings with { AutoSize = value };
        }
    }

    public float MinFontSize
    {
        get => _settings.MinFontSize;
        set
        {
            if (_settings.MinFontSize != value) _settings = _settings with { MinFontSize = value };
        }
    }

    public bool Bold
    {
        get => (_settings.Style & FontStyle.Bold) != 0;
        set => SetStyle(FontStyle.Bold, value);
    }

    public bool Italic
    {
        get => (_settings.Style & FontStyle.Italic) != 0;
        set => SetStyle(FontStyle.Italic, value);
    }

    /// <summary>The text laid out in the label's rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var size = RectTransform.Rect.Size;
            return LayoutFor(size.X, size.Y);
        }
    }

    /// <summary>Height the text needs at the rectangle's width, for layouts that size labels to their text.</summary>
    public float PreferredHeight
    {
        get
        {
            if (_preferred?.Owner != this) _preferred = new LayoutCache(this);
            return _preferred.Get(Engine(), Text, _settings, RectTransform.Rect.Width, float.PositiveInfinity).Height;
        }
    }

    /// <summary>The text laid out in a rectangle of the given size (the same cache as <see cref="Layout"/>).</summary>
    public TextLayout LayoutFor(float width, float height)
    {
        if (_cache?.Owner != this) _cache = new LayoutCache(this);
        return _cache.Get(Engine(), Text, _settings, width, height);
    }

    /// <summary>
    /// The colour to draw a run with: the label's colour and tint for untagged text, a colour tag's own colour
    /// otherwise; both fade with the label's alpha and the enclosing groups' alpha.
    /// </summary>
    public Color ColorOf(in TextRun run, float groupAlpha = 1f) =>
        run.HasTagColor ? Faded(run.Color, groupAlpha) : DrawColor(groupAlpha);

    /// <summary>The highlight behind a run, faded like its text; clear when it has none.</summary>
    public Color MarkColorOf(in TextRun run, float groupAlpha = 1f) => run.Mark is { } mark ? Faded(mark, groupAlpha) : Color.Clear;

    private Color Faded(Color c, float groupAlpha) =>
        new(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Color.A * Tint.A * groupAlpha);

    private void SetStyle(FontStyle flag, bool on)
    {
        var style = on ? _settings.Style | flag : _settings.Style & ~flag;
        if (style != _settings.Style) _settings = _settings with { Style = style };
    }

    /// <summary>The host's shared layout engine, made on first use from the host's font library or the shipped fonts.</summary>
    private static TextLayoutEngine Engine()
    {
        if (!GameHost.HasCurrent) return t_engine ??= new TextLayoutEngine(FontLibrary.Default);
        var host = GameHost.Current;
        if (host.GetService<TextLayoutEngine>() is { } engine) return engine;
        engine = new TextLayoutEngine(host.GetService<FontLibrary>() ?? FontLibrary.Default);
        if (engine.Fonts.Faces.Count == 0) Log.Warning("No fonts are loaded, so labels show no text");
        host.SetService(engine);
        return engine;
    }
}
