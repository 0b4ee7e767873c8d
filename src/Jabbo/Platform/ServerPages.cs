namespace Jabbo.Platform;

/// <summary>The server's help, privacy and agreement pages and its page for mailed links, in the player's language.</summary>
public static class ServerPages
{
    public const string Help = "help";
    public const string Privacy = "privacy";
    public const string Agreement = "agreement";

    /// <summary>The address of one page on the server at <paramref name="server"/>, asked in <paramref name="language"/> ("en", "fr"…).</summary>
    public static string Address(Uri server, string page, string language) =>
        new Uri(server, $"/pages/{page}?lang={Uri.EscapeDataString(language)}").AbsoluteUri;

    /// <summary>The server's page for mailed links: a sign-in link opened in a browser offers to open the game from it.</summary>
    public static string ActionPage(Uri server, string language) =>
        new Uri(server, $"/auth/v1/action?lang={Uri.EscapeDataString(language)}").AbsoluteUri;
}
