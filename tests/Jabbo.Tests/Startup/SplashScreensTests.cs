/*
 * Checks when the splash lets the game in, which clip it plays on a fold screen and how its sound
 * behaves. The load timer starts at the clip's end or failure, or two seconds after the start if
 * that comes first, and the game follows once the minimum load time has run from there. The tests
 * configure a SplashFixture, call Start, run the host and compare the recorded times, allowing a
 * few frames of slack.
 */
using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Video;
using Jabbo.Progression.Startup;

namespace Jabbo.Tests.Startup;

public sealed class SplashScreensTests
{
    private const float Frame = SplashFixture.Frame;
    /// <summary>
    /// Folder name of the clip expected for the fold window used below; its 816 by 2260 has nearly
    /// the shape of 960 by 2658, both about 0.361 wide to high.
    /// </summary>
    private const string Unfold = "QV_Logo Animation_Prototype_Compressed_816x2260_Galaxy Z Unfold_App";

    [Fact]
    public void A_clip_that_ends_after_one_second_lets_the_game_in_the_minimum_load_time_after_its_end()
    {
        using var f = new SplashFixture { MinimumLoadTime = 3f };
        f.WriteClip("video/logo", 1f);
        f.Start();
        Assert.True(f.RunUntilGame());
        Assert.InRange(f.ClipEndedAt!.Value, 1f, 1f + 3 * Frame);
        // The clip ends at about 1 second, before the two-second mark, so its end starts the timer
        // and the game comes at about 4.
        Assert.InRange(f.GameShownAt!.Value - f.ClipEndedAt.Value, 3f - Frame, 3f + 3 * Frame);
    }

    [Fact]
    public void A_long_clip_starts_the_load_timer_two_seconds_after_the_start()
    {
        using var f = new SplashFixture { MinimumLoadTime = 1f };
        f.WriteClip("video/logo", 2.4f);
        f.Start();
        Assert.True(f.RunUntilGame());
        Assert.InRange(f.ClipEndedAt!.Value, 2.4f, 2.4f + 3 * Frame);
        // The timer starts at 2 seconds, while the clip still plays, and one second more gives 3.
        // Waiting from the clip's end would give 3.4, outside this range.
        Assert.InRange(f.GameShownAt!.Value, 3f - Frame, 3f + 3 * Frame);
    }

    [Fact]
    public void The_game_waits_for_the_minimum_time_and_the_start_of_loading_is_stored()
    {
        using var f = new SplashFixture { MinimumLoadTime = 3f };
        f.WriteClip("video/logo", 0.5f);
        f.Start();
        f.Host.RunUntil(() => f.ClipEndedAt != null, 5f, Frame);
        // One second after the clip's end leaves about two of the three seconds, so the splash
        // must still be active although loading has already been noted in the store.
        f.Host.RunFor(1f);
        Assert.Equal(1, StoredSettings.GetInt(SplashScreens.FromSplashScreen));
        Assert.Null(f.GameShownAt);
        Assert.Equal("Splash", f.Host.Scenes.ActiveScene.Name);
        Assert.True(f.RunUntilGame());
        Assert.Equal(SplashFixture.GameScene, f.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_clip_that_cannot_play_still_leads_to_the_game()
    {
        using var f = new SplashFixture { MinimumLoadTime = 0.5f, ClipPath = "video/missing" };
        f.Start();
        Assert.True(f.RunUntilGame());
        Assert.True(f.Logged(LogLevel.Error, "Splash video error: "));
        // The failure starts the timer at once. Waiting for the two-second mark would put the game
        // at 2.5.
        Assert.InRange(f.GameShownAt!.Value, 0.5f, 0.5f + 4 * Frame);
    }

    [Fact]
    public void A_splash_without_a_video_player_still_leads_to_the_game()
    {
        using var f = new SplashFixture { MinimumLoadTime = 0.5f, ClipPath = null };
        f.Start();
        Assert.True(f.RunUntilGame());
        // With no clip to end or fail, the two-second mark starts the timer, so the game is due at
        // about 2.5.
        Assert.InRange(f.GameShownAt!.Value, 2f, 2.5f + 4 * Frame);
    }

    [Fact]
    public void On_a_fold_screen_the_chosen_clip_plays_from_the_camera_and_then_the_game_comes()
    {
        using var f = new SplashFixture { MinimumLoadTime = 0.5f };
        f.WriteClip("video/logo", 1f);
        f.WriteClip("video/SplashScreen/" + Unfold, 1.2f);
        // Set before Start, because the splash chooses its clip by the window it finds then.
        DisplayState.Current.SetWindowSize(960, 2658);
        f.Start();
        f.Host.Step(Frame);
        var player = f.Camera!.GetComponent<VideoPlayer>();
        Assert.NotNull(player);
        // The clip is loaded on another thread, so real time has to pass as well as frames.
        Assert.True(f.RunUntilWithWorkers(() => player!.IsPlaying));
        var startedAt = f.Now;
        // The splash swaps its own reference to the new player on the camera, and the authored
        // player's object is switched off below so that the two do not play together.
        Assert.Same(player, f.Splash!.m_videoPlayer);
        Assert.Equal(VideoRenderMode.CameraNearPlane, player!.RenderMode);
        Assert.False(player.IsLooping);
        Assert.True(player.IsPlaying);
        Assert.Equal("video/SplashScreen/" + Unfold, player.ClipPath);
        Assert.False(f.AuthoredPlayer!.GameObject.ActiveSelf);
        // The recorded choice leaves out the leading "video/" that the player's path has.
        Assert.Equal("SplashScreen/" + Unfold, SplashScreens.VideoChosenForSplash);
        Assert.True(f.RunUntilGame());
        // One frame is allowed because playing may have begun during the step before it was
        // noticed.
        Assert.True(f.GameShownAt!.Value >= startedAt + 1.2f - Frame, "the game came before the fold clip ended");
    }

    [Fact]
    public void On_a_fold_screen_a_clip_that_fails_to_load_still_leads_to_the_game()
    {
        using var f = new SplashFixture { MinimumLoadTime = 0.5f };
        // The ordinary clip alone is written, so the fold clip chosen for this window cannot be
        // loaded.
        f.WriteClip("video/logo", 1f);
        DisplayState.Current.SetWindowSize(960, 2658);
        f.Start();
        Assert.True(f.RunUntilWithWorkers(() => f.GameShownAt != null));
        Assert.True(f.Logged(LogLevel.Error, "Failed to load clip"));
    }

    /// <summary>
    /// The stored switch is inverted: a missing key or 0 leaves the splash audible, and 1 silences
    /// it.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_splash_sound_plays_unless_the_music_is_switched_off(int? musicOn, bool heard)
    {
        var store = new MemoryStoredSettings();
        if (musicOn is { } value) store.SetInt("MusicOn", value);
        // The long minimum keeps the splash on screen for the whole measurement.
        using var f = new SplashFixture(store) { MinimumLoadTime = 5f };
        var group = new AudioMixerGroup { name = "Splash" };
        var mixer = new AudioMixer { name = "Mixer", Groups = { group } };
        mixer.ExposedParameters.Add(new ExposedMixerParameter { Name = AudioPlayers.SFXSplash, Group = group });
        f.WriteSound("audio/sting.wav", 1f);
        f.WriteClip("video/logo", 1f, audio: "audio/sting.wav");
        f.Configure = (_, player) =>
        {
            VideoSoundTrack.AddTo(player!, group);
            var players = new GameObject("AudioPlayers").AddComponent<AudioPlayers>();
            players.videoPlayers = [player!];
            players.mixer = mixer;
        };
        f.Start();
        f.Host.RunFor(0.8f);
        // Measured from 0.2 to 0.8 seconds, clear of the start and inside the one-second sound. A
        // constant level of 0.5 has an RMS of 0.5, hence the range of 0.4 to 0.6.
        var level = f.Output.Rms(0, 0.2f, 0.8f);
        if (heard) Assert.InRange(level, 0.4f, 0.6f);
        else Assert.True(level < 0.001f, $"the splash was heard at {level} with the music switched off");
        // The silence is also visible on the player itself, whose direct volume is set to 0.
        Assert.Equal(heard ? 1f : 0f, f.AuthoredPlayer!.GetDirectAudioVolume(0));
    }

    [Fact]
    public void A_sting_still_sounding_when_the_splash_ends_rings_out_and_then_goes()
    {
        // A sting that outlasts its clip stands for one that started late because the sound device woke slowly.
        using var f = new SplashFixture { MinimumLoadTime = 0f };
        f.WriteSound("audio/sting.wav", 2f);
        f.WriteClip("video/logo", 1f, audio: "audio/sting.wav");
        f.Configure = (_, player) => VideoSoundTrack.AddTo(player!, null);
        f.Start();
        Assert.True(f.RunUntilGame());
        Assert.InRange(f.GameShownAt!.Value, 1f, 1.5f);
        // Takes the host to at least 2.5 seconds, past the sting's end at about 2, so that both
        // its tail and the silence after it are captured.
        f.Host.RunFor(1.5f, SplashFixture.Frame);

        // The game has come by 1.5 seconds, so sound in this window was carried over the scene
        // change.
        Assert.InRange(f.Output.Rms(0, 1.6f, 1.95f), 0.4f, 0.6f);
        Assert.True(f.Output.Rms(0, 2.2f, f.Output.Seconds) < 0.001f);
        // Once silent, the source that carried the tail must be gone; inactive objects are
        // searched too, so merely switching it off would not pass.
        Assert.Null(GameObject.FindObjectOfType<AudioSource>(includeInactive: true));
    }
}
