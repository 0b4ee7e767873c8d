namespace Jabbo.Engine.Audio;

/// <summary>Makes a clip from a WAV or OGG path relative to the assets folder, reading only its header now.</summary>
public static class AudioClipResolver
{
    public static AudioClip Resolve(string assetsRoot, string relativePath)
    {
        var root = Path.GetFullPath(assetsRoot);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"'{relativePath}' lies outside the assets folder");
        if (!File.Exists(full)) throw new FileNotFoundException($"no sound at '{relativePath}'");
        return AudioClip.FromFile(full);
    }
}
