using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Input;
using Jabbo.Engine.Settings;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Tests.Settings;

/// <summary>
/// A headless host with captured audio, a mixer whose music and effects groups are exposed as in the game, and a
/// settings menu wired as the scene wires it. Music plays on the left channel and effects on the right, so what
/// was heard tells the groups apart. The store is a real settings file when a data folder is given.
/// </summary>
internal sealed class SettingsFixture : IDisposable
{
    public const int Rate = 48000;
    public const float MusicLevel = -4f;
    public const float Frame = 1f / 60;

    public SettingsFixture(string? dataDirectory = null, Action<IStoredSettings>? before = null)
    {
        Log.ConsoleEnabled = false;
        var store = dataDirectory == null ? new MemoryStoredSettings() : SqliteStoredSettings.Open(dataDirectory);
        before?.Invoke(store);
        Host = new GameHost(store, seed: 1);
        Host.Logged += (level, message) => Logs.Add((level, message));
        Output = new CapturingAudioOutput(Rate);
        AudioEngine.Install(Host, Output);
        Host.SetService<IUrlOpener>(Browser);
        InputSystem.Install(Host).AddSource(Fingers);

        Music = new AudioMixerGroup { name = "Music", Volume = MusicLevel };
        Sfx = new AudioMixerGroup { name = "Sfx" };
        Mixer = new AudioMixer { name = "Mixer", Groups = { Music, Sfx } };
        Mixer.ExposedParameters.Add(new ExposedMixerParameter { Name = SettingsMenu.MusicVolume, Group = Music });
        Mixer.ExposedParameters.Add(new ExposedMixerParameter { Name = SettingsMenu.SfxVolume, Group = Sfx });

        var canvas = Ui.CreateCanvas("Canvas").RectTransform;
        MusicToggle = Ui.Create<Toggle>(canvas, "MusicToggle");
        SfxToggle = Ui.Create<Toggle>(canvas, "SfxToggle");
        BatteryToggle = Ui.Create<Toggle>(canvas, "BatteryToggle");
        Panel = Ui.CreateRect(canvas, "SettingPanel").GameObject;
        Credits = Ui.CreateRect(canvas, "Credits").GameObject;
        SettingButton = Ui.CreateRect(canvas, "SettingButton").GameObject;
        ProfileButton = Ui.CreateRect(canvas, "ProfileButton").GameObject;

        var menuObject = new GameObject("SettingsMenu");
        Menu = new SettingsMenu
        {
            m_music = MusicToggle,
            m_sfx = SfxToggle,
            m_batterySaving = BatteryToggle,
            m_audioMixer = Mixer,
            m_settingPanel = Panel,
            m_settingButton = SettingButton,
            m_creditsPanel = Credits,
            m_qlProfileObject = ProfileButton,
            m_originalMusicVolume = MusicLevel,
            m_originalSfxVolume = 0f,
            HelpLinkHost = "links.jabbo.example",
            WebsiteHost = "www.jabbo.example",
        };
        MusicToggle.ValueChanged += Menu.SetMusicOn;
        SfxToggle.ValueChanged += Menu.SetSfxOn;
        BatteryToggle.ValueChanged += Menu.SetEnableBatterySaving;
        menuObject.AddComponent(Menu);
    }

    public GameHost Host { get; }
    public CapturingAudioOutput Output { get; }
    public AudioMixer Mixer { get; }
    public AudioMixerGroup Music { get; }
    public AudioMixerGroup Sfx { get; }
    public SettingsMenu Menu { get; }
    public Toggle MusicToggle { get; }
    public Toggle SfxToggle { get; }
    public Toggle BatteryToggle { get; }
    public GameObject Panel { get; }
    public GameObject Credits { get; }
    public GameObject SettingButton { get; }
    public GameObject ProfileButton { get; }
    public RecordingBrowser Browser { get; } = new();
    public HeldFingers Fingers { get; } = new();
    public List<(LogLevel Level, string Message)> Logs { get; } = new();

    public float Volume(string parameter)
    {
        Assert.True(Mixer.GetFloat(parameter, out var value));
        return value;
    }

    /// <summary>
    /// Plays a steady tone in each group (music left, effects right) and returns the level heard on each, after the
    /// first frames in which a group glides to a new level.
    /// </summary>
    public (float Music, float Sfx) Listen(float seconds = 0.25f)
    {
        var music = Tone("MusicTone", Music, -1f);
        var sfx = Tone("SfxTone", Sfx, 1f);
        var start = Output.Seconds;
        Host.RunFor(seconds);
        GameObject.Destroy(music.GameObject);
        GameObject.Destroy(sfx.GameObject);
        Host.Step(Frame);
        const float settle = 0.05f;
        return (Output.Rms(0, start + settle, start + seconds), Output.Rms(1, start + settle, start + seconds));
    }

    private static AudioSource Tone(string name, AudioMixerGroup group, float pan)
    {
        var data = new float[Rate];
        Array.Fill(data, 0.5f);
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = AudioClip.Create(name, 1, Rate, data);
        source.Loop = true;
        source.PanStereo = pan;
        source.OutputAudioMixerGroup = group;
        source.Play();
        return source;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Remembers the addresses the game asked the system browser to open.</summary>
    internal sealed class RecordingBrowser : IUrlOpener
    {
        public List<string> Opened { get; } = new();
        public void Open(Uri url) => Opened.Add(url.AbsoluteUri);
    }

    /// <summary>Holds a number of fingers on the screen for as long as it is set.</summary>
    internal sealed class HeldFingers : IInputSource
    {
        public int Down;

        public void Poll(InputFrame frame)
        {
            for (var i = 0; i < Down; i++) frame.Contact(i, new Vector2(300 + 100 * i, 900));
        }
    }
}
