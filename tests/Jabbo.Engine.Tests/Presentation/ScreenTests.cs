/*
 * Checks how the fixed 1080 × 1920 canvas is fitted into a window, and which addresses reach the
 * browser. The window test sets a size on DisplayState, then reads the result back through its
 * Viewport and the static Screen. The address test puts a recording opener into the host before it
 * calls Application.OpenURL, so no real browser is started.
 */
using System.Numerics;
using Jabbo.Engine.Presentation;

namespace Jabbo.Engine.Tests.Presentation;

public sealed class ScreenTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);

    public ScreenTests() => Log.ConsoleEnabled = false;
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the room left over is split
    /// evenly: 1000 × 960 gives 0.5, a picture 540 wide and bars of (1000 - 540) / 2 = 230.
    /// </summary>
    [Theory]
    // window size → scale, bar offsets, orientation
    [InlineData(540, 960, 0.5f, 0, 0, ScreenOrientation.Portrait)]
    [InlineData(1000, 960, 0.5f, 230, 0, ScreenOrientation.LandscapeLeft)]
    [InlineData(540, 1200, 0.5f, 0, 120, ScreenOrientation.Portrait)]
    public void The_canvas_is_letterboxed_into_any_window_and_the_game_reads_the_logical_screen(
        int width, int height, float scale, float offsetX, float offsetY, ScreenOrientation orientation)
    {
        DisplayState.Current.SetWindowSize(width, height);
        var view = DisplayState.Current.Viewport;

        Assert.Equal(new CanvasViewport(scale, offsetX, offsetY, width, height), view);
        Assert.Equal(orientation, Screen.Orientation);
        Assert.Equal((1080, 1920), (Screen.Width, Screen.Height));
        Assert.Equal(new RectF(0, 0, 1080, 1920), Screen.SafeArea);
        var corner = new Vector2(1080, 1920);
        Assert.Equal(corner, view.ToCanvas(view.ToWindow(corner)));
    }

    [Theory]
    [InlineData("https://example.test/help?faq=545", true)]
    [InlineData("mailto:someone@example.test", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    public void OpenURL_hands_only_web_and_mail_addresses_to_the_browser(string url, bool opened)
    {
        var browser = new RecordingBrowser();
        _host.SetService<IUrlOpener>(browser);

        Application.OpenURL(url);

        // A refused address must leave the list empty without throwing.
        Assert.Equal(opened ? 1 : 0, browser.Opened.Count);
    }

    private sealed class RecordingBrowser : IUrlOpener
    {
        public readonly List<Uri> Opened = new();
        public void Open(Uri url) => Opened.Add(url);
    }
}
