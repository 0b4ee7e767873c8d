/*
 * Looks up the GPU texture for an engine texture by its id. Get returns a loaded one, or calls
 * Load, which builds the picture from a built-in shape, PNG bytes or an asset file, and falls back
 * to a shared white pixel on failure. Get also notes which transient textures the frame used, and
 * EndFrame frees the others, so it must run once after each frame's drawing. Uploading and freeing
 * need Raylib's graphics context.
 */
using Jabbo.Engine;
using Raylib_cs;
using EngineTexture = Jabbo.Engine.Presentation.Texture;
using BuiltInTexture = Jabbo.Engine.Presentation.BuiltInTexture;

namespace Jabbo.Desktop.Rendering;

/// <summary>
/// GPU textures for engine textures, uploaded on first draw. Transient ones (video frames) are freed as soon as
/// a frame does not draw them; a file that cannot be read is logged once and drawn as a plain white picture.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly string _assetsRoot;
    private readonly Dictionary<long, Texture2D> _loaded = new();
    /// <summary>
    /// A subset of the ids in _loaded, which EndFrame relies on when it looks them up there.
    /// </summary>
    private readonly Dictionary<long, EngineTexture> _transient = new();
    private readonly HashSet<long> _usedThisFrame = new();
    /// <summary>
    /// Ids are not taken out again, so a file that appears later is not retried by this cache.
    /// </summary>
    private readonly HashSet<long> _failed = new();
    private Texture2D _white;

    public TextureCache(string assetsRoot) => _assetsRoot = assetsRoot;

    public Texture2D Get(EngineTexture texture)
    {
        // Noted before the lookup, so that a texture already loaded also counts as used and
        // survives EndFrame.
        if (texture.IsTransient) _usedThisFrame.Add(texture.Id);
        if (_loaded.TryGetValue(texture.Id, out var cached)) return cached;
        if (_failed.Contains(texture.Id)) return White();
        var loaded = Load(texture);
        if (loaded is not { } t)
        {
            _failed.Add(texture.Id);
            return White();
        }
        _loaded[texture.Id] = t;
        if (texture.IsTransient) _transient[texture.Id] = texture;
        return t;
    }

    /// <summary>Frees transient textures the finished frame did not draw.</summary>
    public void EndFrame()
    {
        // Goes through a copy of the keys, since the loop removes entries.
        foreach (var id in _transient.Keys.ToArray())
        {
            if (_usedThisFrame.Contains(id)) continue;
            Raylib.UnloadTexture(_loaded[id]);
            _loaded.Remove(id);
            _transient.Remove(id);
        }
        _usedThisFrame.Clear();
    }

    private Texture2D White()
    {
        // Id 0 means the pixel has not been uploaded yet; it is made on first need.
        if (_white.Id == 0)
        {
            var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
            _white = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        return _white;
    }

    private Texture2D? Load(EngineTexture texture)
    {
        // This stores the shared white texture under another id in _loaded, which is why Dispose
        // compares ids.
        if (texture.BuiltIn == BuiltInTexture.White) return White();
        Image image;
        if (texture.BuiltIn == BuiltInTexture.Circle)
            image = Raylib.GenImageGradientRadial(64, 64, 0.6f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        else if (texture.PngData is { } data)
            image = Raylib.LoadImageFromMemory(".png", data);
        else
        {
            var path = ResolvePath(texture.AssetPath!);
            if (path == null || !File.Exists(path))
            {
                Log.Warning($"texture '{texture.AssetPath}' not found under {_assetsRoot}");
                return null;
            }
            image = Raylib.LoadImage(path);
        }
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"texture '{texture.Name}' could not be decoded");
            return null;
        }
        var result = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Trilinear filtering blends between mipmap levels, so they are made first. Transient
        // textures skip that cost and use bilinear.
        if (!texture.IsTransient) Raylib.GenTextureMipmaps(ref result);
        Raylib.SetTextureFilter(result, texture.IsTransient ? TextureFilter.Bilinear : TextureFilter.Trilinear);
        Raylib.SetTextureWrap(result, TextureWrap.Clamp);
        return result;
    }

    /// <summary>The file of an asset path, refusing paths that climb out of the assets folder.</summary>
    private string? ResolvePath(string assetPath)
    {
        var root = Path.GetFullPath(_assetsRoot);
        var full = Path.GetFullPath(Path.Combine(root, assetPath));
        // The separator matters: with the root /game/assets, the path /game/assets-old/a.png would
        // pass a bare prefix test. GetFullPath has already resolved any ".." parts.
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    public void Dispose()
    {
        foreach (var t in _loaded.Values)
            if (t.Id != _white.Id) Raylib.UnloadTexture(t);
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _loaded.Clear();
        _transient.Clear();
    }
}
