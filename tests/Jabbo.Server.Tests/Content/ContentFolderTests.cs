/*
 * Tests ContentFolder directly on disk, without a server: which paths resolve, and what Read
 * returns for JSON files, images, links and changed files. Every test builds a ContentFolder over
 * a fresh temporary folder and relies on the sample content being there once the constructor
 * returns.
 */
using System.Text;
using Jabbo.Server.Content;

namespace Jabbo.Server.Tests.Content;

public sealed class ContentFolderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees files that
    /// another one wrote.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData("posts/welcome.json", true)]
    [InlineData("images/welcome.png", true)]
    [InlineData("../remote-config.json", false)]
    [InlineData("posts/../../server.db", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("posts\\..\\..\\x", false)]
    [InlineData(".hidden", false)]
    [InlineData("posts//welcome.json", false)]
    [InlineData("", false)]
    public void Only_plain_paths_inside_the_folder_resolve(string path, bool inside)
    {
        var folder = new ContentFolder(_data.Path);

        var resolved = folder.Resolve(path);

        Assert.Equal(inside, resolved != null);
        // The separator is added to the root so that a sibling folder whose name merely begins
        // with the root's name would not pass as inside.
        if (resolved != null) Assert.StartsWith(folder.Root + Path.DirectorySeparatorChar, resolved);
    }

    [Fact]
    public void A_link_that_leads_out_of_the_folder_is_not_served()
    {
        var folder = new ContentFolder(_data.Path);
        File.WriteAllText(_data.File("secret.txt"), "secret");
        // The path leak.txt is plain and lies inside the root, so the refusal has to come from
        // where the link points.
        File.CreateSymbolicLink(Path.Combine(folder.Root, "leak.txt"), _data.File("secret.txt"));

        Assert.Null(folder.Read("leak.txt", "http://h"));
    }

    [Fact]
    public void Json_files_get_the_server_address_and_a_tag_per_address_while_images_are_served_as_stored()
    {
        var folder = new ContentFolder(_data.Path);

        var one = folder.Read("posts/welcome.json", "http://127.0.0.1:1")!;
        // The same file is read for two addresses. The filled-in bytes differ, so a shared tag
        // would let a client keep a copy with the wrong address.
        var two = folder.Read("posts/welcome.json", "http://127.0.0.1:2")!;
        var image = folder.Read("images/welcome.png", "http://127.0.0.1:1")!;

        Assert.Contains("http://127.0.0.1:1/content/images/welcome.png", Encoding.UTF8.GetString(one.Bytes));
        Assert.DoesNotContain("{server}", Encoding.UTF8.GetString(one.Bytes));
        Assert.NotEqual(one.Etag, two.Etag);
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Root, "images", "welcome.png")), image.Bytes);
        Assert.Equal("image/png", image.ContentType);
    }

    [Fact]
    public void A_file_changed_on_disk_is_read_again_with_a_new_tag()
    {
        var folder = new ContentFolder(_data.Path);
        // The first read comes before the change and on the same instance, so a result remembered
        // from it would show up as an unchanged tag.
        var before = folder.Read("promo/store.html", "http://h")!;

        File.AppendAllText(Path.Combine(folder.Root, "promo", "store.html"), "<!-- changed -->");

        Assert.NotEqual(before.Etag, folder.Read("promo/store.html", "http://h")!.Etag);
    }
}
