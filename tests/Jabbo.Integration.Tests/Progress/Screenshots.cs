using System.Numerics;
using Jabbo.Engine.Presentation;
using Jabbo.Integration.Tests.Desktop;

namespace Jabbo.Integration.Tests.Progress;

/// <summary>Window shots of the fight: a copy kept in the temp folder's "jabbo-arc-shots" for a look, and pixels counted by colour.</summary>
internal static class Screenshots
{
    public static readonly string Folder = Path.Combine(Path.GetTempPath(), "jabbo-arc-shots");

    /// <summary>Copies a shot for a look. Runs side by side (other checkouts too) share the folder, so the copy is swapped in whole.</summary>
    public static void Keep(string path, string name)
    {
        Directory.CreateDirectory(Folder);
        var copy = Path.Combine(Folder, $"{name}.{Guid.NewGuid():N}.part");
        File.Copy(path, copy);
        File.Move(copy, Path.Combine(Folder, name + ".png"), overwrite: true);
    }

    /// <summary>Pixels of a canvas area (canvas units) that match, in a shot of the whole window.</summary>
    public static int Count(PngImage image, RectF area, Func<(byte R, byte G, byte B), bool> match)
    {
        var view = CanvasViewport.Fit(image.Width, image.Height);
        var a = view.ToWindow(area.Position);
        var b = view.ToWindow(new Vector2(area.Right, area.Bottom));
        var n = 0;
        for (var y = Math.Max(0, (int)a.Y); y < Math.Min(image.Height, (int)b.Y); y++)
        for (var x = Math.Max(0, (int)a.X); x < Math.Min(image.Width, (int)b.X); x++)
            if (match(image[x, y])) n++;
        return n;
    }

    public static bool IsGold((byte R, byte G, byte B) p) => p.R > 220 && p.G > 170 && p.B < 110;
}
