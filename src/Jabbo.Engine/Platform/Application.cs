namespace Jabbo.Engine;

/// <summary>The running application: its identity, its data folder, the system browser and quitting.</summary>
public static class Application
{
    private static readonly string[] OpenableSchemes = ["http", "https", "mailto"];

    private static ApplicationInfo Info => GameHost.Current.GetService<ApplicationInfo>() ?? ApplicationInfo.Default;

    public static string Version => Info.Version;
    public static string Identifier => Info.Identifier;
    public static RuntimePlatform Platform => Info.Platform;
    public static string DeviceModel => Info.DeviceModel;
    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The player's profile folder, where everything the game keeps on disk lives.</summary>
    public static string PersistentDataPath => GameHost.Current.DataDirectory;

    /// <summary>Opens a web or mail address in the system browser; anything else is refused and logged.</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !OpenableSchemes.Contains(uri.Scheme))
        {
            Log.Warning($"OpenURL refused a malformed or non-web address: {url}");
            return;
        }
        var opener = GameHost.Current.GetService<IUrlOpener>();
        if (opener == null)
        {
            Log.Info($"OpenURL (no browser on this host): {uri.AbsoluteUri}");
            return;
        }
        try { opener.Open(uri); }
        catch (Exception e) { Log.Exception(e, $"opening {uri.AbsoluteUri}"); }
    }

    public static void Quit() => GameHost.Current.Quit();
}
