using Jabbo.Engine.Text;
using Raylib_cs;

namespace Jabbo.Desktop.Rendering;

/// <summary>
/// Raylib fonts rasterised at the exact pixel size text is drawn at, one per face and size, so glyphs map 1:1
/// onto window pixels. An atlas starts with Latin-1 and is rebuilt with any new codepoint the moment one is
/// drawn; the least recently used atlases are dropped beyond a limit, since animated text passes through sizes.
/// </summary>
public sealed class FontAtlasCache : IDisposable
{
    private const int MaxAtlases = 48;
    private readonly Dictionary<(string Path, int Pixels), Atlas> _atlases = new();
    private long _clock;

    private sealed class Atlas
    {
        public Font Font;
        public readonly HashSet<int> Codepoints = new(Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)));
        public long LastUsed;
    }

    public int Count => _atlases.Count;

    public Font Get(FontFace face, int cellPixels, ReadOnlySpan<PositionedGlyph> glyphs)
    {
        var key = (face.FilePath, cellPixels);
        var fresh = !_atlases.TryGetValue(key, out var atlas);
        if (fresh)
        {
            atlas = new Atlas();
            _atlases[key] = atlas;
            EvictBeyondLimit();
        }
        var grew = false;
        foreach (var g in glyphs) grew |= atlas!.Codepoints.Add(g.Codepoint);
        if (fresh || grew) Load(atlas!, face.FilePath, cellPixels);
        atlas!.LastUsed = ++_clock;
        return atlas.Font;
    }

    private static void Load(Atlas atlas, string path, int cellPixels)
    {
        if (atlas.Font.Texture.Id != 0) Raylib.UnloadFont(atlas.Font);
        var codepoints = atlas.Codepoints.Order().ToArray();
        atlas.Font = Raylib.LoadFontEx(path, cellPixels, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
    }

    private void EvictBeyondLimit()
    {
        while (_atlases.Count > MaxAtlases)
        {
            var oldest = _atlases.MinBy(a => a.Value.LastUsed);
            if (oldest.Value.Font.Texture.Id != 0) Raylib.UnloadFont(oldest.Value.Font);
            _atlases.Remove(oldest.Key);
        }
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
            if (atlas.Font.Texture.Id != 0) Raylib.UnloadFont(atlas.Font);
        _atlases.Clear();
    }
}
