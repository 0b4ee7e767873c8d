namespace Jabbo.Engine.Text;

/// <summary>A label's last layout, rebuilt only when its text, settings or rectangle size change.</summary>
internal sealed class LayoutCache
{
    private readonly TextLayout _layout = new();
    private string? _text;
    private TextSettings? _settings;
    private float _width, _height;

    public LayoutCache(object owner) => Owner = owner;

    /// <summary>The label the cache belongs to: a copied label starts a cache of its own instead of sharing this one.</summary>
    public object Owner { get; }

    public TextLayout Get(TextLayoutEngine engine, string text, TextSettings settings, float width, float height)
    {
        if (_settings != null && _settings == settings && string.Equals(_text, text, StringComparison.Ordinal)
            && Same(_width, width) && Same(_height, height))
            return _layout;
        (_text, _settings, _width, _height) = (text, settings, width, height);
        try
        {
            engine.Layout(text, settings, width, height, _layout);
        }
        catch (Exception e)
        {
            // Kept as the answer for these inputs, so a text that breaks layout is logged once, not every frame.
            Log.Exception(e, $"text layout of {Owner}");
            engine.Layout("", settings, width, height, _layout);
        }
        return _layout;
    }

    private static bool Same(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));
}
