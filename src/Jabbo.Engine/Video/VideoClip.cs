using System.Text.Json;
using Jabbo.Engine.Assets;

namespace Jabbo.Engine.Video;

/// <summary>
/// A video as a folder of numbered PNG frames (sorted by name) and a "clip.json" with its frame rate and size:
/// {"fps": 24, "width": 540, "height": 960}. Paths are relative to the assets folder.
/// </summary>
public sealed class VideoClip
{
    private VideoClip(string folder, IReadOnlyList<string> frames, float frameRate, int width, int height)
    {
        Folder = folder;
        Frames = frames;
        FrameRate = frameRate;
        Width = width;
        Height = height;
    }

    public string Folder { get; }
    public IReadOnlyList<string> Frames { get; }
    public float FrameRate { get; }
    public int Width { get; }
    public int Height { get; }
    public float Length => Frames.Count / FrameRate;
    public string Name => Path.GetFileName(Folder.TrimEnd('/'));

    /// <summary>Reads the clip folder; the error says what is wrong when it cannot be used.</summary>
    public static (VideoClip? Clip, string? Error) Load(string assetsRoot, string folder)
    {
        try
        {
            var root = Path.GetFullPath(assetsRoot);
            var full = AssetPaths.Inside(root, folder);
            if (full == null) return (null, $"clip '{folder}' lies outside the assets folder");
            if (!Directory.Exists(full)) return (null, $"no clip folder '{folder}'");
            var frames = Directory.GetFiles(full, "*.png").Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
                .Order(StringComparer.Ordinal).ToList();
            if (frames.Count == 0) return (null, $"clip '{folder}' has no frames");
            var info = Path.Combine(full, "clip.json");
            if (!File.Exists(info)) return (null, $"clip '{folder}' has no clip.json");
            using var json = JsonDocument.Parse(File.ReadAllText(info));
            var fps = json.RootElement.GetProperty("fps").GetSingle();
            var width = json.RootElement.GetProperty("width").GetInt32();
            var height = json.RootElement.GetProperty("height").GetInt32();
            if (fps <= 0 || width <= 0 || height <= 0) return (null, $"clip '{folder}' has a bad frame rate or size");
            return (new VideoClip(folder, frames, fps, width, height), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return (null, $"clip '{folder}' cannot be read: {e.Message}");
        }
    }
}
