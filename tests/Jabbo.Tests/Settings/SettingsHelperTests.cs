/*
 * Exercises small helper components on a bare host: an event that inverts a toggle, a label that
 * alternates between two texts, and a detector that restarts music when the audio output changes.
 * A test builds its own objects and steps a frame so that they begin, then acts on them. Messages
 * logged by the host are gathered in a list, where the error test looks for its entry.
 */
using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Progression.Startup;

namespace Jabbo.Tests.Settings;

public sealed class SettingsHelperTests : IDisposable
{
    private const float Frame = 1f / 60;
    private readonly GameHost _host = new(seed: 1);
    private readonly List<(LogLevel Level, string Message)> _logs = new();

    public SettingsHelperTests()
    {
        Log.ConsoleEnabled = false;
        _host.Logged += (level, message) => _logs.Add((level, message));
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_inverted_toggle_event_raises_the_opposite_of_each_change_until_destroyed()
    {
        var toggle = Ui.Create<Toggle>(Ui.CreateCanvas("Canvas").RectTransform, "Toggle");
        var inverted = toggle.GameObject.AddComponent<InvertedToggleEvent>();
        var heard = new List<bool>();
        inverted.m_onValueChangedInverse += heard.Add;
        // The component has to begin before the toggle changes, otherwise the first change could
        // go unheard.
        _host.Step(Frame);

        toggle.IsOn = true;
        toggle.IsOn = false;
        // The silent change adds nothing to the list but leaves the toggle on, so switching it off
        // further down is a real change that a live component would report.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { false, true }, heard);

        GameObject.Destroy(inverted);
        // The frame lets the destruction take effect before the toggle changes again.
        _host.Step(Frame);
        toggle.IsOn = false;
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void An_inverted_toggle_event_without_a_toggle_logs_an_error()
    {
        new GameObject("NoToggle").AddComponent<InvertedToggleEvent>();
        _host.Step(Frame);
        Assert.Contains(_logs, l => l.Level == LogLevel.Error && l.Message == "Did not find a toggle");
    }

    /// <summary>
    /// With a timer of 3, the first frame already counts down to 2, so the first flip comes in the
    /// third frame, after two frames of E. The timer is then reloaded with 3, and later texts last
    /// three full frames.
    /// </summary>
    [Fact]
    public void A_text_toggle_holds_each_text_for_its_timer_in_frames_after_the_first_flip()
    {
        var label = Ui.Create<Label>(Ui.CreateCanvas("Canvas").RectTransform, "Label");
        var toggle = label.GameObject.AddComponent<TextToggle>();
        toggle.textField = label;
        toggle.explanationText = "explained";
        toggle.thematicText = "theme";
        toggle.timer = 3;

        var shown = new List<string>();
        for (var i = 0; i < 11; i++)
        {
            _host.Step(Frame);
            // E marks any text other than the theme, including what the label holds before the
            // first flip.
            shown.Add(label.Text == "theme" ? "T" : "E");
        }
        Assert.Equal("EETTTEEETTT", string.Concat(shown));
        Assert.Equal(3, toggle.initialTimer);
    }

    [Fact]
    public void A_text_toggles_count_can_run_and_flip_without_touching_the_label()
    {
        // No label is assigned, so the count and the flip must work without one.
        var toggle = new GameObject("Toggle").AddComponent<TextToggle>();
        toggle.timer = 2;
        _host.Step(Frame); // Start keeps 2, the first count leaves 1
        // This count takes the timer from 1 to 0, which flips the flag and reloads the 2.
        toggle.TimerGoDown();
        Assert.True(toggle.explainerOn);
        Assert.Equal(2, toggle.timer);
        toggle.ExplainerToggle();
        Assert.False(toggle.explainerOn);
    }

    [Fact]
    public void After_the_audio_output_changes_the_current_track_starts_again_with_music_enabled()
    {
        var engine = AudioEngine.Install(_host, new CapturingAudioOutput());
        var group = new AudioMixerGroup { name = "Music" };
        var playerObject = new GameObject("MusicPlayer");
        var player = playerObject.AddComponent<MusicPlayer>();
        var detector = new GameObject("AudioDetector").AddComponent<AudioDetector>();
        detector.musicPlayer = playerObject;
        var tracks = new[] { Track("first", group), Track("second", group) };
        // Fade times of zero keep fades out of the timing checks below.
        player.Play(new MusicPlaylist { name = "list", m_tracks = [.. tracks], m_loopType = MusicPlaylist.LoopType.LoopPlaylist, m_fadeInTime = 0, m_fadeOutTime = 0 }, 0, 0, false);
        _host.RunFor(1f);
        player.PlayNextTrack();
        _host.RunFor(2f);
        // Music is turned off so that finding it enabled afterwards shows the output change did
        // it.
        player.SetMusicEnabled(false);
        Assert.Same(tracks[1].m_audioClip, player.CurrentMusicSource!.Clip);
        Assert.True(player.CurrentMusicSource.Time > 1.5f);

        engine.SetOutput(new CapturingAudioOutput());
        _host.Step(Frame);
        Assert.True(player.IsMusicEnabled);
        Assert.True(player.IsPlaying);
        Assert.Same(tracks[1].m_audioClip, player.CurrentMusicSource!.Clip);
        // The track stood beyond 1.5 seconds before the change, so a position under 0.1 means it
        // was started again and not resumed.
        Assert.True(player.CurrentMusicSource.Time < 0.1f, "the current track did not start again");
        Assert.Equal(1, detector.indexToPlay);
    }

    [Fact]
    public void An_output_change_before_any_music_leaves_the_player_silent()
    {
        var engine = AudioEngine.Install(_host, new CapturingAudioOutput());
        var playerObject = new GameObject("MusicPlayer");
        var player = playerObject.AddComponent<MusicPlayer>();
        new GameObject("AudioDetector").AddComponent<AudioDetector>().musicPlayer = playerObject;
        // The detector begins before the output is swapped, so it is in place for the change, but
        // no track has been played that it could restart.
        _host.Step(Frame);
        engine.SetOutput(new CapturingAudioOutput());
        _host.Step(Frame);
        Assert.False(player.IsPlaying);
    }

    private static MusicCue Track(string name, AudioMixerGroup group)
    {
        // Ten seconds of mono sound outlast the few seconds a test plays, so no track ends by
        // itself and moves the playlist on.
        var data = new float[48000 * 10];
        Array.Fill(data, 0.2f);
        return new MusicCue { name = name, m_audioClip = AudioClip.Create(name, 1, 48000, data), m_audioMixerGroup = group, m_volume = 1f };
    }
}
