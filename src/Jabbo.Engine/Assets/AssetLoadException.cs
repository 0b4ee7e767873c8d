namespace Jabbo.Engine.Assets;

/// <summary>A configuration file that cannot be loaded; the message names the file, the asset and the field.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string file, string? asset, string? assetType, string? field, string problem, Exception? inner = null)
        : base(Compose(file, asset, assetType, field, problem), inner)
    {
        File = file;
        Asset = asset;
        AssetType = assetType;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file, relative to the assets folder.</summary>
    public string File { get; }
    public string? Asset { get; }
    public string? AssetType { get; }
    /// <summary>The field path inside the asset, e.g. "m_elements[2].m_weight".</summary>
    public string? Field { get; }
    public string Problem { get; }

    private static string Compose(string file, string? asset, string? assetType, string? field, string problem)
    {
        var text = file + ": ";
        if (asset != null) text += assetType != null ? $"asset '{asset}' ({assetType}): " : $"asset '{asset}': ";
        if (!string.IsNullOrEmpty(field)) text += $"field '{field}': ";
        return text + problem;
    }
}

/// <summary>A problem inside one asset's JSON, raised while reading and given its file and asset by the loader.</summary>
internal sealed class AssetFieldException(string field, string problem, Exception? inner = null) : Exception(problem, inner)
{
    public string FieldPath { get; } = field;
}
