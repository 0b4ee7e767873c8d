/*
 * Tests pausing through the settings menu: the time scale, the notices, the sound and the objects
 * shown. The constructor wires the menu from SettingsMenu.Instance to plain game objects, a
 * recording sound cue and an audio manager, then subscribes a list to the pause event. SetPause
 * acts only when the state changes: pausing remembers the time scale and sets it to zero, and
 * unpausing restores it and plays the cue. The event is static and outlives a test's menu, so
 * Dispose removes the subscription.
 */
using System.Numerics;
using Jabbo.Audio;
using Jabbo.Engine;
using Jabbo.Progression;

namespace Jabbo.Tests.Progression;

public sealed class SettingsMenuPauseTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    private readonly SettingsMenu _menu;
    private readonly RecordingCue _sound = new() { name = "Unpause" };
    private readonly List<bool> _notices = new();
    private readonly AudioManager _audio;

    /// <summary>A cue that notes where and through what it was asked to play.</summary>
    private sealed class RecordingCue : SoundCue
    {
        public List<(IAudioSourceProvider? Provider, Vector3 Position)> Plays { get; } = new();

        /// <summary>
        /// Returning null means no playback was started, so the menu has to cope without a context.
        /// The call itself is all the tests need.
        /// </summary>
        public override SoundPlaybackContext? Play(IAudioSourceProvider? audioSourceProvider, Vector3 position)
        {
            Plays.Add((audioSourceProvider, position));
            return null;
        }
    }

    public SettingsMenuPauseTests()
    {
        Log.ConsoleEnabled = false;
        // The source count is set before the component joins its object, so it is already in place
        // for any startup work.
        _audio = new AudioManager { m_numAudioSources = 1 };
        new GameObject("AudioManager").AddComponent(_audio);
        // No menu is added by hand; reading Instance supplies the one that the tests configure.
        _menu = SettingsMenu.Instance;
        _menu.Transform.Position = new Vector3(3, 4, 0);
        _menu.m_pauseSound = _sound;
        _menu.m_pauseImage = new GameObject("pause image");
        _menu.m_resumeImage = new GameObject("resume image");
        _menu.m_settingButtonsParent = new GameObject("setting buttons");
        _menu.m_pauseResumeObject = new GameObject("pause overlay");
        _menu.m_settingsPauseResumeObject = new GameObject("settings overlay");
        // Both overlays start hidden, so one found active later was switched on by TogglePause.
        _menu.m_pauseResumeObject.SetActive(false);
        _menu.m_settingsPauseResumeObject.SetActive(false);
        SettingsMenu.OnGamePauseChanged += _notices.Add;
    }

    public void Dispose()
    {
        // Two delegates made from the same list's Add method compare equal, so this removes the
        // one added in the constructor although it is a new delegate object.
        SettingsMenu.OnGamePauseChanged -= _notices.Add;
        _host.Dispose();
    }

    /// <summary>
    /// By the second call the time scale is already 0. Storing it again would replace 0.8 with 0,
    /// and the game would stay frozen after the unpause. The repeated call is ignored as a whole:
    /// its request to hide the settings buttons has no effect either.
    /// </summary>
    [Fact]
    public void Pausing_twice_keeps_the_first_remembered_time_scale_and_notifies_once()
    {
        _host.Time.TimeScale = 0.8f;
        _menu.SetPause(true, false);
        _menu.SetPause(true, true);

        Assert.Equal(0f, _host.Time.TimeScale);
        Assert.Equal(0.8f, _menu.m_cachedTimeScale);
        Assert.True(_menu.m_settingButtonsParent!.ActiveSelf);
        Assert.Equal([true], _notices);
        _menu.SetPause(false, false);
        Assert.Equal(0.8f, _host.Time.TimeScale);
        Assert.Equal([true, false], _notices);
    }

    /// <summary>
    /// Without the check for the current state, this call would play the sound, send a notice and
    /// overwrite 0.7 with a remembered scale that no pause had set.
    /// </summary>
    [Fact]
    public void Unpausing_while_not_paused_does_nothing()
    {
        _host.Time.TimeScale = 0.7f;
        _menu.SetPause(false, false);
        Assert.Empty(_notices);
        Assert.Empty(_sound.Plays);
        Assert.Equal(0.7f, _host.Time.TimeScale);
        Assert.False(_menu.IsPaused);
    }

    /// <summary>
    /// Unpausing returns to the scale found at the pause, here 0.5, and not to a fixed 1. The
    /// second of host time in between shows that the value survives frames run during the pause.
    /// </summary>
    [Fact]
    public void A_slow_motion_in_force_at_the_pause_is_the_one_restored()
    {
        _host.Time.TimeScale = 0.5f;
        _menu.SetPause(true, false);
        _host.RunFor(1f);
        _menu.SetPause(false, false);
        Assert.Equal(0.5f, _host.Time.TimeScale);
    }

    /// <summary>
    /// While paused, the pause image gives way to the resume image. The unpause brings the settings
    /// buttons back although its own argument does not mention hiding.
    /// </summary>
    [Fact]
    public void A_pause_that_asks_for_it_hides_the_settings_buttons_and_the_faces_swap()
    {
        _menu.SetPause(true, disableSettingButtons: true);
        Assert.Equal((false, false, true), (_menu.m_settingButtonsParent!.ActiveSelf, _menu.m_pauseImage!.ActiveSelf, _menu.m_resumeImage!.ActiveSelf));
        Assert.True(SettingsMenu.Instance.IsPaused);

        _menu.SetPause(false, false);
        Assert.Equal((true, true, false), (_menu.m_settingButtonsParent.ActiveSelf, _menu.m_pauseImage.ActiveSelf, _menu.m_resumeImage.ActiveSelf));
    }

    /// <summary>
    /// Pausing is silent, so two full rounds leave two plays, each through the audio manager and at
    /// the menu's position. The last round shows that a menu with no sound set still unpauses.
    /// </summary>
    [Fact]
    public void Every_unpause_plays_the_pause_sound_through_the_audio_manager_at_the_menu()
    {
        _menu.SetPause(true, false);
        Assert.Empty(_sound.Plays);
        _menu.SetPause(false, false);
        _menu.SetPause(true, false);
        _menu.SetPause(false, false);
        Assert.Equal(2, _sound.Plays.Count);
        Assert.All(_sound.Plays, p => Assert.Equal((_audio, new Vector3(3, 4, 0)), ((AudioManager?)p.Provider, p.Position)));

        _menu.m_pauseSound = null;
        _menu.SetPause(true, false);
        _menu.SetPause(false, false);
        Assert.False(_menu.IsPaused);
    }

    /// <summary>
    /// Each call flips the state: the first pauses, the second unpauses. The single recorded play
    /// comes from the second.
    /// </summary>
    [Fact]
    public void Toggle_pause_shows_the_overlay_of_the_new_state_and_keeps_the_settings_buttons()
    {
        _menu.TogglePause(true);
        Assert.True(_menu.IsPaused);
        Assert.True(_menu.m_pauseResumeObject!.ActiveSelf);
        Assert.False(_menu.m_settingsPauseResumeObject!.ActiveSelf);
        Assert.True(_menu.m_settingButtonsParent!.ActiveSelf);

        _menu.TogglePause(false);
        Assert.False(_menu.IsPaused);
        Assert.True(_menu.m_settingsPauseResumeObject.ActiveSelf);
        Assert.Single(_sound.Plays);
    }

    [Fact]
    public void A_failing_subscriber_does_not_stop_the_others()
    {
        var errors = new List<string>();
        _host.Logged += (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        void Throws(bool _) => throw new InvalidOperationException("subscriber broke");
        // Taking the list off and adding it back puts the throwing subscriber first. A plain
        // multicast call would stop at the exception and never reach the list, so the menu has to
        // call subscribers one by one and log what they throw.
        SettingsMenu.OnGamePauseChanged -= _notices.Add;
        SettingsMenu.OnGamePauseChanged += Throws;
        SettingsMenu.OnGamePauseChanged += _notices.Add;

        _menu.SetPause(true, false);

        Assert.Equal([true], _notices);
        Assert.Contains(errors, e => e.Contains("subscriber broke"));
        SettingsMenu.OnGamePauseChanged -= Throws;
    }

    /// <summary>
    /// RunFor advances the host by its own seconds even at time scale 0, so two seconds pass while
    /// game time does not move. Afterwards one second has to add more than 0.9, which leaves room
    /// for frame rounding.
    /// </summary>
    [Fact]
    public void Game_time_stands_still_while_paused()
    {
        var before = _host.Time.Time;
        _menu.SetPause(true, false);
        _host.RunFor(2f);
        Assert.Equal(before, _host.Time.Time);
        _menu.SetPause(false, false);
        _host.RunFor(1f);
        Assert.True(_host.Time.Time > before + 0.9);
    }
}
