using System.Net;

namespace Jabbo.Server.Auth;

/// <summary>
/// What a mailed sign-in link shows in a browser: a button that opens the game by its jabbo: scheme with the same
/// code, for the desktop where mail and game live on one machine; the code in the mail stays the other way in.
/// </summary>
static class SignInLinkPage
{
    /// <summary>The address the game's registered scheme handler takes a sign-in link on.</summary>
    public const string AppLinkBase = "jabbo://signin";

    /// <summary>The sign-in link in the game's own scheme, carrying what the game checks: mode, oobCode and apiKey.</summary>
    public static string AppLink(string oobCode, string? apiKey) =>
        ContinueUrl.WithQuery(AppLinkBase, ("mode", ActionCodes.SignIn), ("oobCode", oobCode), ("apiKey", apiKey));

    public static string Body(ActionPageTexts t, string oobCode, string? apiKey) => $"""
        <p>{E(t.OpenInGameLead)}</p>
        <p class="action"><a class="button" id="open-in-game" href="{E(AppLink(oobCode, apiKey))}">{E(t.OpenInGameButton)}</a></p>
        <p class="hint">{E(t.OpenInGameBody)}</p>
        """;

    static string E(string text) => WebUtility.HtmlEncode(text);
}
