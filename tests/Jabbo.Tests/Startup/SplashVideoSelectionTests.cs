/*
 * Checks which start-up clip SplashScreens picks for the current window size. Most tests swap the
 * component's own videos for a small table, set the window through the shared DisplayState, call
 * SelectBestVideo, then read the result both from the returned video and from the static
 * VideoChosenForSplash. The fold tests work the other way round: the window is sized first and the
 * component added afterwards, because its fold flag and registered videos are read straight after
 * it is added.
 */
using Jabbo.Engine;
using Jabbo.Progression.Startup;
using static Jabbo.Progression.Startup.SplashScreens;

namespace Jabbo.Tests.Startup;

public sealed class SplashVideoSelectionTests : IDisposable
{
    private const string Fold = "QV_Logo Animation_Compressed_2732x2048_Galaxy Z Fold_App";
    private const string Unfold = "QV_Logo Animation_Prototype_Compressed_816x2260_Galaxy Z Unfold_App";

    private readonly GameHost _host = new(seed: 1);

    public SplashVideoSelectionTests() => Log.ConsoleEnabled = false;

    public void Dispose() => _host.Dispose();

    /// <summary>Aspects 0.5 (three widths), 1.0 and 1.5, added out of order.</summary>
    private SplashScreens WithTable()
    {
        var splash = new GameObject("Splash").AddComponent<SplashScreens>();
        // A new component already holds registered clips, as the fold test shows; left in, they
        // would compete with the table and change the expected choices.
        splash.m_videos.Clear();
        foreach (var (w, h) in new[] { (1500, 1000), (2000, 4000), (800, 800), (400, 800), (500, 1000) })
            splash.AddVideo(new SplashVideo($"{w}x{h}", w, h));
        return splash;
    }

    private static void Window(int width, int height) => DisplayState.Current.SetWindowSize(width, height);

    /// <summary>
    /// Aspect is width over height. The pick starts from the highest listed aspect not above the
    /// window's, or the lowest one if all are above, and is then refined by width among clips
    /// sharing that aspect. For 900x1200 that is 0.75, so the 0.5 run of widths 400, 500 and 2000
    /// applies, and 500 is the widest below 900.
    /// </summary>
    [Theory]
    [InlineData(900, 1200, "500x1000")]   // aspect 0.75: the 0.5 run, refined to the widest narrower than the screen
    [InlineData(450, 600, "400x800")]     // 0.75 on a narrow screen: only the first 0.5 is narrower
    [InlineData(300, 400, "400x800")]     // 0.75, no 0.5 narrower than the screen: the first of the run stays
    [InlineData(300, 1000, "400x800")]    // 0.3, below every aspect: the first video
    [InlineData(3000, 12000, "2000x4000")] // 0.25, below every aspect on a wide screen: refined within the first run
    [InlineData(1000, 500, "1500x1000")]  // 2.0, above every aspect: the last video
    [InlineData(1200, 1200, "800x800")]   // exactly a listed aspect: that aspect
    [InlineData(3000, 2000, "1500x1000")] // exactly the last aspect
    [InlineData(1100, 1000, "800x800")]   // 1.1, between 1.0 and 1.5: the lower neighbour
    [InlineData(500, 1000, "500x1000")]   // exact size wins
    [InlineData(800, 800, "800x800")]
    public void The_clip_follows_the_window_size(int width, int height, string expected)
    {
        var splash = WithTable();
        Window(width, height);
        var chosen = splash.SelectBestVideo();
        Assert.Equal(expected, chosen!.m_path);
        Assert.Equal("SplashScreen/" + expected, SplashScreens.VideoChosenForSplash);
    }

    [Fact]
    public void The_list_stays_ordered_by_aspect_then_width_whatever_the_order_of_adding()
    {
        var splash = WithTable();
        // Three entries tie at 0.5, so their widths 400, 500 and 2000 decide the order among them.
        Assert.Equal(new[] { "400x800", "500x1000", "2000x4000", "800x800", "1500x1000" }, splash.m_videos.Select(v => v.m_path));
    }

    [Fact]
    public void The_fold_cover_screen_gets_the_registered_clip_of_its_exact_size()
    {
        // The size must be set before AddComponent, since isZFold is checked with no frame or call
        // in between.
        Window(960, 2658);
        var splash = new GameObject("Splash").AddComponent<SplashScreens>();
        Assert.True(splash.isZFold);
        Assert.Equal(new[] { Unfold, Fold }, splash.m_videos.Select(v => v.m_path));
        var chosen = splash.SelectBestVideo();
        Assert.Equal(Unfold, chosen!.m_path);
        Assert.Equal("SplashScreen/" + Unfold, SplashScreens.VideoChosenForSplash);
    }

    /// <summary>
    /// The first two rows miss by one pixel in width or height, and the third swaps the sides, so
    /// neither a near match nor a rotated screen counts.
    /// </summary>
    [Theory]
    [InlineData(959, 2658)]
    [InlineData(960, 2657)]
    [InlineData(2658, 960)]
    [InlineData(1080, 1920)]
    public void Only_exactly_960_by_2658_is_a_fold_screen(int width, int height)
    {
        Window(width, height);
        var splash = new GameObject("Splash").AddComponent<SplashScreens>();
        Assert.False(splash.isZFold);
        Assert.False(splash.IsZFold());
    }

    [Fact]
    public void In_the_animation_scene_the_splash_adds_no_videos()
    {
        _host.Scenes.Register(SplashScreens.AnimationSceneName, 5, _ => new GameObject("Splash").AddComponent<SplashScreens>());
        _host.Scenes.LoadImmediately(SplashScreens.AnimationSceneName);
        Assert.Empty(GameObject.FindObjectOfType<SplashScreens>()!.m_videos);
    }

    [Fact]
    public void Refining_keeps_a_video_outside_the_list_and_ignores_the_height()
    {
        var splash = WithTable();
        // It has the size of the first table entry but is another object with another path, so a
        // matching size does not make it part of the list.
        var stranger = new SplashVideo("stranger", 400, 800);
        Assert.Same(stranger, splash.SelectBestResolution(stranger, 5000, 1));
        Assert.Null(splash.SelectBestResolution(null, 5000, 5000));
        var first = splash.m_videos[0];
        // A height of 1 would give an aspect of 2500, yet the pick stays in the 0.5 run of the
        // video passed in: 2000 is its widest width below 2500.
        Assert.Equal("2000x4000", splash.SelectBestResolution(first, 2500, 1)!.m_path);
    }

    [Fact]
    public void An_empty_list_chooses_nothing()
    {
        var splash = WithTable();
        splash.m_videos.Clear();
        Assert.Null(splash.SelectBestVideo());
        // With nothing chosen the path is an empty string, not the bare folder prefix.
        Assert.Equal("", SplashScreens.VideoChosenForSplash);
    }

    [Fact]
    public void A_video_knows_its_resource_path_and_aspects()
    {
        var video = new SplashVideo("clip", 2208, 1768);
        Assert.Equal("SplashScreen/clip", video.Path);
        Assert.Equal(2208f / 1768f, video.Aspect);
        // The longer side is divided by the shorter, so 1768x2208 gives about 1.25 where width
        // over height would give about 0.8.
        Assert.Equal(2208f / 1768f, new SplashVideo("tall", 1768, 2208).OrientationIndependentAspect);
    }
}
