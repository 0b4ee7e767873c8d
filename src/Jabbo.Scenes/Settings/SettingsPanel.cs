using System.Numerics;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Scenes.Game;
using Jabbo.Progression;
using Jabbo.Progression.Startup;

namespace Jabbo.Scenes.Settings;

/// <summary>
/// The settings button and panel on a canvas of their own, above the game's: music, sound effects and battery
/// switches, help, privacy and credits, the version (and, in developer scenes, the frame rate), and the
/// <see cref="SettingsMenu"/> that runs them. The game scene builds it once; the menu is the game's pause authority.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// Builds the panel and a new <see cref="SettingsMenu"/> for it with the game's mixer and shell configuration
    /// from <paramref name="assets"/>; <paramref name="frameRate"/> adds the frame-rate read-out, for developer scenes.
    /// </summary>
    public static SettingsMenu Build(AssetDatabase assets, SkillsListUI? skillsList = null, GameObject? profileButton = null,
        GameObject? musicPlayer = null, bool frameRate = false)
    {
        var menuObject = new GameObject("SettingsMenu");
        menuObject.SetActive(false);
        var menu = menuObject.AddComponent<SettingsMenu>();
        Attach(menu, assets, skillsList, profileButton, musicPlayer, frameRate);
        menuObject.SetActive(true);
        return menu;
    }

    /// <summary>
    /// Builds the panel for a menu that has none yet, before the menu starts. <paramref name="skillsList"/> is
    /// hidden whenever the panel closes; <paramref name="profileButton"/> shows only while it is closed;
    /// <paramref name="musicPlayer"/> starts again after the sound device changes; <paramref name="frameRate"/> adds
    /// the frame-rate read-out, which players are not shown.
    /// </summary>
    public static void Attach(SettingsMenu menu, AssetDatabase assets, SkillsListUI? skillsList = null, GameObject? profileButton = null,
        GameObject? musicPlayer = null, bool frameRate = false)
    {
        assets.TryGet<ShellConfig>("Shell", out var shell);
        assets.TryGet<AudioMixer>("GameMixer", out var mixer);
        if (shell == null || mixer == null) Log.Error("the settings panel found no 'Shell' configuration or no 'GameMixer'");

        var canvas = Ui.CreateCanvas("SettingsCanvas", SettingsLayout.CanvasOrder);
        var safe = Ui.CreateRect(canvas.RectTransform, CanvasSafeSpaceHelper.SafeAreaName).Stretch();
        canvas.GameObject.AddComponent<CanvasSafeSpaceHelper>();

        var settingButton = SettingsWidgets.Button(safe, "SettingButton", SettingsLayout.SettingButton, "\u2699", Palette.Ink, 84f);
        var panel = Ui.CreateRect(safe, "SettingPanel").Stretch();
        Ui.CreateImage(panel, "Dim", Palette.Dim).RectTransform.Stretch();
        var card = SettingsWidgets.Card(panel, "Card", SettingsLayout.Card);
        SettingsWidgets.Text(card, "Title", SettingsLayout.Title, ScreenTexts.Get("Settings/Title"), 72f, Palette.Gold, TextAlignment.Center);

        var music = Row(card, 0, "Music", "Settings/Music", activeWhenOff: true, out var musicTitle);
        var sfx = Row(card, 1, "Sound effects", "Settings/SoundEffects", activeWhenOff: true, out var sfxTitle);
        var battery = Row(card, 2, "Battery saver", "Settings/BatterySaver", activeWhenOff: false, out var batteryTitle);
        DimWhenSilenced(music, musicTitle);
        DimWhenSilenced(sfx, sfxTitle);
        var explainer = batteryTitle.GameObject.AddComponent<TextToggle>();
        explainer.textField = batteryTitle;
        explainer.thematicText = ScreenTexts.Get("Settings/BatterySaver");
        explainer.explanationText = ScreenTexts.Get("Settings/BatterySaver_Explained");
        explainer.explainerOn = true;
        explainer.timer = 180;

        var help = SettingsWidgets.Button(card, "Help", SettingsLayout.ForReader(SettingsLayout.Help), ScreenTexts.Get("Settings/Help"), Palette.Button);
        var privacy = SettingsWidgets.Button(card, "Privacy", SettingsLayout.ForReader(SettingsLayout.Privacy), ScreenTexts.Get("Settings/Privacy"), Palette.Button);
        var credits = SettingsWidgets.Button(card, "Credits", SettingsLayout.Credits, ScreenTexts.Get("Settings/Credits"), Palette.Button);
        var resume = SettingsWidgets.Button(card, "Resume", SettingsLayout.Resume, ScreenTexts.Get("Settings/Resume"), Palette.Gold, 56f);
        resume.GetComponentInChildren<Label>()!.Color = Palette.Ink;
        SettingsWidgets.Text(card, "VersionCaption", SettingsLayout.ForReader(SettingsLayout.Version), ScreenTexts.Get("Settings/Version"), 30f, Palette.Muted,
            ReadingStart, display: false);
        var version = SettingsWidgets.Text(card, "VersionNumber", SettingsLayout.ForReader(Shift(SettingsLayout.Version, 130)), "", 30f, Palette.Muted,
            ReadingStart, display: false);
        if (frameRate) FrameRateOverlay(card);

        var creditsPanel = SettingsCredits.Build(safe, shell?.m_credits ?? []);

        menu.m_batterySaving = battery;
        menu.m_music = music;
        menu.m_sfx = sfx;
        menu.m_versionNumberText = version;
        menu.m_audioMixer = mixer;
        menu.m_settingPanel = panel.GameObject;
        menu.m_settingButton = settingButton.GameObject;
        // The gear is what a pause that asks for it hides (announcements, the idle reward panel).
        menu.m_settingButtonsParent ??= settingButton.GameObject;
        menu.m_skillsListUI = skillsList;
        menu.m_creditsPanel = creditsPanel.Panel;
        menu.m_qlProfileObject = profileButton;
        menu.m_originalMusicVolume = mixer?.FindGroup("Mixer.Music")?.Volume ?? 0f;
        menu.m_originalSfxVolume = mixer?.FindGroup("Mixer.Sfx")?.Volume ?? 0f;
        menu.HelpLinkHost = shell?.m_helpLinkHost ?? "";
        menu.WebsiteHost = shell?.m_websiteHost ?? "";
        if (menu.GetComponent<AudioDetector>() == null) menu.GameObject.AddComponent<AudioDetector>().musicPlayer = musicPlayer;
        menu.GameObject.AddComponent<SettingsBackKey>().Menu = menu;

        music.ValueChanged += menu.SetMusicOn;
        sfx.ValueChanged += menu.SetSfxOn;
        battery.ValueChanged += menu.SetEnableBatterySaving;
        settingButton.Clicked += menu.ToggleSettingMenu;
        resume.Clicked += menu.ToggleSettingMenu;
        help.Clicked += menu.OpenHelpShift;
        privacy.Clicked += menu.OpenPrivacy;
        credits.Clicked += () => menu.ToggleCreditsPanel(true);
        creditsPanel.Close.Clicked += () => menu.ToggleCreditsPanel(false);
    }

    /// <summary>
    /// From now on, a scene that comes with a settings menu but no panel (the game scene adds the bare menu) gets
    /// this panel as soon as it is built, before the menu starts.
    /// </summary>
    public static void AttachOnSceneLoad(GameHost host) => host.Scenes.SceneLoaded += _ => AttachToBareMenu(host);

    private static void AttachToBareMenu(GameHost host)
    {
        if (GameObject.FindObjectOfType<SettingsMenu>(includeInactive: true) is not { m_settingPanel: null } menu) return;
        AssetDatabase assets;
        try { assets = GameContent.Of(host); }
        catch (AssetLoadException e)
        {
            Log.Error($"the settings panel cannot be built: {e.Message}");
            return;
        }
        Attach(menu, assets, GameObject.FindObjectOfType<SkillsListUI>(includeInactive: true));
    }

    private static Toggle Row(RectTransform card, int index, string title, string term, bool activeWhenOff, out Label titleLabel)
    {
        var row = Ui.CreateRect(card, title + "Row");
        row.Place(Vector2.Zero, new Vector2(0, SettingsLayout.RowTop + index * SettingsLayout.RowHeight),
            new Vector2(SettingsLayout.Card.Width, SettingsLayout.RowHeight), pivot: Vector2.Zero);
        titleLabel = SettingsWidgets.Text(row, "Title", SettingsLayout.ForReader(SettingsLayout.RowTitle), ScreenTexts.Get(term), 52f, Palette.Text, ReadingStart);
        return SettingsSwitch.Create(row, "Switch", SettingsLayout.ForReader(SettingsLayout.RowSwitch), activeWhenOff);
    }

    // The toggle is on while its group is silenced; the inverse event brightens the title while the group plays.
    private static void DimWhenSilenced(Toggle toggle, Label title)
    {
        var inverted = toggle.GameObject.AddComponent<InvertedToggleEvent>();
        inverted.m_onValueChangedInverse += playing => title.Color = playing ? Palette.Text : Palette.Muted;
    }

    private static void FrameRateOverlay(RectTransform card)
    {
        var template = new GameObject("FrameRateTemplate");
        template.SetActive(false);
        var label = template.AddComponent<Label>();
        RectTransform.Of(template).Stretch();
        label.FontSize = 30f;
        label.Color = Palette.Muted;
        label.FontFamily = Palette.FontFamily;
        label.Alignment = TextAlignment.MiddleRight;
        template.AddComponent<FrameRateCounter>().m_label = label;
        var loader = Ui.CreateRect(card, "FPSCounterLoader");
        SettingsWidgets.Place(loader, SettingsLayout.FrameRate);
        loader.GameObject.AddComponent(new FPSCounterLoader { m_fpsMenuTemplate = template });
    }

    private static RectF Shift(RectF area, float x) => area with { X = area.X + x };

    private static TextAlignment ReadingStart => ScreenTexts.RightToLeft ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft;
}
