/*
 * Checks that UI bundles load alike from a folder and from a zip archive, and that faulty ones are
 * refused with a telling message. Folder and Zip write a manifest and images into a temporary
 * folder, UiBundle.Load reads them back, and the tests walk the instantiated tree or the exception
 * text. One test has no manifest and supplies its own reader for the JSON files. The temporary
 * folder is deleted after each test.
 */
using System.IO.Compression;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Engine.UI.Bundles;

namespace Jabbo.Engine.Tests.Presentation;

public sealed class UiBundleTests : IDisposable
{
    // A 1 × 1 PNG.
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>
    /// The tests find the widgets by child index (logo 0, go 1, pages 2, list 3), so a new child
    /// belongs at the end. The first line makes the parser prove that it skips comments.
    /// </summary>
    private const string Manifest = """
        // comments are allowed
        {"templates": {"screen": {"name": "screen", "children": [
            {"name": "logo", "rect": {"anchorMin": [0, 0], "pivot": [0, 0], "position": [10, 20], "size": [300, 100]}, "image": {"sprite": "logo.png", "color": "#ff000080"}},
            {"name": "go", "image": {"color": "#ffffff"}, "button": {"event": "promo"}, "children": [{"name": "Text", "label": {"term": "Go", "font": "PT Sans Bold", "material": "Link", "size": 30}}]},
            {"name": "pages", "mask": true, "carousel": {"pages": "content"}, "children": [{"name": "content", "children": [{"name": "p1"}, {"name": "p2", "active": false}]}]},
            {"name": "list", "nestedScroll": {"content": "rows"}, "children": [{"name": "rows"}]}
        ]}}}
        """;

    /// <summary>
    /// xUnit creates a new instance for each test case, so the fixed names "bundle" and
    /// "bundle.zip" inside this folder do not collide.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("jabbo-bundle-").FullName;
    private readonly GameHost _host = new(seed: 1);

    public UiBundleTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    private string Folder(string manifest, params string[] images)
    {
        var dir = Directory.CreateDirectory(Path.Combine(_folder, "bundle")).FullName;
        File.WriteAllText(Path.Combine(dir, UiBundle.ManifestName), manifest);
        foreach (var image in images) File.WriteAllBytes(Path.Combine(dir, image), Png);
        return dir;
    }

    private string Zip(string manifest, params string[] images)
    {
        var path = Path.Combine(_folder, "bundle.zip");
        // Disposed as the method returns, which writes the archive's directory; until then the
        // file cannot be read as a zip.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        // An archive in Create mode allows one open entry at a time, so each entry's stream is
        // closed before the next is created.
        using (var writer = new StreamWriter(zip.CreateEntry(UiBundle.ManifestName).Open())) writer.Write(manifest);
        foreach (var image in images)
            using (var stream = zip.CreateEntry(image).Open()) stream.Write(Png);
        return path;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_or_an_archive_builds_the_same_tree_with_its_widgets(bool archive)
    {
        var bundle = UiBundle.Load(archive ? Zip(Manifest, "logo.png") : Folder(Manifest, "logo.png"));
        var root = bundle.GetTemplate("screen")!.Instantiate(null, active: false);

        Assert.False(root.ActiveSelf);
        var logo = root.Transform.Children[0].GameObject.GetComponent<Image>()!;
        Assert.Equal((1, 1), (logo.Sprite!.Width, logo.Sprite.Height));
        // The last pair of #ff000080 is alpha: 0x80 is 128, so 128 / 255 or about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), logo.Color);
        // With anchor and pivot at zero, position and size pass into the rectangle unchanged.
        Assert.Equal(new Jabbo.Engine.Presentation.RectF(10, 20, 300, 100), logo.RectTransform.Rect);
        var go = root.Transform.Children[1].GameObject;
        Assert.NotNull(go.GetComponent<Button>());
        Assert.Equal("promo", go.GetComponent<TemplateButton>()!.Event);
        // The tree was instantiated inactive, so the search has to include inactive objects.
        var text = go.GetComponentInChildren<TemplateLabel>(includeInactive: true)!;
        Assert.Equal(("PT Sans Bold", "Link", "Go"), (text.FontName, text.MaterialName, text.Term));
        Assert.Equal(30f, text.GetComponent<Label>()!.FontSize);
        var pages = root.Transform.Children[2].GameObject;
        Assert.NotNull(pages.GetComponent<RectMask>());
        // The manifest gives the carousel its content by name, and loading resolves that to the
        // child object.
        Assert.Equal("content", pages.GetComponent<PagedCarousel>()!.Content!.Name);
        Assert.False(pages.Transform.Children[0].Children[1].GameObject.ActiveSelf);
        Assert.Equal("rows", root.Transform.Children[3].GameObject.GetComponent<NestedScrollRect>()!.Content!.Name);
    }

    [Theory]
    [InlineData(false, "has no image 'logo.png'")]
    [InlineData(true, "has no image 'logo.png'")]
    public void A_missing_image_names_itself(bool archive, string message)
    {
        // No image is written although the manifest asks for logo.png, and the error must come
        // from Load, before anything is instantiated.
        var path = archive ? Zip(Manifest) : Folder(Manifest);
        Assert.Contains(message, Assert.Throws<UiBundleException>(() => UiBundle.Load(path)).Message);
    }

    [Theory]
    [InlineData("""{"templates": {"t": {"name": "t", "image": {"sprite": "../secret.png"}}}}""", "has no image '../secret.png'")]
    [InlineData("""{"templates": {"t": {"image": {}}}}""", "bundle.json is not valid")]
    [InlineData("""{"templates": {"t": {"name": "t", "image": {"color": "red"}}}}""", "bundle.json is not valid")]
    [InlineData("""{"templates": {}}""", "holds no template")]
    [InlineData("not json", "bundle.json is not valid")]
    public void A_bad_manifest_or_a_path_out_of_the_bundle_is_refused(string manifest, string message)
    {
        // The file exists one level above the bundle folder, so the first case is refused for its
        // path and not because the image is absent.
        File.WriteAllBytes(Path.Combine(_folder, "secret.png"), Png);
        var path = Folder(manifest);
        Assert.Contains(message, Assert.Throws<UiBundleException>(() => UiBundle.Load(path)).Message);
    }

    [Fact]
    public void Without_a_manifest_each_json_file_is_a_template_read_by_the_callers_reader()
    {
        var path = Path.Combine(_folder, "pages.zip");
        // Both are closed before Load runs, the writer first and then the archive, so the zip is
        // complete on disk.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        using (var writer = new StreamWriter(zip.CreateEntry("landing.json").Open()))
            writer.Write("""{"title": "Night"}""");
        // The template takes its name from the file, landing.json, while the root node's name
        // comes from the title the reader picks out.
        var bundle = UiBundle.Load(path, (json, _) => new UiTemplateNode(json.GetProperty("title").GetString()!, true, RectSpec.Stretch, null, null, false, false, null, null, []));

        Assert.Equal(["landing"], bundle.TemplateNames);
        Assert.Equal("Night", bundle.GetTemplate("landing")!.Root.Name);
        Assert.Throws<UiBundleException>(() => UiBundle.Load(Path.Combine(_folder, "none.zip")));
        // A file that exists but is no zip must surface as a UiBundleException too, not as the zip
        // library's own exception.
        File.WriteAllText(Path.Combine(_folder, "broken.zip"), "not a zip");
        Assert.Contains("not a bundle archive", Assert.Throws<UiBundleException>(() => UiBundle.Load(Path.Combine(_folder, "broken.zip"))).Message);
    }
}
