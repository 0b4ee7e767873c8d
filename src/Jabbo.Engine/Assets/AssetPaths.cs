namespace Jabbo.Engine.Assets;

/// <summary>Turns a resource path named by content into a file path, refusing any that leaves the assets folder.</summary>
internal static class AssetPaths
{
    /// <summary>The full path of <paramref name="relativePath"/> under the root, or null when it lies outside or is no path.</summary>
    public static string? Inside(string assetsRoot, string relativePath)
    {
        if (relativePath.Contains('\0')) return null;
        var root = Path.GetFullPath(assetsRoot);
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
