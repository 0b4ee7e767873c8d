using System.IO.Compression;
using System.Text.Json;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Presentation;

namespace Jabbo.Engine.UI.Bundles;

/// <summary>A bundle that cannot be read, with what is wrong with it.</summary>
public sealed class UiBundleException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Reads one template's JSON into a tree of UI objects, with the bundle's images at hand.</summary>
public delegate UiTemplateNode UiTemplateReader(JsonElement json, Func<string, Sprite> image);

/// <summary>
/// A packaged piece of UI: named templates (trees of UI objects, see <see cref="UiTemplateNode"/>) and the PNG
/// images they name, in a folder or in a zip archive of the same. The templates are either all in "bundle.json"
/// ({"templates": {name: tree}}), or one file each, "NAME.json", read by the caller's reader when it brings one.
/// Everything is read at load, off the main thread if wanted; only <see cref="UiTemplate.Instantiate"/> touches the
/// scene. An archive's entries are read in memory, never extracted, so no entry name can reach outside it.
/// </summary>
public sealed class UiBundle
{
    public const string ManifestName = "bundle.json";
    private const long MaxImageBytes = 16 << 20;

    private readonly Dictionary<string, UiTemplate> _templates;

    private UiBundle(string name, Dictionary<string, UiTemplate> templates) => (Name, _templates) = (name, templates);

    public string Name { get; }
    public IEnumerable<string> TemplateNames => _templates.Keys;

    public UiTemplate? GetTemplate(string name) => _templates.GetValueOrDefault(name);

    /// <summary>Reads a bundle folder or archive; a missing path, a bad template or a missing image throws <see cref="UiBundleException"/>.</summary>
    public static UiBundle Load(string path, UiTemplateReader? reader = null)
    {
        reader ??= UiTemplateNode.Parse;
        if (Directory.Exists(path))
        {
            var files = Directory.GetFiles(path, "*.json").Select(Path.GetFileName).ToArray();
            return Read(Path.GetFileName(Path.TrimEndingDirectorySeparator(path)), files!, name => ReadFolderFile(path, name), reader);
        }
        if (!File.Exists(path)) throw new UiBundleException($"no bundle at '{path}'");
        try
        {
            using var archive = ZipFile.OpenRead(path);
            var files = archive.Entries.Where(e => e.FullName.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && !e.FullName.Contains('/')).Select(e => e.FullName).ToArray();
            return Read(Path.GetFileName(path), files, name => ReadEntry(archive, name), reader);
        }
        catch (InvalidDataException e) { throw new UiBundleException($"'{path}' is not a bundle archive: {e.Message}", e); }
        catch (IOException e) { throw new UiBundleException($"cannot read '{path}': {e.Message}", e); }
    }

    public static Task<UiBundle> LoadAsync(string path, UiTemplateReader? reader = null) => Task.Run(() => Load(path, reader));

    private static UiBundle Read(string bundleName, string[] jsonFiles, Func<string, byte[]?> readFile, UiTemplateReader reader)
    {
        var images = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        Sprite Image(string file)
        {
            if (images.TryGetValue(file, out var sprite)) return sprite;
            var bytes = readFile(file) ?? throw new UiBundleException($"bundle '{bundleName}' has no image '{file}'");
            var name = bundleName + "/" + file;
            var (width, height) = PngSpriteResolver.ReadSize(bytes, name);
            return images[file] = new Sprite(name, width, height) { Texture = Texture.FromPng(bytes, name) };
        }
        var templates = new Dictionary<string, UiTemplate>(StringComparer.Ordinal);
        var file = "";
        try
        {
            if (jsonFiles.Contains(ManifestName))
            {
                file = ManifestName;
                using var document = Parse(readFile(ManifestName)!);
                foreach (var entry in document.RootElement.GetProperty("templates").EnumerateObject())
                    templates[entry.Name] = new UiTemplate(entry.Name, UiTemplateNode.Parse(entry.Value, Image));
            }
            else
            {
                foreach (var name in jsonFiles)
                {
                    file = name;
                    using var document = Parse(readFile(name) ?? throw new UiBundleException($"bundle '{bundleName}' cannot read '{name}'"));
                    var template = Path.GetFileNameWithoutExtension(name);
                    templates[template] = new UiTemplate(template, reader(document.RootElement, Image));
                }
            }
            if (templates.Count == 0) throw new UiBundleException($"bundle '{bundleName}' holds no template");
            return new UiBundle(bundleName, templates);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or InvalidDataException or ArgumentException)
        {
            throw new UiBundleException($"bundle '{bundleName}': {file} is not valid: {e.Message}", e);
        }
    }

    private static JsonDocument Parse(byte[] json) =>
        JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });

    private static byte[]? ReadFolderFile(string folder, string name)
    {
        var full = AssetPaths.Inside(folder, name);
        return full != null && File.Exists(full) && new FileInfo(full).Length <= MaxImageBytes ? File.ReadAllBytes(full) : null;
    }

    private static byte[]? ReadEntry(ZipArchive archive, string name)
    {
        var entry = archive.GetEntry(name);
        if (entry == null || entry.Length > MaxImageBytes) return null;
        using var stream = entry.Open();
        using var copy = new MemoryStream((int)entry.Length);
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}

/// <summary>A named tree of UI objects in a bundle.</summary>
public sealed class UiTemplate(string name, UiTemplateNode root)
{
    public string Name { get; } = name;
    public UiTemplateNode Root { get; } = root;

    /// <summary>Builds the tree as a new object under <paramref name="parent"/>; inactive when asked, else as the template says.</summary>
    public GameObject Instantiate(Transform? parent, bool active = true) => Root.Build(parent, active);
}
