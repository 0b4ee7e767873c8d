/*
 * Signs a player in with the link from a mail that the server has put in its outbox. One test
 * requests the mail over HTTP and hands the link to the running game by a later start; the other
 * lets a game request it, follows the link to the server's page and opens the game link found
 * there through the desktop entry. In both, the data folder must already hold the address that
 * asked for the mail when the game that receives the link starts. The proof is the signed-in line
 * in that game's output.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.RegularExpressions;
using System.Web;
using Jabbo.Account.Core;
using Jabbo.Integration.Tests.Account;
using Jabbo.Integration.Tests.Desktop;

namespace Jabbo.Integration.Tests.Links;

/// <summary>The sign-up by the mailed link: the link from the server's outbox, handed to the running game by a later start.</summary>
public sealed partial class SignUpByLinkTests : IAsyncLifetime
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private const string Email = "linked@example.fr";
    private readonly string _folder = Directory.CreateTempSubdirectory("jabbo-linked-").FullName;
    private LiveServer _server = null!;

    public async Task InitializeAsync() => _server = await LiveServer.StartAsync(Path.Combine(_folder, "server"));

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task The_mailed_link_handed_to_the_running_game_signs_the_player_in()
    {
        // The player asked for the link on this profile earlier: the address waits for it.
        var data = Path.Combine(_folder, "data");
        // Written and disposed before the game starts, so the address is stored and the settings
        // are closed when the game opens the same folder.
        var settings = Jabbo.Engine.Settings.SqliteStoredSettings.Open(data);
        settings.SetString(quillonPlusSystem.k_email_link_key, Email);
        (settings as IDisposable)?.Dispose();
        using var http = new HttpClient { BaseAddress = _server.Address };
        var sent = await http.PostAsJsonAsync("/functions/sendLinkEmailClient", new
        {
            data = new { email = Email, languageCode = "en", vendorId = "v", url = "https://jabbo.example/signin", gameName = "Jabbo", checkEmail = false },
        });
        Assert.True(sent.IsSuccessStatusCode, await sent.Content.ReadAsStringAsync());
        // The link is taken from the mail, not from the response, as a player would get it.
        var (_, link) = await _server.LatestMailAsync(Email);
        Assert.Contains("mode=signIn", link);

        var environment = new Dictionary<string, string>
        {
            ["JABBO_API_KEY"] = LiveServer.ApiKey, ["XDG_DATA_HOME"] = Path.Combine(_folder, "xdg"),
        };
        using var game = new RunningGame(environment, "--server", _server.Address.ToString(), "--data-dir", data);
        Assert.True(game.WaitFor("this game plays on the data folder", Wait), game.Output);
        var (handed, output) = DesktopProcess.Run(["--headless", "--data-dir", data, "--deep-link", link], window: false, Wait);

        Assert.True(handed == 0, output);
        // processed=False is no failure for a sign-in link: the next wait shows that the sign-in
        // follows all the same.
        Assert.True(game.WaitFor("Propagating DeepLink: {processed=False; url=" + link + "}", Wait), game.Output);
        Assert.True(game.WaitFor("AuthStateChanged Signed in", Wait), game.Output);
        Assert.Equal(0, game.Signal("TERM", Wait));
    }

    /// <summary>
    /// Captures the address up to the closing quote. The attributes must stand in exactly this
    /// order, so a change to the page's button has to be made here too.
    /// </summary>
    [GeneratedRegex("<a class=\"button\" id=\"open-in-game\" href=\"([^\"]+)\">")] private static partial Regex OpenInGame();

    [Fact]
    public async Task The_mailed_link_opens_the_servers_page_whose_game_link_opened_by_the_desktop_signs_the_player_in()
    {
        // The game asks for the mail itself, so the link is the one its own continue address makes.
        var data = Path.Combine(_folder, "asking", "data");
        // This game is disposed at the end of the block, before RunningGame starts on the data
        // folder beneath "asking", so the two do not use it at the same time.
        using (var asking = new LiveGame(_server.Address, Path.Combine(_folder, "asking")))
        {
            var account = asking.PlayConnected();
            // The link address is filled in some time after connecting. Asking for the mail sooner
            // would not test the address that the server gives.
            Assert.True(asking.Until(() => account.actionLink.StartsWith(_server.Address + "auth/v1/action?lang=", StringComparison.Ordinal)), account.actionLink);
            asking.Await(account.SendEmailLinkClient(Email, false));
            Assert.Equal(Jabbo.Platform.AuthError.None, account.GetLastErrorCode());
        }
        var (_, link) = await _server.LatestMailAsync(Email);
        Assert.StartsWith(_server.Address + "auth/v1/action?lang=", link);
        using var browser = new HttpClient();
        // Fetching the page must not use up the code, because the same code signs the player in
        // further down.
        var page = await browser.GetStringAsync(link);
        // In the HTML the address has its & signs escaped, so it is decoded before use. If the
        // button is missing, the group is empty and the comparison below fails.
        var href = WebUtility.HtmlDecode(OpenInGame().Match(page).Groups[1].Value);
        // ParseQueryString decodes the code and the expected link encodes it again: a code a/b
        // would be read as a/b and expected as a%2Fb.
        var oobCode = HttpUtility.ParseQueryString(new Uri(link).Query)["oobCode"]!;
        Assert.Equal($"jabbo://signin?mode=signIn&oobCode={Uri.EscapeDataString(oobCode)}&apiKey={LiveServer.ApiKey}", href);

        // The entry's program gets the same data folder as the game below, which is how the opened
        // link finds its way to it.
        var entry = DesktopEntry.Install(_folder, data);
        var environment = new Dictionary<string, string>
        {
            ["JABBO_API_KEY"] = LiveServer.ApiKey, ["XDG_DATA_HOME"] = Path.Combine(_folder, "xdg"),
        };
        using var game = new RunningGame(environment, "--server", _server.Address.ToString(), "--data-dir", data);
        Assert.True(game.WaitFor("this game plays on the data folder", Wait), game.Output);
        var (opened, output) = entry.Open(href);

        // Exit code 0 only says that the link was opened; that it reached the game is shown by the
        // game's own output.
        Assert.True(opened == 0, output);
        Assert.True(game.WaitFor("Propagating DeepLink: {processed=False; url=" + href + "}", Wait), game.Output);
        Assert.True(game.WaitFor("AuthStateChanged Signed in", Wait), game.Output);
        // Only the game ends here. The server stays up for the last request, made after the
        // sign-in has used the code.
        Assert.Equal(0, game.Signal("TERM", Wait));
        // The page of a used link offers nothing to open.
        Assert.DoesNotMatch(OpenInGame(), await browser.GetStringAsync(link));
    }
}
