namespace Jabbo.Scenes;

/// <summary>Where the shipped assets are: beside the program, copied there by the desktop build.</summary>
public static class ShippedAssets
{
    public static string Root { get; } = Path.Combine(AppContext.BaseDirectory, "assets");
}
