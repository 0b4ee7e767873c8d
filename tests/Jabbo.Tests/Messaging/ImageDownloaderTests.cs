/*
 * Drives ImageDownloader against a real loopback server to check sharing, caching, failure and
 * decoding. Download returns a routine that the fixture's component runs; it fetches the address,
 * stores the bytes in the cache directory under the MD5 of the address, and hands the callback a
 * path, a Texture or a Sprite. Requests for an address already in flight wait for that download
 * instead of starting another. Network results arrive only as frames are stepped, so the tests use
 * StepUntil, whereas a cached file is delivered inside StartRoutine itself.
 */
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Messaging;

namespace Jabbo.Tests.Messaging;

public sealed class ImageDownloaderTests : MessagingFixture
{
    private readonly LoopbackContentServer _server = new();

    /// <summary>
    /// The image is served before the test body runs. The port is part of the address and so of the
    /// cached file's name.
    /// </summary>
    public ImageDownloaderTests() => _server.Serve("img/a.png", Png(40, 20));

    public override void Dispose()
    {
        _server.Dispose();
        // The base call must stay: it disposes the host and deletes the data folder.
        base.Dispose();
    }

    /// <summary>A PNG signature and header chunk: enough to give its size.</summary>
    public static byte[] Png(int width, int height)
    {
        // 33 bytes are the 8-byte signature plus the header chunk: 4 for length, 4 for type, 13 of
        // data and 4 of checksum. The checksum is left at zero. Width and height are the first two
        // data fields, hence offsets 16 and 20, and PNG stores them big-endian.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    private string Url(string path) => _server.BaseUrl + path;

    [Fact]
    public void Two_requests_in_one_frame_share_one_download_and_get_the_same_path_first_requester_first()
    {
        var calls = new List<(string Who, string Path)>();
        Mono.StartRoutine(ImageDownloader.Instance.Download(Url("img/a.png"), (string p) => calls.Add(("first", p))));
        // No frame is stepped between the two calls, so the first download cannot have finished
        // and the second request has to join it.
        Mono.StartRoutine(ImageDownloader.Instance.Download(Url("img/a.png"), (string p) => calls.Add(("second", p))));
        Assert.True(StepUntil(() => calls.Count == 2));
        Assert.Equal(["first", "second"], calls.Select(c => c.Who));
        Assert.Equal(calls[0].Path, calls[1].Path);
        Assert.Equal(ImageDownloader.CacheDirectory + ImageDownloader.ConvertMD5(Url("img/a.png")), calls[0].Path);
        Assert.Equal(Png(40, 20), File.ReadAllBytes(calls[0].Path));
        Assert.Equal(1, _server.Requests("img/a.png"));
        Assert.True(Logged(LogLevel.Info, "[ZOZ+] Image already downloading: "));
    }

    [Fact]
    public void A_requester_whose_callback_fails_does_not_keep_the_image_from_the_others()
    {
        var got = new List<string>();
        // The failing requester comes first, so the second gets its path only if the exception is
        // caught for each callback separately. It is logged with its type and message.
        Mono.StartRoutine(ImageDownloader.Instance.Download(Url("img/a.png"), (string _) => throw new ArgumentException("bad template")));
        Mono.StartRoutine(ImageDownloader.Instance.Download(Url("img/a.png"), (string p) => got.Add(p)));
        Assert.True(StepUntil(() => got.Count == 1));
        Assert.True(Logged(LogLevel.Error, "[ZOZ+] image callback: ArgumentException: bad template"));
    }

    [Fact]
    public void A_downloaded_image_is_read_from_its_file_in_the_same_frame_also_with_an_upper_case_host()
    {
        string? first = null, again = null;
        Mono.StartRoutine(ImageDownloader.Instance.Download(Url("img/a.png"), (string p) => first = p));
        Assert.True(StepUntil(() => first != null));
        // The access time is set back 20 days so that the check below can tell whether using the
        // cached file refreshes it.
        File.SetLastAccessTimeUtc(first!, DateTime.UtcNow.AddDays(-20));
        // Only the scheme changes case here. The MD5 of this raw text would differ, so reaching
        // the same file means the address is normalized before it is hashed. The result is checked
        // without stepping a frame.
        Mono.StartRoutine(ImageDownloader.Instance.Download(Url("img/a.png").Replace("http://", "HTTP://"), (string p) => again = p));
        Assert.Equal(first, again);
        Assert.Equal(1, _server.TotalRequests);
        Assert.True(File.GetLastAccessTimeUtc(first!) > DateTime.UtcNow.AddDays(-1));
        Assert.True(Logged(LogLevel.Info, "[ZOZ+] Using the cached image file: "));
    }

    [Fact]
    public void A_failed_download_leaves_its_waiters_for_the_next_successful_one()
    {
        _server.Serve("img/b.png", "", status: 503);
        // The delay keeps the first request in flight long enough for the second one to join it as
        // a waiter.
        _server.Delay("img/b.png", TimeSpan.FromSeconds(0.2));
        var calls = new List<string>();
        var failed = Mono.StartRoutine(ImageDownloader.Instance.Download(Url("img/b.png"), (string _) => calls.Add("failed")));
        Mono.StartRoutine(ImageDownloader.Instance.Download(Url("img/b.png"), (string _) => calls.Add("waiting")));
        Assert.True(StepUntil(() => failed.IsDone));
        // A failure calls nobody back. The requester that started the download ends with its
        // routine, while the waiter stays registered.
        Assert.Empty(calls);
        Assert.True(Logged(LogLevel.Error, "[ZOZ+] Image download error: HTTP/1.1 503"));

        _server.Serve("img/b.png", Png(1, 1));
        Mono.StartRoutine(ImageDownloader.Instance.Download(Url("img/b.png"), (string _) => calls.Add("retry")));
        Assert.True(StepUntil(() => calls.Count == 2));
        // The successful requester is served before the older waiter, and the callback of the
        // failed starter is not among the two calls.
        Assert.Equal(["retry", "waiting"], calls);
    }

    [Theory]
    [InlineData("images/a.png")]
    [InlineData("")]
    [InlineData("http://")]
    public void An_address_that_is_not_absolute_is_refused(string url)
    {
        var called = false;
        Mono.StartRoutine(ImageDownloader.Instance.Download(url, (string _) => called = true));
        StepFor(0.05);
        Assert.False(called);
        Assert.True(Logged(LogLevel.Warning, "[ZOZ+] Image URL is not valid: " + url + " - "));
    }

    [Fact]
    public void An_answer_larger_than_the_limit_is_refused_and_not_stored()
    {
        // 20 << 20 is 20 × 1,048,576 = 20,971,520 bytes, the figure expected in the error text
        // below.
        _server.Serve("img/huge.png", new byte[20 << 20]);
        var done = Mono.StartRoutine(ImageDownloader.Instance.Download(Url("img/huge.png"), (string _) => Assert.Fail("no path for a refused image")));
        Assert.True(StepUntil(() => done.IsDone));
        // Seen at the end of the request or a moment before it is done: either error line names the refusal.
        Assert.Contains(Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[ZOZ+] ")
                                    && l.Message.Contains("image", StringComparison.OrdinalIgnoreCase) && l.Message.Contains("response of 20971520 bytes is larger than the limit"));
        // The cache is looked up by this name, so a file left here could be taken for a finished
        // image by a later request.
        Assert.False(File.Exists(ImageDownloader.CacheDirectory + ImageDownloader.ConvertMD5(Url("img/huge.png"))));
    }

    [Fact]
    public void Textures_carry_the_images_size_and_a_file_that_is_not_an_image_still_gives_a_small_texture()
    {
        _server.Serve("img/text.png", "just some text, not pixels");
        Texture? image = null, text = null;
        Sprite? sprite = null;
        Mono.StartRoutine(ImageDownloader.Instance.Download(Url("img/a.png"), (Texture t) => image = t));
        Mono.StartRoutine(ImageDownloader.Instance.Download(Url("img/text.png"), (Texture t) => text = t));
        Assert.True(StepUntil(() => image != null && text != null));
        // This request starts after the image is cached, so the sprite is set before StartRoutine
        // returns and needs no StepUntil.
        Mono.StartRoutine(ImageDownloader.Instance.Download(Url("img/a.png"), (Sprite s) => sprite = s));
        Assert.Equal((40, 20), (image!.Width, image.Height));
        // Bytes that cannot be decoded still produce a texture, of 2 by 2, so the callback runs
        // for them too.
        Assert.Equal((2, 2), (text!.Width, text.Height));
        Assert.Equal((40, 20, 0.5f, 0.5f), (sprite!.Width, sprite.Height, sprite.Pivot.X, sprite.Pivot.Y));
        // The texture keeps the file's bytes unchanged.
        Assert.Equal(Png(40, 20), sprite.Texture!.PngData);
    }

    [Theory]
    [InlineData("47494638396105000300", 5, 3)]
    [InlineData("424D000000000000000000000000000000000700000009000000", 7, 9)]
    [InlineData("424D0000000000000000000000000000000007000000F7FFFFFF", 7, 9)]
    [InlineData("FFD8FFE000100000000000000000000000000000FFC00011080030002003", 32, 48)]
    [InlineData("FFD8FFC4", 0, 0)]
    [InlineData("89504E47", 0, 0)]
    public void Image_sizes_are_read_from_gif_bmp_and_jpeg_headers(string hex, int width, int height)
    {
        var known = ImageSize.TryRead(Convert.FromHexString(hex), out var w, out var h);
        // A width of 0 in a row stands for a header that cannot be read: TryRead must then return
        // false, and the sizes are not compared.
        Assert.Equal(width > 0, known);
        if (known) Assert.Equal((width, height), (w, h));
    }

    [Fact]
    public void A_file_that_cannot_be_read_gives_no_texture()
    {
        // A read failure is logged and returned as null rather than thrown, so callers have to
        // check the result.
        Assert.Null(ImageDownloader.LoadAsTexture(Path.Combine(ImageDownloader.CacheDirectory, "missing")));
        Assert.True(Logged(LogLevel.Error, "[ZOZ+] Error while loading the image file: "));
    }

    /// <summary>
    /// The case matters because the hash is used as a file name: on a case-sensitive file system,
    /// lower-case digits would miss files already cached.
    /// </summary>
    [Theory]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    public void File_names_are_the_upper_case_md5_of_the_address(string input, string expected) =>
        Assert.Equal(expected, ImageDownloader.ConvertMD5(input));
}
