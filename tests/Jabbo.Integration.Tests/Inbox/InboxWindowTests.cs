using System.Text.Json.Nodes;
using Jabbo.Account.Links;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Settings;
using Jabbo.Integration.Tests.Desktop;

namespace Jabbo.Integration.Tests.Inbox;

/// <summary>
/// The inbox in the game window under a virtual display against the embedded server and its sample posts: the
/// badge, the list, reading a post and a cross-promotion button, in English and in Arabic.
/// </summary>
public sealed class InboxWindowTests : IDisposable
{
    // Canvas points of the game's inbox: the button, the cards in sample order (the fourth is the Tower post on a
    // player's second day, Welcome on the first), and the Tower post's button once its image has come. The inbox
    // opens once the embedded server has started and answered the first configuration fetch, with room for a
    // loaded machine.
    private const string Resume = "0.5 tap 540 900";
    private const string OpenInbox = "5.0 tap 830 100";
    private const string FourthCard = "7.0 tap 540 1180";
    private const string PostButton = "8.5 tap 540 1198";

    private readonly string _folder = Directory.CreateTempSubdirectory("jabbo-inbox-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string DataDir => Path.Combine(_folder, "data");
    private string Opened => Path.Combine(_folder, "opened.txt");

    /// <summary>
    /// Stored settings of the player before the run. Every player here has answered the notification question
    /// already, so it does not come up over the inbox.
    /// </summary>
    private void Seed(params (string Key, int Value)[] values)
    {
        Directory.CreateDirectory(DataDir);
        var settings = SqliteStoredSettings.Open(DataDir);
        settings.SetInt(NotificationQuestion.AnswerKey, (int)PermissionStatus.Denied);
        foreach (var (key, value) in values) settings.SetInt(key, value);
        ((IDisposable)settings).Dispose();
    }

    /// <summary>A player on their second day, so the sample's conditional Tower post is listed.</summary>
    private void SecondDay()
    {
        var today = DateTime.Now;
        Seed(("lastPlayedDay", today.Year * 1000 + today.DayOfYear), ("rollingPlayedDay", 2));
    }

    /// <summary>Runs the game with the inbox steps; addresses the game opens in the browser are written to a file.</summary>
    private (string Output, string Screenshot) Play(string language, params string[] steps) => Play(language, 660, steps);

    private (string Output, string Screenshot) Play(string language, int frames, params string[] steps)
    {
        var bin = Path.Combine(_folder, "bin");
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{Opened}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var input = Path.Combine(_folder, "input.txt");
        File.WriteAllLines(input, steps);
        var screenshot = Path.Combine(_folder, $"inbox-{language}.png");
        var (exit, output) = DesktopProcess.Run(
            ["--data-dir", DataDir, "--scene", "Game", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", input, "--screenshot", screenshot],
            window: true, TimeSpan.FromMinutes(2),
            new Dictionary<string, string>
            {
                ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH"),
                ["LC_ALL"] = "",
                ["LC_MESSAGES"] = "",
                ["LANG"] = language + ".UTF-8",
            });
        Assert.True(exit == 0, output);
        return (output, screenshot);
    }

    private List<JsonNode> Events(string name) => File.ReadAllLines(Path.Combine(DataDir, "analytics", "events.jsonl"))
        .Select(l => JsonNode.Parse(l)!).Where(e => (string?)e["event"] == name).Select(e => e["params"]!).ToList();

    private List<JsonNode> Inbox() => File.ReadAllLines(Path.Combine(DataDir, "analytics", "events.jsonl"))
        .Select(l => JsonNode.Parse(l)!).Where(e => (string?)e["event"] == "zoz_inbox_interaction").Select(e => e["params"]!).ToList();

    [WindowFact]
    public void The_badge_counts_the_listed_posts_a_chosen_post_is_read_and_its_promotion_button_opens_the_store_with_the_vendor_id()
    {
        SecondDay();
        // A region among the Paris gym post's countries: the country reaches the filter and keeps all five posts.
        var (output, screenshot) = Play("en_CA", Resume, OpenInbox, FourthCard, PostButton);
        Assert.Contains("[ZOZ+] Unread message count changed to: 5", output);
        Assert.Contains("[ZOZ+] FetchMessages(isTestDevice=False country=ca language=en", output);
        Assert.Contains("[ZOZ+] FetchMessages(): completed with 5 messages", output);
        Assert.Contains("[ZOZ+] Displaying the post: title=Cross-promotion: Jabbo Tower id=tower_promo", output);
        Assert.Contains("[ZOZ+] Unread message count changed to: 4", output);

        var events = Inbox();
        Assert.Equal(["message_read", "button_click"], events.Select(e => (string)e["interaction_type"]!));
        Assert.Equal(1, (int)events[0]["is_first_time_read"]!);
        Assert.Equal("tower_promo", (string)events[1]["post_id"]!);
        var promoted = (string)events[1]["game_promoted"]!;
        Assert.False(string.IsNullOrEmpty(promoted));
        var url = Assert.Single(File.ReadAllLines(Opened));
        Assert.Contains("gamePromoted=" + promoted, url);
        Assert.Matches("[?&]vendorId=[0-9a-f-]{36}", url);

        // The badge still shows under the popup's dim: the red disc at the button's corner.
        var image = PngImage.Read(screenshot);
        var badge = new RectF(846, 26, 58, 58);
        var red = ScreenshotChecks.Pixels(image, CanvasViewport.Fit(image.Width, image.Height), badge).Count(p => p.R > 40 && p.R > 2 * p.G && p.R > 2 * p.B);
        Assert.True(red > 100, $"no badge at the inbox button: {red} red pixels");
    }

    [WindowFact]
    public void A_first_day_player_in_the_us_is_never_promised_the_post_for_other_countries()
    {
        Seed();
        var (output, _) = Play("en_US", 480, Resume, OpenInbox);
        Assert.Contains("[ZOZ+] FilterPosts() filtered by country: paris_gym country=us", output);
        Assert.Contains("[ZOZ+] FetchMessages(): completed with 4 messages", output);
        var counts = System.Text.RegularExpressions.Regex.Matches(output, @"\[ZOZ\+\] Unread message count changed to: (\d+)").Select(m => m.Groups[1].Value);
        // Once before the inbox opens, once for its list.
        Assert.Equal(["4", "4"], counts);
    }

    [WebViewFact]
    public void A_knockout_into_a_new_area_shows_the_cross_promotion_page_whose_messages_report_open_the_store_and_close_it()
    {
        // The embedded server's content, with a promotion page that presses its own buttons.
        var content = Path.Combine(DataDir, "server", Jabbo.Server.Content.ContentFolder.FolderName);
        foreach (var file in Directory.EnumerateFiles(Jabbo.Server.Content.ContentFolder.SamplePath, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(Jabbo.Server.Content.ContentFolder.SamplePath, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(content, "promo", "tower.html"), """
            <!DOCTYPE html><html><body><script>
            window.webkit.messageHandlers.host.postMessage("open");
            setTimeout(function () { window.webkit.messageHandlers.host.postMessage("close"); }, 500);
            </script></body></html>
            """);
        // One knockout short of the second area, with a punch that ends each fight in a few strikes.
        var rounds = StreetRounds();
        // Every skill already unlocked, so no announcement card (which the strike key never closes) stops the fight.
        Seed(("Enemy1", rounds - 1), ("P_Damage", 200), ("IdleReward", 1), ("PerfectBlock", 1), ("AutoRegen", 1), ("Flurry", 1));

        // The strikes begin once the embedded server has answered the configuration fetch that holds the placements.
        var (output, _) = Play("en_US", 1260, Resume, "6.0 every 0.15 until 30 key SPACE");
        Assert.Contains("[ZOZ+] ShowCustomInterstitial(): ", output);
        var present = Assert.Single(Events("cross_promo_present"));
        Assert.Equal(("new_area", "interstitial", 1), ((string)present["sub_placement"]!, (string)present["placement"]!, (int)present["session_counter"]!));
        var click = Assert.Single(Events("cross_promo_click"));
        Assert.Equal((string)present["campaign_id"]!, (string)click["campaign_id"]!);
        Assert.Matches("/content/promo/store.html\\?.*gamePromoted=jabbo_tower.*&vendorId=[0-9a-f-]{36}", Assert.Single(File.ReadAllLines(Opened)));
        Assert.Empty(Events("cross_promo_error"));
        // Closed and resumed: the fight went on into the new area's next levels.
        var after = SqliteStoredSettings.Open(DataDir);
        Assert.True(after.GetInt("Enemy1", 0) > rounds, $"the fight did not go on after the page: level {after.GetInt("Enemy1", 0)}");
        ((IDisposable)after).Dispose();
    }

    /// <summary>How many levels the first area has, as the shipped content says.</summary>
    private static int StreetRounds()
    {
        var areas = File.ReadAllText(Path.Combine(Jabbo.Scenes.ShippedAssets.Root, "config", "areas", "areas.json"));
        var street = System.Text.RegularExpressions.Regex.Match(areas, "\"m_areaID\":\\s*\"street\"[^}]*?\"m_roundCount\":\\s*(\\d+)");
        Assert.True(street.Success, "the street area has no round count");
        return int.Parse(street.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [WindowFact]
    public void In_arabic_the_posts_are_fetched_and_read_in_arabic()
    {
        Seed();
        // No region, so no country: the country filter stays out of the way.
        var (output, _) = Play("ar", Resume, OpenInbox, FourthCard);
        Assert.Contains("language=ar", output);
        Assert.Contains("[ZOZ+] Displaying the post: title=Welcome to Jabbo id=welcome", output);
        Assert.Equal(1, (int)Assert.Single(Inbox())["is_first_time_read"]!);
        Assert.Contains("[ZOZ+] Unread message count changed to: 4", output);
    }
}
