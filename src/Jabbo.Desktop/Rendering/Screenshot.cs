using Jabbo.Engine;
using Raylib_cs;

namespace Jabbo.Desktop.Rendering;

/// <summary>Writes what the window shows to a PNG at an exact path; call before the frame is presented.</summary>
public static class Screenshot
{
    public static bool Save(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            var image = Raylib.LoadImageFromScreen();
            var written = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!written) Log.Error($"the screenshot could not be written to {path}");
            else Log.Info($"screenshot written to {path}");
            return written;
        }
        catch (Exception e)
        {
            Log.Exception(e, "saving the screenshot");
            return false;
        }
    }
}
