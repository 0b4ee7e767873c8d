using Jabbo.Engine.Assets;

namespace Jabbo.Engine.Audio;

/// <summary>Makes a clip from a WAV or OGG path relative to the assets folder, reading only its header now.</summary>
public static class AudioClipResolver
{
    public static AudioClip Resolve(string assetsRoot, string relativePath)
    {
        var full = AssetPaths.Inside(assetsRoot, relativePath)
                   ?? throw new InvalidDataException($"'{relativePath}' lies outside the assets folder");
        if (!File.Exists(full)) throw new FileNotFoundException($"no sound at '{relativePath}'");
        return AudioClip.FromFile(full);
    }
}
