namespace Jabbo.Platform.Companion;

/// <summary>
/// The per-user folder that all of the maker's games and its hub application share: the vendor id, the shared
/// credentials and values, and the register of installed games. Every file in it is private to the user (0600).
/// </summary>
public sealed class CompanionFolder(string path)
{
    public const string MakerFolderName = "quillon";

    public string Path { get; } = path;

    public string VendorIdFile => System.IO.Path.Combine(Path, "vendor-id");
    public string CredentialsFile => System.IO.Path.Combine(Path, "credentials.json");
    public string ValuesFile => System.IO.Path.Combine(Path, "shared-values.json");
    public string CredentialKeyFile => System.IO.Path.Combine(Path, "credential-key");
    public string InstalledGamesFile => System.IO.Path.Combine(Path, "installed-games.json");

    /// <summary>The maker's folder under the XDG data home ($XDG_DATA_HOME, else ~/.local/share).</summary>
    public static string Default()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !System.IO.Path.IsPathRooted(dataHome))
            dataHome = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(dataHome, MakerFolderName);
    }
}
