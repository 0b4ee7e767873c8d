/*
 * Opens the sample promotion page from a running server in a real Chromium, clicks its two buttons
 * and checks the messages that it sends to its host, in order.
 */
using Jabbo.Server.Tests.Browser;
using Jabbo.Server.Tests.Fixture;

namespace Jabbo.Server.Tests.Content;

public sealed class PromotionPageBrowserTests
{
    [Fact]
    public async Task The_sample_promotion_page_tells_its_host_open_then_close()
    {
        await using var server = await ServerHarness.StartAsync("loopback");
        await using var chromium = await SystemChromium.LaunchAsync();
        var page = await chromium.Browser.NewPageAsync();
        // Stands in for the game's web view: its message channel records what the page sends.
        await page.AddInitScriptAsync("window.external = { sendMessage: function (m) { (window.sent = window.sent || []).push(m); } };");

        await page.GotoAsync(new Uri(server.Client.BaseAddress!, "/content/promo/tower.html?param=1800000000").ToString());
        await page.ClickAsync("#open");
        await page.ClickAsync("#close");

        Assert.Equal(["open", "close"], await page.EvaluateAsync<string[]>("() => window.sent"));
        // naturalWidth stays 0 until an image has loaded and decoded, so this shows that the
        // picture was really served.
        Assert.True(await page.EvaluateAsync<bool>("() => document.querySelector('img').naturalWidth > 0"));
    }
}
