namespace Jabbo.Engine.Text;

/// <summary>
/// Font faces by family and style. A missing style falls back to the nearest one the family has (bold italic →
/// bold → italic → regular); an unknown family to the default family. Immutable once loaded, so one library
/// can serve every thread.
/// </summary>
public sealed class FontLibrary
{
    private static readonly Lazy<FontLibrary> s_default = new(LoadDefault);

    private const int HeavyWeight = 600;

    private readonly List<FontFace> _faces = new();

    /// <summary>The fonts shipped with the program (assets/fonts beside it, or in the source tree for tests and tools).</summary>
    public static FontLibrary Default => s_default.Value;

    public IReadOnlyList<FontFace> Faces => _faces;
    /// <summary>The family used when settings name none or one the library lacks: the first regular face added.</summary>
    public string? DefaultFamily { get; private set; }

    /// <summary>Loads every .ttf/.otf file in the folder; an unreadable file is logged and skipped.</summary>
    public static FontLibrary LoadFolder(string folder)
    {
        var library = new FontLibrary();
        if (!Directory.Exists(folder))
        {
            Log.Warning($"Font folder '{folder}' does not exist; text will not be laid out");
            return library;
        }
        var files = Directory.GetFiles(folder).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)
            || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                library.Add(TrueTypeReader.ReadFile(file));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or IndexOutOfRangeException or UnauthorizedAccessException)
            {
                Log.Warning($"Font '{file}' could not be read and is skipped: {e.Message}");
            }
        }
        return library;
    }

    public void Add(FontFace face)
    {
        _faces.Add(face);
        if (face.Style == FontStyle.Regular && (DefaultFamily == null || Find(DefaultFamily, FontStyle.Regular) == null))
            DefaultFamily = face.Family;
        DefaultFamily ??= face.Family;
    }

    /// <summary>The face for the family and style, falling back as the class describes; null only for an empty library.</summary>
    public FontFace? Get(string? family, FontStyle style)
    {
        if (family == null || !HasFamily(family)) family = DefaultFamily;
        if (family == null) return null;
        return Find(family, style) ?? Find(family, style & FontStyle.Bold) ?? Find(family, style & FontStyle.Italic)
            ?? Find(family, FontStyle.Regular) ?? Find(family, null);
    }

    /// <summary>Another face that has a glyph for the codepoint: the same family first, then the nearest style.</summary>
    public FontFace? FindFallback(int codepoint, FontFace primary)
    {
        FontFace? best = null;
        var bestRank = int.MaxValue;
        foreach (var face in _faces)
        {
            if (face == primary || !face.HasGlyph(codepoint)) continue;
            var rank = (face.Family == primary.Family ? 0 : 4) + StyleDistance(face.Style, LooksLike(primary));
            if (rank < bestRank) (best, bestRank) = (face, rank);
        }
        return best;
    }

    /// <summary>A heavy face not marked bold (a black display weight) is matched by a bold fallback.</summary>
    private static FontStyle LooksLike(FontFace face) => face.Info.Weight >= HeavyWeight ? face.Style | FontStyle.Bold : face.Style;

    private static int StyleDistance(FontStyle a, FontStyle b) =>
        ((a ^ b) & FontStyle.Bold) != 0 ? ((a ^ b) & FontStyle.Italic) != 0 ? 3 : 2 : ((a ^ b) & FontStyle.Italic) != 0 ? 1 : 0;

    private bool HasFamily(string family) => Find(family, null) != null;

    /// <summary>The first face of the family with the style, or with any style when <paramref name="style"/> is null.</summary>
    private FontFace? Find(string family, FontStyle? style)
    {
        foreach (var face in _faces)
            if ((style == null || face.Style == style) && string.Equals(face.Family, family, StringComparison.OrdinalIgnoreCase))
                return face;
        return null;
    }

    private static FontLibrary LoadDefault()
    {
        if (FindDefaultFolder() is { } folder) return LoadFolder(folder);
        Log.Warning("No assets/fonts folder beside the program; text will not be laid out");
        return new FontLibrary();
    }

    private static string? FindDefaultFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var source = Path.Combine(dir.FullName, "src", "Jabbo.Desktop", "assets", "fonts");
            if (Directory.Exists(source)) return source;
        }
        return null;
    }
}
