using System.Reflection;
using System.Text.Json;
using Jabbo.Engine.Presentation;

namespace Jabbo.Engine.Assets;

/// <summary>
/// Every configuration asset of the game by name: loaded from the JSON files of a folder, where each name is one
/// shared instance and assets refer to each other by name. Resources that are not assets (sprites, clips) are
/// given as strings and turned into objects by registered resolvers.
/// </summary>
public sealed class AssetDatabase
{
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly byte[] Utf8ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, ConfigAsset> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _fileOf = new(StringComparer.Ordinal);
    private readonly List<ConfigAsset> _inOrder = new();
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<string, object>> _resolvers = new();
    private readonly Dictionary<(Type, string), object> _resolved = new();

    /// <param name="assetsRoot">Folder that file names and resource paths are relative to; the working folder by default.</param>
    public AssetDatabase(string? assetsRoot = null)
    {
        AssetsRoot = Path.GetFullPath(assetsRoot ?? Directory.GetCurrentDirectory());
        RegisterResolver(path => PngSpriteResolver.Resolve(AssetsRoot, path));
        RegisterResolver(path => Audio.AudioClipResolver.Resolve(AssetsRoot, path));
    }

    public string AssetsRoot { get; }
    public int Count => _inOrder.Count;

    /// <summary>Lets files name <typeparamref name="T"/> in "$type"; the class name unless another is given.</summary>
    public void RegisterType<T>(string? typeName = null) where T : class => RegisterType(typeof(T), typeName);

    public void RegisterType(Type type, string? typeName = null)
    {
        if (!type.IsClass) throw new ArgumentException($"{type.Name} is not a class", nameof(type));
        _types[typeName ?? type.Name] = type;
    }

    /// <summary>Registers every concrete configuration asset type of an assembly under its class name.</summary>
    public void RegisterTypes(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
            if (typeof(ConfigAsset).IsAssignableFrom(type) && !type.IsAbstract && type.IsClass) RegisterType(type);
    }

    /// <summary>Turns a string in a file into a <typeparamref name="T"/>; each distinct string is resolved once.</summary>
    public void RegisterResolver<T>(Func<string, T> resolver) where T : class
    {
        if (typeof(ConfigAsset).IsAssignableFrom(typeof(T)))
            throw new ArgumentException("assets are referred to by name and cannot have a resolver", nameof(resolver));
        _resolvers[typeof(T)] = resolver;
        _resolved.Keys.Where(k => k.Item1 == typeof(T)).ToList().ForEach(k => _resolved.Remove(k));
    }

    /// <summary>
    /// Loads every *.json under <paramref name="folder"/> (relative to <see cref="AssetsRoot"/> unless rooted). Either
    /// every asset of the folder is added or, on the first problem, none is and <see cref="AssetLoadException"/> says why.
    /// </summary>
    public void LoadFolder(string folder)
    {
        var full = Path.GetFullPath(Path.Combine(AssetsRoot, folder));
        if (!Directory.Exists(full)) throw new AssetLoadException(RelativeName(full), null, null, null, "no such folder");
        var files = Directory.EnumerateFiles(full, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal);
        LoadFiles(files.ToArray());
    }

    /// <summary>Loads the given JSON files as one batch, with the same all-or-nothing rule as <see cref="LoadFolder"/>.</summary>
    public void LoadFiles(IReadOnlyList<string> paths)
    {
        var documents = new List<JsonDocument>();
        try
        {
            var staged = new Dictionary<string, (ConfigAsset Asset, string File, JsonElement Json)>(StringComparer.Ordinal);
            foreach (var path in paths)
            {
                var file = RelativeName(Path.GetFullPath(path));
                var document = Parse(path, file);
                documents.Add(document);
                foreach (var element in AssetElements(document.RootElement, file))
                    Stage(staged, element, file);
            }
            var reader = new AssetReader(this, name => staged.TryGetValue(name, out var s) ? s.Asset : _byName.GetValueOrDefault(name));
            foreach (var (asset, file, json) in staged.Values) Fill(reader, asset, file, json);
            foreach (var (name, (asset, file, _)) in staged)
            {
                _byName.Add(name, asset);
                _fileOf.Add(name, file);
                _inOrder.Add(asset);
            }
        }
        finally
        {
            foreach (var document in documents) document.Dispose();
        }
    }

    /// <summary>Adds an asset built in code, under its name.</summary>
    public void Add(ConfigAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (string.IsNullOrEmpty(asset.name)) throw new ArgumentException("an asset needs a name", nameof(asset));
        if (!_byName.TryAdd(asset.name, asset)) throw new ArgumentException($"an asset named '{asset.name}' exists already", nameof(asset));
        _fileOf[asset.name] = "(code)";
        _inOrder.Add(asset);
    }

    /// <summary>The asset the game needs by this name; when the content lacks it the content is bad, like a broken file.</summary>
    public T Get<T>(string name) where T : class =>
        TryGet<T>(name, out var asset)
            ? asset
            : throw new AssetLoadException(_fileOf.GetValueOrDefault(name) ?? "configuration", name, typeof(T).Name, null,
                _byName.TryGetValue(name, out var other)
                    ? $"is a {other.GetType().Name}, not a {typeof(T).Name}"
                    : "is in none of the configuration files (is a file missing?)");

    public bool TryGet<T>(string name, out T asset) where T : class
    {
        if (_byName.TryGetValue(name, out var found) && found is T typed)
        {
            asset = typed;
            return true;
        }
        asset = null!;
        return false;
    }

    /// <summary>Every asset that is a <typeparamref name="T"/>, in load order.</summary>
    public IEnumerable<T> All<T>() where T : class => _inOrder.OfType<T>();

    internal Type? FindType(string typeName) => _types.GetValueOrDefault(typeName);

    internal bool TryGetResolver(Type type, out Func<string, object> resolver) => _resolvers.TryGetValue(type, out resolver!);

    internal object ResolveCached(Type type, string key, Func<string, object> resolver)
    {
        if (!_resolved.TryGetValue((type, key), out var value))
            _resolved[(type, key)] = value = resolver(key) ?? throw new InvalidDataException("the resolver gave nothing");
        return value;
    }

    private JsonDocument Parse(string path, string file)
    {
        try
        {
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(path);
            // Editors on some systems start UTF-8 files with a byte-order mark; it is not part of the JSON.
            if (bytes.Span.StartsWith(Utf8ByteOrderMark)) bytes = bytes[Utf8ByteOrderMark.Length..];
            if (!System.Text.Unicode.Utf8.IsValid(bytes.Span))
                throw new AssetLoadException(file, null, null, null, "is not valid UTF-8 text (saved in another encoding?)");
            return JsonDocument.Parse(bytes, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new AssetLoadException(file, null, null, null, $"invalid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new AssetLoadException(file, null, null, null, $"cannot read: {e.Message}", e);
        }
    }

    private static IEnumerable<JsonElement> AssetElements(JsonElement root, string file)
    {
        if (root.ValueKind == JsonValueKind.Object) return [root];
        if (root.ValueKind == JsonValueKind.Array) return root.EnumerateArray().ToArray();
        throw new AssetLoadException(file, null, null, null, "expected an asset object or an array of them");
    }

    private void Stage(Dictionary<string, (ConfigAsset, string, JsonElement)> staged, JsonElement json, string file)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new AssetLoadException(file, null, null, null, "expected an asset object");
        var name = json.TryGetProperty(nameof(ConfigAsset.name), out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        if (string.IsNullOrEmpty(name)) throw new AssetLoadException(file, null, null, "name", "every asset needs a non-empty string name");
        if (!json.TryGetProperty(AssetReader.TypeKey, out var t) || t.ValueKind != JsonValueKind.String)
            throw new AssetLoadException(file, name, null, AssetReader.TypeKey, "every asset needs its type as a string");
        var typeName = t.GetString()!;
        var type = FindType(typeName);
        if (type == null || !typeof(ConfigAsset).IsAssignableFrom(type))
            throw new AssetLoadException(file, name, typeName, AssetReader.TypeKey, $"unknown asset type '{typeName}'");
        var otherFile = staged.TryGetValue(name, out var other) ? other.Item2 : _fileOf.GetValueOrDefault(name);
        if (otherFile != null) throw new AssetLoadException(file, name, typeName, null, $"duplicate name, also defined in {otherFile}");
        var asset = (ConfigAsset)Activator.CreateInstance(type, nonPublic: true)!;
        staged.Add(name, (asset, file, json));
    }

    private static void Fill(AssetReader reader, ConfigAsset asset, string file, JsonElement json)
    {
        try
        {
            reader.Populate(asset, json, "");
        }
        catch (AssetFieldException e)
        {
            throw new AssetLoadException(file, asset.name, asset.GetType().Name, e.FieldPath, e.Message, e.InnerException);
        }
    }

    private string RelativeName(string fullPath)
    {
        var relative = Path.GetRelativePath(AssetsRoot, fullPath);
        return (relative.StartsWith("..", StringComparison.Ordinal) ? fullPath : relative).Replace('\\', '/');
    }
}
