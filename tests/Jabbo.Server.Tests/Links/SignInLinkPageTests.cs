/*
 * Follows mailed links to the action page and checks which button, if any, the page offers.
 * Helpers send a mail, take the link from it, fetch the page and pull out the button targets, so
 * each test compares plain lists of addresses. The cases cover sign-in links that are live, used
 * or expired, altered query values, and continue addresses that came by mail or straight from the
 * query. The page is requested by path and query alone, since the public host in the links is not
 * where the test server listens.
 */
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Jabbo.Server.Tests.Fixture;
using static Jabbo.Server.Tests.Fixture.ServerCalls;

namespace Jabbo.Server.Tests.Links;

/// <summary>The page a mailed sign-in link opens in a browser, which hands the link to the game by its jabbo: scheme.</summary>
public partial class SignInLinkPageTests
{
    const string Address = "https://accounts.example";

    /// <summary>
    /// Captures the href of anchors whose first attribute is the button class; a change to that
    /// markup would leave the lists empty and make the "offers nothing" checks pass for the wrong
    /// reason.
    /// </summary>
    [GeneratedRegex("<a class=\"button\"[^>]*href=\"([^\"]+)\"")] private static partial Regex Button();

    static async Task<string> PageAsync(ServerHarness server, string link)
    {
        using var page = await server.Client.GetAsync(new Uri(link).PathAndQuery);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        return await page.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Attribute values are HTML-encoded in the page, with "&amp;" as "&amp;amp;", so they are
    /// decoded before comparing.
    /// </summary>
    static string[] Buttons(string page) => Button().Matches(page).Select(m => WebUtility.HtmlDecode(m.Groups[1].Value)).ToArray();

    static async Task<string> MailLinkAsync(ServerHarness server, string email, string language)
    {
        var data = SendLinkData(email, language: language);
        // The language is put into the continue address as well, because the page is opened from
        // the link without the mail request's other fields.
        data["url"] = $"{Address}/auth/v1/action?lang={language}";
        Assert.Equal("ok", await server.ResponseAsync("sendLinkEmailClient", data));
        return LinkIn((await server.LastMailAsync(email)).Text);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task A_live_link_offers_to_open_it_in_the_game_and_a_used_or_expired_one_offers_nothing(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend, o => o with { PublicUrl = Address + "/" });
        var link = await MailLinkAsync(server, "lou@example.com", "fr");
        var oobCode = Query(link, "oobCode")!;

        // The page is fetched before the sign-in, and the sign-in still succeeds, so looking at
        // the page does not use up the code.
        var live = await PageAsync(server, link);
        var (signedIn, _) = await server.SendAsync("/auth/v1/signInWithEmailLink", new JsonObject { ["email"] = "lou@example.com", ["oobCode"] = oobCode });
        var used = await PageAsync(server, link);
        // Expiry needs a fresh link, as the first is already spent and would be refused for that
        // reason alone.
        var later = await MailLinkAsync(server, "lou@example.com", "fr");
        server.Clock.Advance(TimeSpan.FromMinutes(11));
        var expired = await PageAsync(server, later);

        // The game link carries just mode, code and key, with the code escaped again for its new
        // address.
        Assert.Equal([$"jabbo://signin?mode=signIn&oobCode={Uri.EscapeDataString(oobCode)}&apiKey={Query(link, "apiKey")}"], Buttons(live));
        Assert.Contains("Ouvrir dans le jeu", live);
        Assert.Contains("lang=\"fr\"", live);
        Assert.Equal(HttpStatusCode.OK, signedIn);
        Assert.Empty(Buttons(used));
        Assert.Contains("Ce lien est invalide", used);
        Assert.Empty(Buttons(expired));
    }

    /// <summary>
    /// The hostile value tries two ways out: a quote and tag to break the HTML attribute, and
    /// "&amp;mode=verifyEmail" to add a parameter to the game link.
    /// </summary>
    [Fact]
    public async Task What_the_address_carries_stays_inside_the_game_link()
    {
        await using var server = await ServerHarness.StartAsync("sqlite", o => o with { PublicUrl = Address + "/" });
        var link = await MailLinkAsync(server, "kit@example.com", "en");
        var hostile = "\"><script>alert(1)</script>&mode=verifyEmail";

        // The link's query becomes "apiKey=<hostile>&was=<real key>", so the oobCode stays valid
        // and the button is still offered.
        var page = await PageAsync(server, link.Replace("apiKey=", "apiKey=" + Uri.EscapeDataString(hostile) + "&was="));

        Assert.DoesNotContain("<script>alert", page);
        var button = Assert.Single(Buttons(page));
        // The whole text comes back as one value, which shows it was escaped for the address as
        // well as for the HTML.
        Assert.Equal(hostile, Query(button, "apiKey"));
        Assert.Equal("signIn", Query(button, "mode"));
    }

    // A continue address back to this page itself is the desktop game's; following it would show an empty page.
    [Theory]
    [InlineData(Address + "/auth/v1/action?lang=en", false)]
    [InlineData("http://localhost/auth/v1/action?lang=en", false)]
    [InlineData(Address + "/auth/v1/other", true)]
    [InlineData(ContinueUrl, true)]
    public async Task A_verified_address_continues_anywhere_but_back_to_this_page(string continueUrl, bool offered)
    {
        await using var server = await ServerHarness.StartAsync("sqlite", o => o with { PublicUrl = Address + "/" });
        // The account has to exist first, since the verification mail is for its address.
        await server.SendAsync("/auth/v1/signUp", new JsonObject { ["email"] = "ivy@example.com", ["password"] = HashPassword("ivy@example.com", "secret1") });
        Assert.Equal("ok", await server.ResponseAsync("sendVerificationEmailClient2", new JsonObject
        {
            ["email"] = "ivy@example.com", ["languageCode"] = "en", ["vendorId"] = "v", ["linkOption"] = continueUrl, ["gameName"] = "Jabbo",
        }));

        var page = await PageAsync(server, LinkIn((await server.LastMailAsync("ivy@example.com")).Text));

        Assert.Contains("Your e-mail address is verified.", page);
        // The address is verified in every case; only the button differs. The page's own path is
        // refused on either host, while another path on the same host is offered.
        Assert.Equal(offered ? [continueUrl] : [], Buttons(page));
    }
    // Anyone can put a continue address into the page's own query; only one the server would mail may be offered.
    [Theory]
    [InlineData("https://evil.example/phish", false)]
    [InlineData("https://jabbo.example@evil.example/phish", false)]
    [InlineData("https://jabbo.example.evil.example/phish", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("game-scheme://finish", false)]
    [InlineData(ContinueUrl, true)]
    [InlineData(Address + "/welcome", true)]
    [InlineData("http://127.0.0.1:5000/welcome", true)]
    public async Task A_continue_address_in_the_pages_query_is_offered_only_where_the_server_would_mail_it(string continueUrl, bool offered)
    {
        await using var server = await ServerHarness.StartAsync("sqlite", o => o with { PublicUrl = Address + "/" });

        var pages = new List<string>();
        // The code is made up and "nothing" is no real mode, so all three requests show the
        // invalid-link page, and the rule for the button has to hold there too.
        foreach (var mode in new[] { "verifyEmail", "resetPassword", "nothing" })
            pages.Add(await PageAsync(server, $"{Address}/auth/v1/action?mode={mode}&oobCode=made-up&lang=en&continueUrl={Uri.EscapeDataString(continueUrl)}"));

        Assert.All(pages, page => Assert.Contains("This link is invalid", page));
        Assert.All(pages, page => Assert.Equal(offered ? [continueUrl] : [], Buttons(page)));
    }
}
