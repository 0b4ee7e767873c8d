/*
 * Covers particle bursts and the playback of clips stored as numbered image files. The constructor
 * installs a recording backend on the host, which lets a test count the quads drawn. Video tests
 * write their clips with WriteClip into a temporary folder unique to the instance, then point a
 * player from NewPlayer at it. Dispose removes that folder after the host is gone.
 */
using System.Numerics;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Effects;
using Jabbo.Engine.Presentation.Rendering;
using Jabbo.Engine.UI;
using Jabbo.Engine.Video;

namespace Jabbo.Engine.Tests.Presentation;

public sealed class EffectsAndVideoTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    private readonly RecordingRenderBackend _backend = new();
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "jabbo-video-" + Guid.NewGuid().ToString("N"));

    public EffectsAndVideoTests()
    {
        Log.ConsoleEnabled = false;
        SceneRenderer.Install(_host, _backend);
    }

    public void Dispose()
    {
        _host.Dispose();
        // Particle tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_assets)) Directory.Delete(_assets, true);
    }

    [Fact]
    public void A_one_shot_burst_lives_its_lifetime_and_switching_the_object_off_and_on_replays_it()
    {
        new GameObject("cam").AddComponent<Camera>();
        var go = new GameObject("sparks");
        var sparks = go.AddComponent<ParticleSystem>();
        sparks.BurstCount = 12;
        // Equal bounds leave no spread, so the whole burst dies together at 0.5 s.
        sparks.Lifetime = new FloatRange(0.5f, 0.5f);
        sparks.Duration = 0.2f;
        _host.Step(1f / 60);
        Assert.Equal(12, sparks.ParticleCount);
        Assert.Equal(12, _backend.Quads.Count());

        // 0.6 s is longer than both the 0.5 s lifetime and the 0.2 s duration, so the system is
        // empty and has also stopped running.
        _host.RunFor(0.6f);
        Assert.Equal(0, sparks.ParticleCount);
        Assert.False(sparks.IsRunning);

        go.SetActive(false);
        go.SetActive(true);
        _host.Step(1f / 60);
        Assert.Equal(12, sparks.ParticleCount);
    }

    [Fact]
    public void Copies_of_an_effect_template_keep_particles_of_their_own()
    {
        var template = new GameObject("template").AddComponent<ParticleSystem>();
        template.BurstCount = 3;
        template.Lifetime = new FloatRange(5, 5);
        var copy = GameObject.Instantiate(template);
        // Set after copying, so the different counts below show that the two share neither this
        // setting nor their particles.
        copy.BurstCount = 7;
        _host.Step(1f / 60);

        Assert.Equal(3, template.ParticleCount);
        Assert.Equal(7, copy.ParticleCount);
        copy.Clear();
        Assert.Equal(3, template.ParticleCount);
    }

    [Fact]
    public void A_looping_effect_keeps_emitting_and_particles_under_a_canvas_start_at_its_rect()
    {
        var canvas = Ui.CreateCanvas("c").RectTransform;
        var anchor = Ui.CreateRect(canvas, "burst").Place(Vector2.Zero, new Vector2(300, 400), new Vector2(10, 10));
        var burst = anchor.GameObject.AddComponent<ParticleSystem>();
        burst.Loop = true;
        burst.Duration = 0.5f;
        burst.BurstCount = 5;
        // Zero speed keeps each particle where it was born, so its position later shows the
        // starting point.
        burst.Speed = new FloatRange(0, 0);
        burst.Lifetime = new FloatRange(10, 10);
        _host.Step(1f / 60);

        Assert.True(burst.InCanvas);
        Assert.All(burst.Particles, p => Assert.Equal(new Vector2(300, 400), p.Position));
        _host.RunFor(1.1f);
        // Bursts come at 0, 0.5 and 1.0 s, three times five, and the 10 s lifetime means none has
        // died yet.
        Assert.Equal(15, burst.ParticleCount);
    }

    /// <summary>
    /// Writes frame_000.png onwards and then clip.json. Each image holds just two bytes, so these
    /// tests do not depend on decoded pixels. At the default 10 frames per second, a clip lasts a
    /// tenth of a second per frame.
    /// </summary>
    private void WriteClip(string name, int frames, string json = """{"fps": 10, "width": 90, "height": 160}""")
    {
        var folder = Path.Combine(_assets, "video", name);
        Directory.CreateDirectory(folder);
        for (var i = 0; i < frames; i++) File.WriteAllBytes(Path.Combine(folder, $"frame_{i:000}.png"), [0x89, 0x50]);
        File.WriteAllText(Path.Combine(folder, "clip.json"), json);
    }

    /// <summary>
    /// Returns the player configured but not started, so a test can attach its handlers before
    /// anything is reported.
    /// </summary>
    private VideoPlayer NewPlayer(string clip)
    {
        var player = new GameObject("video").AddComponent<VideoPlayer>();
        player.AssetsRoot = _assets;
        player.ClipPath = clip;
        return player;
    }

    [Fact]
    public void A_clip_is_prepared_a_frame_later_plays_in_real_time_and_reports_its_end_once()
    {
        WriteClip("logo", 10);
        var player = NewPlayer("video/logo");
        var notices = new List<string>();
        player.Prepared += _ => notices.Add("prepared");
        player.LoopPointReached += _ => notices.Add("end");
        player.Prepare();
        Assert.False(player.IsPrepared);
        _host.Step(1f / 60);
        Assert.True(player.IsPrepared);
        // Ten frames at 10 per second make one second.
        Assert.Equal(1.0, player.Length, 3);

        player.Play();
        // With game time stopped, progress can come only from real time: 0.5 s at 10 frames per
        // second reaches frame 5.
        _host.Time.TimeScale = 0;
        _host.RunFor(0.5f, 0.05f);
        Assert.True(player.IsPlaying);
        Assert.Equal(5, player.Frame);
        // The total of 1.5 s passes the 1 s length. The player stops and keeps the last frame,
        // number 009, as its texture.
        _host.RunFor(1f, 0.05f);

        Assert.False(player.IsPlaying);
        Assert.Equal(new[] { "prepared", "end" }, notices);
        Assert.Equal("video/logo/frame_009.png", player.CurrentTexture!.AssetPath);
    }

    [Fact]
    public void A_looping_clip_starts_over_and_the_frame_shows_in_its_raw_image()
    {
        WriteClip("loop", 4);
        var canvas = Ui.CreateCanvas("c").RectTransform;
        var screen = Ui.CreateRawImage(canvas, "screen", null);
        var player = NewPlayer("video/loop");
        player.IsLooping = true;
        player.TargetImage = screen;
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        // Play is called without Prepare, so it must get the clip ready by itself.
        player.Play();
        _host.RunFor(1.0f, 0.1f);

        Assert.True(player.IsPlaying);
        // Four frames last 0.4 s, so the end is reached at 0.4 and 0.8 s; a third would come at
        // 1.2 s.
        Assert.Equal(2, ends);
        Assert.Same(player.CurrentTexture, screen.Texture);
    }

    [Theory]
    [InlineData("video/missing", "no clip folder")]
    [InlineData("../outside", "outside the assets folder")]
    [InlineData("video/empty", "has no frames")]
    [InlineData("video/bad", "bad frame rate")]
    public void A_clip_that_cannot_be_used_reports_an_error_and_does_not_play(string clip, string message)
    {
        // This also creates the video folder, so "video/missing" fails for its own folder and not
        // for a missing parent.
        Directory.CreateDirectory(Path.Combine(_assets, "video", "empty"));
        WriteClip("bad", 2, """{"fps": 0, "width": 1, "height": 1}""");
        var player = NewPlayer(clip);
        string? error = null;
        player.ErrorReceived += (_, m) => error = m;
        player.Play();
        _host.Step(1f / 60);

        // An unusable clip is reported through the event and not thrown from Play. If no error had
        // arrived, error would still be null and this check would fail.
        Assert.Contains(message, error);
        Assert.False(player.IsPlaying);
    }
}
