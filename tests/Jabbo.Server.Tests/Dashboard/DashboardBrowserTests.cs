/*
 * Drives the dashboard from sign-in to a saved edit in a real Chromium page and checks the result
 * both on the page and in the server's own store. Events are posted first under a clock moved day
 * by day, then the page is opened, the chart's pixels are measured, screenshots are written and
 * one remote config entry is changed. The assertions on chart, counts and version come last, so
 * the screenshots exist even when one of them fails.
 */
using System.Net.Http.Json;
using Jabbo.Server.Dashboard;
using Jabbo.Server.Tests.Browser;
using Jabbo.Server.RemoteConfig;
using Jabbo.Server.Tests.Fixture;
using Microsoft.Extensions.DependencyInjection;

namespace Jabbo.Server.Tests.Dashboard;

/// <summary>The dashboard in a real browser over loopback.</summary>
public sealed class DashboardBrowserTests
{
    /// <summary>Where the chart's screenshot is left for a person to look at.</summary>
    public static string ChartScreenshot => Path.Combine(AppContext.BaseDirectory, "screenshots", "dashboard-events-chart.png");

    [Fact]
    public async Task The_maker_signs_in_with_the_token_sees_the_chart_drawn_and_edits_an_entry()
    {
        // A browser needs a real port to connect to, which the in-process backends do not open.
        await using var server = await ServerHarness.StartAsync("loopback");
        // Ten days of events, more each day; the clock ends on the last of them.
        var sent = 0;
        // Day 0 sends 3 events and day 9 sends 21, 120 in all; the steady growth is what the bar
        // heights are compared against.
        for (var day = 0; day < 10; day++)
        {
            // The clock moves before each day's batch except the first. Every event has the same
            // clientTime, so only the server's clock can spread them over days.
            if (day > 0) server.Clock.Advance(TimeSpan.FromDays(1));
            var events = Enumerable.Range(0, 3 + day * 2).Select(i => new { id = $"d{day}-{i}", name = "on_round_change", userId = "v", clientTime = 1 });
            sent += 3 + day * 2;
            using var answer = await server.Client.PostAsJsonAsync("/analytics/v1/batch", new { events });
            answer.EnsureSuccessStatusCode();
        }
        var token = server.Services.GetRequiredService<AdminAccess>().Token(out _);
        // Read before the edit, so that the check at the end can ask for exactly one version more.
        var version = server.Services.GetRequiredService<RemoteConfigStore>().Current.Version;

        await using var chromium = await SystemChromium.LaunchAsync();
        var page = await chromium.Browser.NewPageAsync(new() { ViewportSize = new() { Width = 1280, Height = 900 } });
        await page.GotoAsync(new Uri(server.Client.BaseAddress!, "/admin").ToString());
        await page.FillAsync("#token", token);
        await page.ClickAsync("button[type=submit]");
        // Waits for the mark that 30 slots are drawn; reading pixels earlier could find an empty
        // canvas.
        await page.WaitForSelectorAsync("#events-chart[data-drawn='30']");

        // The tallest bar belongs to today, and bars grow day by day: read the bar colour up each slot's middle.
        var heights = await page.EvaluateAsync<int[]>("""
            () => {
              const c = document.getElementById("events-chart"), g = c.getContext("2d");
              const slot = (c.width - 56 - 12) / 30, out = [];
              for (let i = 20; i < 30; i++) {
                const x = Math.round(56 + i * slot + slot / 2), px = g.getImageData(x, 0, 1, c.height).data;
                let n = 0;
                for (let y = 0; y < c.height; y++) if (px[y * 4] === 180 && px[y * 4 + 1] === 68 && px[y * 4 + 2] === 31) n++;
                out.push(n);
              }
              return out;
            }
            """);
        Directory.CreateDirectory(Path.GetDirectoryName(ChartScreenshot)!);
        await page.Locator("#events-chart").ScreenshotAsync(new() { Path = ChartScreenshot });
        await page.ScreenshotAsync(new() { Path = Path.ChangeExtension(ChartScreenshot, ".page.png"), FullPage = true });

        var entry = page.Locator("article[data-key='registration_variant']");
        await entry.Locator("summary").ClickAsync();
        await entry.Locator("textarea").FillAsync("""{"url_android":"{server}/content/landing/base.zip","name_android":"landing_base.zip","prefab_name":"screen_landing_carousel"}""");
        await entry.Locator("button[type=submit]").ClickAsync();
        // The save has to be confirmed on the page before its version and the store are read, or
        // the old values might be seen.
        await page.WaitForSelectorAsync("text=registration_variant saved");

        // Ten heights make nine neighbouring pairs, and the strict comparison also fails when two
        // bars are equal or both missing.
        Assert.True(heights.Zip(heights.Skip(1)).All(pair => pair.First < pair.Second), string.Join(",", heights));
        // Each piece after the first starts with a number, as in 3}, and is cut at the brace; this
        // needs count to be the last property of its object.
        Assert.Equal(sent, (await page.Locator("#events-per-day").TextContentAsync())!.Split("\"count\":").Skip(1).Sum(p => int.Parse(p.Split('}')[0])));
        Assert.Equal((version + 1).ToString(), await page.Locator("#config-version").TextContentAsync());
        Assert.Contains("landing_base.zip", server.Services.GetRequiredService<RemoteConfigStore>().Current.Entry("registration_variant")!.Value);
    }
}
