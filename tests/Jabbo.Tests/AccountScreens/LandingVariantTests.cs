/*
 * Follows the choice of the landing screen at start-up, between a variant from the remote
 * configuration, one stored earlier and the base screen, and checks what each choice shows, stores
 * and reports. The remote answer, the stored setting and the bundle file must be in place before
 * Start, because the choice is made as the overlay starts; Ready then waits for it and returns its
 * event. The remaining tests look at how a bundle's pictures, controls and fonts become parts of
 * the screen.
 */
using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Account.Core;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI.Bundles;
using Jabbo.Tests.Account;

namespace Jabbo.Tests.AccountScreens;

public sealed class LandingVariantTests : IDisposable
{
    /// <summary>
    /// A complete variant, with all three values. Its download is expected to fail, so the tests
    /// that need its content store it as a setting and put the file in place themselves.
    /// </summary>
    private const string Night = """{"url_android":"http://127.0.0.1:9/content/landing/night.zip","name_android":"landing_night.zip","prefab_name":"screen_landing_carousel"}""";

    private readonly OverlayFixture _overlay = new();

    public void Dispose() => _overlay.Dispose();

    /// <summary>
    /// Scripts the answer to the configuration fetch. With null the fetch still succeeds but has no
    /// entry for the variant, which is not the same as a failed fetch.
    /// </summary>
    private void RemoteVariant(string? json)
    {
        var entries = new JsonObject();
        if (json != null) entries[mainMenu.RegistrationVariantKey] = new JsonObject { ["value"] = json, ["source"] = "server" };
        _overlay.Server.On("/remoteconfig/v1/fetch", 200, new JsonObject { ["version"] = 1, ["entries"] = entries }.ToJsonString());
    }

    /// <summary>A variant bundle in the data folder, as a download would have left it: two pages described as such.</summary>
    private void StoreVariantFile(string name)
    {
        var path = Path.Combine(_overlay.Game.DataDirectory, name);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        // The writer is closed before the picture is added, because a zip archive being created
        // allows only one open entry at a time. The entry is named after the variant's
        // prefab_name, and the picture below after the page's "image".
        using (var writer = new StreamWriter(zip.CreateEntry("screen_landing_carousel.json").Open()))
            writer.Write("""{"background":"#0b0f24","accent":"#7fd1ff","pages":[{"image":"p.png","title":"Night fights","titleTerm":"Landing/Night_Page1_Title","text":"After dark.","textTerm":"Landing/Not_In_This_Game"}],"buttons":{"signup":"Join","login":"Enter","loginTerm":"Landing/Login"}}""");
        zip.CreateEntryFromFile(Path.Combine(AccountFixture.RepositoryAssets, "art", "ui", "star.png"), "p.png");
    }

    /// <summary>
    /// Waits for both the flag and the event, then insists on a single event, so a choice reported
    /// twice fails each test that uses this helper.
    /// </summary>
    private Dictionary<string, object> Ready()
    {
        Assert.True(_overlay.Until(() => _overlay.Menu.m_landingScreenReady && _overlay.Emitted("landing_screen_ready").Count > 0));
        return Assert.Single(_overlay.Emitted("landing_screen_ready"));
    }

    /// <summary>
    /// Text that is missing or is no JSON object counts as no configuration, while an object
    /// lacking one of its values counts as an empty one. Both end at the base screen.
    /// </summary>
    [Theory]
    [InlineData(null, "noRemoteConfig")]
    [InlineData("not json", "noRemoteConfig")]
    [InlineData("""{"name_android":"v.zip","prefab_name":"screen_landing_carousel"}""", "emptyRemoteConfig")]
    [InlineData("{}", "emptyRemoteConfig")]
    public void Without_a_whole_variant_the_base_screen_is_used_and_the_choice_is_stored_for_good(string? remote, string reason)
    {
        RemoteVariant(remote);
        _overlay.Start();
        var ready = Ready();

        Assert.Equal(("base", reason, 0L), (ready["variation_name"], ready["reason"], ready["has_error"]));
        // An empty object is the stored mark for the base screen.
        Assert.Equal("{}", StoredSettings.GetString(mainMenu.LandingVariantKey, ""));
        Assert.Equal(mainMenu.BaseLandingTemplate, _overlay.Menu.landingScreen!.Name);
        Assert.Contains(_overlay.Events.UserProperties, p => p == (mainMenu.LandingVariantKey, "base"));
    }

    [Fact]
    public void A_failed_download_is_reported_to_the_crash_reporter_and_falls_back_to_the_base_screen_for_good()
    {
        RemoteVariant(Night);
        _overlay.Start();
        var ready = Ready();

        // The reason names the route that was tried, so it stays "downloaded" although the base
        // screen is shown; has_error tells that the route failed.
        Assert.Equal(("base", "downloaded", 1L), (ready["variation_name"], ready["reason"], ready["has_error"]));
        Assert.NotEqual("", ready["error_message"]);
        Assert.Equal("{}", StoredSettings.GetString(mainMenu.LandingVariantKey, ""));
        Assert.False(File.Exists(Path.Combine(_overlay.Game.DataDirectory, "landing_night.zip")));
        // The crash report travels on its own and may arrive after the landing screen is ready, so
        // it gets its own wait.
        Assert.True(_overlay.Until(() => _overlay.Server.Paths.Contains("/crashes/v1/report")));
        var report = _overlay.Server.Requests.First(r => r.Path == "/crashes/v1/report");
        // The report may carry the type with its namespace, so only the part after the last dot is
        // compared.
        Assert.Equal(nameof(Jabbo.Account.Core.DownloadLandingScreenFailed), report.Body!["type"]!.GetValue<string>().Split('.').Last());
    }

    [Fact]
    public void A_stored_variant_is_used_from_the_data_folder_with_its_own_texts_and_the_applications_fonts()
    {
        // Texts naming a screen text show it in the player's language; a name the game lacks leaves the variant's own.
        _overlay.Game.Host.GetService<LocalizationTable>()!.CurrentLanguage = "fr";
        StoreVariantFile("landing_night.zip");
        StoredSettings.SetString(mainMenu.LandingVariantKey, Night);
        // The remote side offers nothing, so the variant can only come from the stored setting.
        RemoteVariant(null);
        _overlay.Start();
        var ready = Ready();

        Assert.Equal(("landing_night.zip", "stored", 0L), (ready["variation_name"], ready["reason"], ready["has_error"]));
        var landing = _overlay.Menu.landingScreen!;
        var screen = landing.GetComponent<landingScreen>()!;
        // The sign-up button has no term and keeps the bundle's "Join". The log-in button names a
        // term the game knows, so the French text replaces its "Enter".
        Assert.Equal("Join", screen.signupButton!.GetComponentInChildren<Label>(includeInactive: true)!.Text);
        Assert.Equal("Se connecter", screen.loginButton!.GetComponentInChildren<Label>(includeInactive: true)!.Text);
        var texts = landing.GetComponentsInChildren<Label>(includeInactive: true).Select(l => l.Text).ToList();
        Assert.Contains("Combats de nuit", texts);
        Assert.Contains("After dark.", texts);
        Assert.DoesNotContain(_overlay.Server.Paths, p => p.StartsWith("/content", StringComparison.Ordinal));
        Assert.Equal(Night, StoredSettings.GetString(mainMenu.LandingVariantKey, ""));
    }

    /// <summary>
    /// The place is 10 wide to 7 high. A 360 by 640 picture keeps its full width and 360 * 7 / 10 =
    /// 252 rows, starting at (640 - 252) / 2 = 194. A 1600 by 560 picture keeps its height and the
    /// middle 800 columns, starting at 400.
    /// </summary>
    [Theory]
    [InlineData(360, 640, 0, 194, 360, 252)]
    [InlineData(1600, 560, 400, 0, 800, 560)]
    [InlineData(800, 560, 0, 0, 800, 560)]
    [InlineData(400, 280, 0, 0, 400, 280)]
    public void A_page_picture_of_any_shape_fills_its_place_with_its_middle_unstretched(int width, int height, int x, int y, int shownWidth, int shownHeight)
    {
        var pages = JsonDocument.Parse("""{"pages":[{"image":"p.png","title":"T","text":"x"}]}""").RootElement;
        // The picture loader is replaced by one that returns a sprite of the row's size, so no
        // image file is needed.
        var template = LandingPagesTemplate.Read(pages, name => new Sprite(name, width, height));

        var art = Descendants(template).Single(n => n.Name == "Art");
        var shown = art.Image!.Sprite!;
        Assert.Equal((x, y, shownWidth, shownHeight), (shown.X, shown.Y, shown.Width, shown.Height));
        // Compared to two decimals, which leaves room for the crop being cut to whole pixels.
        Assert.Equal(art.Rect.Size.X / art.Rect.Size.Y, (float)shown.Width / shown.Height, 2);
    }

    /// <summary>
    /// Lists the node itself and then everything below it, each parent before its children.
    /// </summary>
    private static IEnumerable<UiTemplateNode> Descendants(UiTemplateNode node) => node.Children.SelectMany(Descendants).Prepend(node);

    [Fact]
    public void A_variant_written_as_a_tree_reports_its_own_controls()
    {
        var path = Path.Combine(_overlay.Game.DataDirectory, "landing_tree.zip");
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        using (var writer = new StreamWriter(zip.CreateEntry("screen_landing_carousel.json").Open()))
            writer.Write("""{"name": "tree", "children": [{"name": "promo", "image": {"color": "#ffffff"}, "button": {"event": "promo_pressed"}}]}""");
        // Only the file name changes, and the variant is stored, so the bundle written above is
        // used without a download.
        StoredSettings.SetString(mainMenu.LandingVariantKey, Night.Replace("landing_night.zip", "landing_tree.zip"));
        _overlay.Start();
        Ready();
        // Clears the other screens and shows the landing screen alone, so that the tap reaches the
        // promo control.
        _overlay.Menu.ResetScreens();
        _overlay.Menu.landingScreen!.SetActive(true);
        _overlay.Step();
        _overlay.Tap(_overlay.Menu.landingScreen.Transform.Children[0].GameObject.GetComponent<Jabbo.Engine.UI.Button>()!);

        Assert.Equal("promo_pressed", Assert.Single(_overlay.Emitted("landing_custom"))["custom_param"]);
    }

    /// <summary>
    /// The setting is stored but no bundle is written, so loading fails. Unlike a failed download,
    /// this leaves the stored variant as it was.
    /// </summary>
    [Fact]
    public void A_stored_variant_whose_file_is_gone_falls_back_to_the_base_screen_and_stays_stored()
    {
        StoredSettings.SetString(mainMenu.LandingVariantKey, Night);
        _overlay.Start();
        var ready = Ready();

        Assert.Equal(("base", "stored", 1L, "Error loading prefab storedy "), (ready["variation_name"], ready["reason"], ready["has_error"], ready["error_message"]));
        Assert.Equal(Night, StoredSettings.GetString(mainMenu.LandingVariantKey, ""));
        Assert.Equal(mainMenu.BaseLandingTemplate, _overlay.Menu.landingScreen!.Name);
    }

    /// <summary>
    /// The material depends on both names: "Big Button" gives one with Quillonia but none with PT
    /// Sans Bold, and "Link" gives none with Quillonia. Bold follows the font name alone.
    /// </summary>
    [Theory]
    [InlineData("PT Sans Bold", "PT Sans Link", true, "PT Sans Link")]
    [InlineData("PT Sans Bold", "Big Button", true, null)]
    [InlineData("Quillonia", "Big Button", false, "Quillonia Button")]
    [InlineData("Quillonia", "Link", false, null)]
    [InlineData("", "", false, null)]
    public void Template_labels_get_the_applications_fonts_by_their_font_and_material_names(string font, string material, bool bold, string? expectedMaterial)
    {
        _overlay.Start();
        var go = new GameObject("label");
        var label = go.AddComponent<Label>();
        label.Text = "Go";
        // Red serves as a marker: if it is still there afterwards, no material was applied.
        label.Color = Color.Red;
        var source = go.AddComponent(new TemplateLabel { FontName = font, MaterialName = material });
        _overlay.Menu.ApplyFont((TemplateLabel)source);

        Assert.Equal(bold, label.Bold);
        var materials = new[] { _overlay.Menu.fontPTLink!, _overlay.Menu.fontQuilloniaButton! };
        Assert.Equal(expectedMaterial == null ? Color.Red : materials.Single(m => m.Name == expectedMaterial).Color, label.Color);
        Assert.Equal(expectedMaterial == "PT Sans Link", label.Text.StartsWith("<u>", StringComparison.Ordinal));
    }
}
