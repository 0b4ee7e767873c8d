namespace Jabbo.Platform;

/// <summary>The server's help, privacy and agreement pages, in the player's language.</summary>
public static class ServerPages
{
    public const string Help = "help";
    public const string Privacy = "privacy";
    public const string Agreement = "agreement";

    /// <summary>The address of one page on the server at <paramref name="server"/>, asked in <paramref name="language"/> ("en", "fr"…).</summary>
    public static string Address(Uri server, string page, string language) =>
        new Uri(server, $"/pages/{page}?lang={Uri.EscapeDataString(language)}").AbsoluteUri;
}
