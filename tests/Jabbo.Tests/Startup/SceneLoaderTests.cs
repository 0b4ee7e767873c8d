/*
 * Checks how the loader picks an intro clip by device model, sizes its target image and moves on
 * to the next scene, also when the clip fails. Each playing test registers an animation scene on a
 * SplashFixture, whose build callback wires player and loader by hand, then loads it and runs the
 * host until the fixture's game scene appears.
 */
using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.UI;
using Jabbo.Engine.Video;
using Jabbo.Progression.Startup;

namespace Jabbo.Tests.Startup;

public sealed class SceneLoaderTests
{
    /// <summary>
    /// Both words are needed, in any case: "Google Pixel Fold" lacks the maker and "samsung Galaxy
    /// S23" lacks the fold. An empty model is accepted and counts as no fold.
    /// </summary>
    [Theory]
    [InlineData("samsung SM-F946B Galaxy Z Fold5", true)]
    [InlineData("SAMSUNG GALAXY Z FOLD4", true)]
    [InlineData("SaMsUnG fOlD", true)]
    [InlineData("samsung Galaxy S23", false)]
    [InlineData("Google Pixel Fold", false)]
    [InlineData("Desktop", false)]
    [InlineData("", false)]
    public void Only_a_samsung_fold_in_any_case_is_a_fold_device(string model, bool fold) =>
        Assert.Equal(fold, SceneLoader.IsFoldDevice(model));

    [Theory]
    [InlineData("samsung Galaxy Z Fold5", "video/fold", 300f)]
    [InlineData("Desktop", "video/other", 500f)]
    public void The_loader_plays_the_devices_clip_at_its_target_size_and_loads_the_next_scene_at_its_end(string model, string clip, float width)
    {
        using var f = new SplashFixture();
        f.WriteClip("video/fold", 0.6f);
        f.WriteClip("video/other", 0.8f);
        f.Host.SetService(new ApplicationInfo("1.0.0", "com.jabbo.game", RuntimePlatform.Android, model));
        // Filled in by the scene callback, so they stay null until LoadImmediately has run it.
        VideoPlayer? player = null;
        RawImage? image = null;
        f.Host.Scenes.Register(SplashScreens.AnimationSceneName, 2, _ =>
        {
            image = Ui.CreateRawImage(Ui.CreateCanvas("Canvas").RectTransform, "Target", null);
            player = new GameObject("Video").AddComponent<VideoPlayer>();
            player.AssetsRoot = f.AssetsRoot;
            var loader = new GameObject("Loader").AddComponent<SceneLoader>();
            loader._videoPlayer = player;
            loader._nextSceneName = SplashFixture.GameScene;
            // Clips and target sizes are matched by position: index 0 is for fold devices and
            // index 1 for the rest. A fold thus gets "video/fold" at 300 by 830, and a desktop
            // "video/other" at 500 by 900.
            loader._videoClips = ["video/fold", "video/other"];
            loader._renderTextures = [new Vector2(300, 830), new Vector2(500, 900)];
            loader._renderTargetRawImage = image;
        });
        f.Host.Scenes.LoadImmediately(SplashScreens.AnimationSceneName);
        // 0.3 seconds falls inside both clips, of 0.6 and 0.8 seconds, so the player must still be
        // running.
        f.Host.RunFor(0.3f);
        Assert.Equal(clip, player!.ClipPath);
        Assert.True(player.IsPlaying);
        Assert.Same(image, player.TargetImage);
        Assert.NotNull(image!.Texture);
        Assert.Equal(width, image.RectTransform.Rect.Width);
        Assert.True(f.RunUntilGame());
        // The scene was loaded at host time zero, so the game should appear at the clip's length,
        // with four frames allowed for start and scene change.
        Assert.InRange(f.GameShownAt!.Value, player.Length, player.Length + 4 * SplashFixture.Frame);
    }

    [Fact]
    public void A_loader_clip_that_cannot_play_goes_on_to_the_next_scene()
    {
        using var f = new SplashFixture();
        f.Host.Scenes.Register(SplashScreens.AnimationSceneName, 2, _ =>
        {
            var player = new GameObject("Video").AddComponent<VideoPlayer>();
            player.AssetsRoot = f.AssetsRoot;
            var loader = new GameObject("Loader").AddComponent<SceneLoader>();
            loader._videoPlayer = player;
            loader._nextSceneName = SplashFixture.GameScene;
            // No such folder is written, so the clip fails whichever index the device selects.
            loader._videoClips = ["video/none", "video/none"];
            loader._renderTextures = [Vector2.One, Vector2.One];
        });
        f.Host.Scenes.LoadImmediately(SplashScreens.AnimationSceneName);
        // The limit of one second shows that a failed clip moves on promptly.
        Assert.True(f.RunUntilGame(1f));
        Assert.True(f.Logged(LogLevel.Error, "SceneLoader clip error"));
    }
}
