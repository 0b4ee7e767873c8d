namespace Jabbo.Desktop;

/// <summary>Where the shipped assets are: beside the program, copied there by the build.</summary>
public static class DesktopPaths
{
    public static string AssetsRoot { get; } = Path.Combine(AppContext.BaseDirectory, "assets");
}
