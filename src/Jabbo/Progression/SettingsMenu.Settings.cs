using Jabbo.Account.Core;
using Jabbo.Engine;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Input;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Platform;
using Jabbo.Progression.Startup;

namespace Jabbo.Progression;

// The settings half: the panel, the music, effects and battery switches, the version, the help, privacy and
// credits links, and the finger count that keeps two-finger gestures from pressing those links.
public partial class SettingsMenu
{
    public const string MusicVolume = "MusicVolume";
    public const string SfxVolume = "SfxVolume";
    public const string EnableBatterySaving = "EnableBatterySaving";
    public const float SilentVolume = -80f;

    private const string MusicOnKey = "MusicOn";
    private const string SfxOnKey = "sfxOn";
    private const string HelpPath = "/XjiW";
    private const string HelpQuery = "faq=545";
    private const string PrivacyPath = "/qlpprivacy";

    private static readonly HostLocal<Action<bool>> s_onSettingsPanelActiveChanged = new();

    public Toggle? m_batterySaving;
    public Toggle? m_music;
    public Toggle? m_sfx;
    public int m_batterySavingFrameRate = 30;
    public int m_maxFrameRate = 60;
    public Label? m_versionNumberText;
    public AudioMixer? m_audioMixer;
    public GameObject? m_settingPanel;
    public GameObject? m_settingButton;
    public SkillsListUI? m_skillsListUI;
    public GameObject? m_creditsPanel;
    public GameObject? m_qlProfileObject;
    public float m_originalSfxVolume;
    public float m_originalMusicVolume;
    public float m_Volume = SilentVolume;
    private int m_fingerCount;

    /// <summary>Host of the short link that leads to the help pages; a deployment value.</summary>
    public string HelpLinkHost { get; set; } = "";

    /// <summary>Host of the maker's web site, where the privacy page is; a deployment value.</summary>
    public string WebsiteHost { get; set; } = "";

    /// <summary>Fingers on the screen as of this frame's update.</summary>
    public int m_FingerCount => m_fingerCount;

    /// <summary>The settings panel is open; popups that pause read it so as not to fight the panel.</summary>
    public bool SettingsOpened { get; internal set; }

    /// <summary>Raised whenever the settings panel opens (true) or closes (false).</summary>
    public static event Action<bool>? OnSettingsPanelActiveChanged
    {
        add => s_onSettingsPanelActiveChanged.Update(h => h + value);
        remove => s_onSettingsPanelActiveChanged.Update(h => h - value);
    }

    protected override void OnEnable() => InputState.Current.MultiTouchEnabled = true;

    protected override void OnDisable() => InputState.Current.MultiTouchEnabled = false;

    protected override void Start() => InitializeSettingValues();

    protected override void Update() => m_fingerCount = InputState.Current.TouchCount;

    /// <summary>The settings button: opening the panel pauses the game, closing it resumes.</summary>
    public void ToggleSettingMenu()
    {
        SettingsOpened = !SettingsOpened;
        m_settingPanel?.SetActive(SettingsOpened);
        m_settingButton?.SetActive(!SettingsOpened);
        if (!SettingsOpened) m_skillsListUI?.HideSkillList();
        m_qlProfileObject?.SetActive(!SettingsOpened);
        SetPause(_settingsPanelPause, SettingsOpened, true);
        var handlers = s_onSettingsPanelActiveChanged.Value;
        try { handlers?.Invoke(SettingsOpened); }
        catch (Exception e) { Log.Exception(e, "OnSettingsPanelActiveChanged subscriber"); }
    }

    /// <summary>On silences the music group; off brings it back to its level.</summary>
    public void SetMusicOn(bool value) => SwitchGroup(value, MusicVolume, m_originalMusicVolume, MusicOnKey);

    /// <summary>On silences the sound-effects group; off brings it back to its level.</summary>
    public void SetSfxOn(bool value) => SwitchGroup(value, SfxVolume, m_originalSfxVolume, SfxOnKey);

    public void SetEnableBatterySaving(bool value)
    {
        Screen.TargetFrameRate = value ? m_batterySavingFrameRate : m_maxFrameRate;
        m_batterySaving?.SetIsOnWithoutNotify(value);
        StoredSettings.SetInt(EnableBatterySaving, value ? 1 : 0);
    }

    public void OpenHelpShift()
    {
        if (m_fingerCount != 1) return;
        if (ServerPage(ServerPages.Help) is { } page) Application.OpenURL(page);
        else OpenPage(HelpLinkHost, HelpPath, HelpQuery);
    }

    public void OpenPrivacy()
    {
        if (m_fingerCount != 1) return;
        if (ServerPage(ServerPages.Privacy) is { } page) Application.OpenURL(page);
        else OpenPage(WebsiteHost, PrivacyPath, null);
    }

    public void ToggleCreditsPanel(bool value)
    {
        if (m_fingerCount != 1) return;
        m_creditsPanel?.SetActive(value);
    }

    public void InitializeSettingValues()
    {
        if (m_versionNumberText != null) m_versionNumberText.Text = Application.Version;
        m_settingPanel?.SetActive(false);
        RestoreSwitch(MusicOnKey, MusicVolume, m_music, ref m_originalMusicVolume);
        RestoreSwitch(SfxOnKey, SfxVolume, m_sfx, ref m_originalSfxVolume);
        SetEnableBatterySaving(StoredSettings.GetInt(EnableBatterySaving, 0) == 1);
    }

    // A stored "off" (0) keeps the mixer's current level as the one to restore. Switching the toggle raises its
    // change event only when its state changes; the scene wires that event to SetMusicOn or SetSfxOn.
    private void RestoreSwitch(string key, string parameter, Toggle? toggle, ref float originalVolume)
    {
        if (!StoredSettings.HasKey(key))
        {
            ReadVolume(parameter, ref m_Volume);
            return;
        }
        var silenced = StoredSettings.GetInt(key) == 1;
        if (silenced) ReadVolume(parameter, ref m_Volume);
        else ReadVolume(parameter, ref originalVolume);
        if (toggle != null) toggle.IsOn = silenced;
    }

    private void SwitchGroup(bool silence, string parameter, float originalVolume, string key)
    {
        if (m_audioMixer == null) Log.Warning($"SettingsMenu has no audio mixer to set '{parameter}'");
        else m_audioMixer.SetFloat(parameter, silence ? SilentVolume : originalVolume);
        StoredSettings.SetInt(key, silence ? 1 : 0);
    }

    private void ReadVolume(string parameter, ref float into)
    {
        if (m_audioMixer != null && m_audioMixer.GetFloat(parameter, out var value)) into = value;
    }

    // The game's server has the pages, once its address is known; the configured hosts serve a game without one.
    private static string? ServerPage(string page) =>
        quillonPlusSystem.Services?.Connection.KnownBaseAddress is { } server
            ? ServerPages.Address(server, page, quillonPlusSystem.GetSystemLanguage())
            : null;

    private static void OpenPage(string host, string path, string? query)
    {
        var url = PageAddress.Build(host, path, query);
        if (url == null)
        {
            Log.Warning($"SettingsMenu: '{host}' is not a usable host for {path}; set it in the shell configuration");
            return;
        }
        Application.OpenURL(url);
    }
}
