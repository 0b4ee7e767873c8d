/*
 * Supplies the identity that Application falls back on when no ApplicationInfo service is set,
 * worked out once from assembly metadata and the operating system.
 */
using System.Reflection;

namespace Jabbo.Engine;

/// <summary>What the application says about itself; hosts may replace it as a service.</summary>
public sealed record ApplicationInfo(string Version, string Identifier, RuntimePlatform Platform, string DeviceModel)
{
    public static ApplicationInfo Default { get; } = new(EntryVersion(), "com.jabbo.game", CurrentPlatform(), "Desktop");

    private static string EntryVersion()
    {
        // GetEntryAssembly can return null, for instance under a native host.
        var assembly = Assembly.GetEntryAssembly() ?? typeof(ApplicationInfo).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var version = informational ?? assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        // Drops build metadata: "1.4.2+abc" becomes "1.4.2".
        var plus = version.IndexOf('+');
        return plus >= 0 ? version[..plus] : version;
    }

    /// <summary>
    /// Any system other than Windows or macOS reports as Linux, so a mobile host must set its own
    /// ApplicationInfo for IsMobilePlatform to be true.
    /// </summary>
    private static RuntimePlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
