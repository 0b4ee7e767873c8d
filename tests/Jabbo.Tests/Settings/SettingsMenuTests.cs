/*
 * Drives the settings menu on a headless host and checks what a player would notice: sound levels,
 * frame rate, pausing, opened pages and what survives a restart. A test builds a SettingsFixture,
 * seeds stored values or the mixer before the first step because the menu reads them as it starts,
 * then steps the host and works the toggles or calls the menu's methods. Results are read back
 * from the mixer, the captured output, the stored integers or the list of opened addresses. The
 * stored sound switches run against their names: 1 under "MusicOn" or "sfxOn" means the group is
 * silenced.
 */
using Jabbo.Account.Core;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Platform;
using Jabbo.Progression;

namespace Jabbo.Tests.Settings;

public sealed class SettingsMenuTests
{
    private const float Silent = SettingsMenu.SilentVolume;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_switch_silences_its_own_group_heard_in_the_output_and_brings_it_back(bool music)
    {
        using var f = new SettingsFixture();
        f.Host.Step(SettingsFixture.Frame);
        var before = f.Listen();
        // Both groups must be audible first, or the silence measured later would prove nothing.
        Assert.True(before.Music > 0.05f && before.Sfx > 0.05f);

        (music ? f.MusicToggle : f.SfxToggle).IsOn = true;
        var muted = f.Listen();
        // A toggle that is on stores 1 and silences its group. The default of -1 tells a key that
        // was never written from a stored 0.
        Assert.Equal(1, StoredSettings.GetInt(music ? "MusicOn" : "sfxOn", -1));
        Assert.Equal(Silent, f.Volume(music ? SettingsMenu.MusicVolume : SettingsMenu.SfxVolume));
        Assert.True((music ? muted.Music : muted.Sfx) < 0.001f, "the switched group is still heard");
        // The other group is compared with its own earlier level, to three decimals, so a switch
        // that leaked into both groups would fail here.
        Assert.Equal(music ? before.Sfx : before.Music, music ? muted.Sfx : muted.Music, 3);

        (music ? f.MusicToggle : f.SfxToggle).IsOn = false;
        var back = f.Listen();
        // Switching back writes 0 and leaves the key in place; a removed key would read as -1.
        Assert.Equal(0, StoredSettings.GetInt(music ? "MusicOn" : "sfxOn", -1));
        Assert.Equal(before.Music, back.Music, 3);
        Assert.Equal(before.Sfx, back.Sfx, 3);
    }

    [Fact]
    public void Switched_off_music_and_effects_stay_off_after_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("jabbo-settings-").FullName;
        try
        {
            // The first fixture is disposed at the end of this block, before the second opens the
            // same folder, so the second can learn the switches only from what was stored there.
            using (var first = new SettingsFixture(folder))
            {
                first.Host.Step(SettingsFixture.Frame);
                first.MusicToggle.IsOn = true;
                first.SfxToggle.IsOn = true;
                // Effects go on and off again, so the restart meets a stored 1 for music and a
                // stored 0 for effects, and has to tell them apart.
                first.SfxToggle.IsOn = false;
            }
            // Being declared inside the try, this fixture is disposed before the finally block
            // deletes its folder.
            using var second = new SettingsFixture(folder);
            second.Host.Step(SettingsFixture.Frame);
            Assert.True(second.MusicToggle.IsOn);
            Assert.False(second.SfxToggle.IsOn);
            Assert.Equal(Silent, second.Volume(SettingsMenu.MusicVolume));
            var heard = second.Listen();
            Assert.True(heard.Music < 0.001f, "music is heard after it was switched off and the game restarted");
            Assert.True(heard.Sfx > 0.05f);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_stored_switch_that_is_off_keeps_the_mixers_level_as_the_one_to_restore()
    {
        using var f = new SettingsFixture(before: s => s.SetInt("MusicOn", 0));
        // Set after the fixture is built but before the first step, so the menu has to take -12
        // from the mixer as its level to restore and not the fixture's usual one.
        f.Mixer.SetFloat(SettingsMenu.MusicVolume, -12f);
        f.Host.Step(SettingsFixture.Frame);
        Assert.False(f.MusicToggle.IsOn);
        Assert.Equal(-12f, f.Menu.m_originalMusicVolume);

        // Off and on again: the group drops to the silent level and must return to -12, which
        // works only if start-up remembered the mixer's own value.
        f.MusicToggle.IsOn = true;
        f.MusicToggle.IsOn = false;
        Assert.Equal(-12f, f.Volume(SettingsMenu.MusicVolume));
    }

    [Fact]
    public void Without_stored_switches_the_groups_keep_their_levels_and_the_toggles_stay_off()
    {
        using var f = new SettingsFixture();
        f.Host.Step(SettingsFixture.Frame);
        Assert.False(f.MusicToggle.IsOn);
        Assert.False(f.SfxToggle.IsOn);
        Assert.Equal(SettingsFixture.MusicLevel, f.Volume(SettingsMenu.MusicVolume));
        // Starting up must not write a default, so a missing key stays missing until the player
        // uses the toggle.
        Assert.False(StoredSettings.HasKey("MusicOn"));
        Assert.Equal(0f, f.Menu.m_Volume);
    }

    [Theory]
    [InlineData(null, 60)]
    [InlineData(0, 60)]
    [InlineData(1, 30)]
    public void Battery_saving_sets_the_frame_rate_target_and_its_toggle_without_raising_it(int? stored, int expectedRate)
    {
        using var f = new SettingsFixture(before: s =>
        {
            // A null case leaves the key absent, which must give the same 60 as a stored 0.
            if (stored is { } value) s.SetInt(SettingsMenu.EnableBatterySaving, value);
        });
        var raised = 0;
        // Subscribed before the first step, so an event raised while start-up sets the toggle from
        // the stored value would be counted.
        f.BatteryToggle.ValueChanged += _ => raised++;
        f.Host.Step(SettingsFixture.Frame);
        Assert.Equal(expectedRate, Screen.TargetFrameRate);
        Assert.Equal(expectedRate == 30, f.BatteryToggle.IsOn);
        Assert.Equal(0, raised);

        // Flipping from the started state covers both directions: a stored 1 starts at 30 with the
        // toggle on, so the flip gives 60 and stores 0; the other two cases go to 30 and store 1.
        f.BatteryToggle.IsOn = !f.BatteryToggle.IsOn;
        Assert.Equal(expectedRate == 30 ? 60 : 30, Screen.TargetFrameRate);
        Assert.Equal(expectedRate == 30 ? 0 : 1, StoredSettings.GetInt(SettingsMenu.EnableBatterySaving, -1));
    }

    [Fact]
    public void Opening_the_panel_pauses_and_hides_the_buttons_and_closing_it_undoes_both_and_hides_the_skills()
    {
        using var f = new SettingsFixture();
        var skillsPanel = new GameObject("SkillsPanel");
        // The list starts as showing, so the checks after closing can see that the menu both hid
        // its panel and cleared the flag.
        var skills = new SkillsListUI { m_skillListPanel = skillsPanel, m_listShowing = true };
        new GameObject("SkillsList").AddComponent(skills);
        f.Menu.m_skillsListUI = skills;
        var states = new List<bool>();
        SettingsMenu.OnSettingsPanelActiveChanged += states.Add;
        f.Host.Step(SettingsFixture.Frame);
        Assert.False(f.Panel.ActiveSelf);

        f.Menu.ToggleSettingMenu();
        Assert.True(f.Menu.SettingsOpened);
        Assert.True(f.Menu.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(f.Panel.ActiveSelf);
        Assert.False(f.SettingButton.ActiveSelf);
        Assert.False(f.ProfileButton.ActiveSelf);

        f.Menu.ToggleSettingMenu();
        Assert.False(f.Menu.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(f.Panel.ActiveSelf);
        Assert.True(f.SettingButton.ActiveSelf);
        Assert.True(f.ProfileButton.ActiveSelf);
        Assert.False(skillsPanel.ActiveSelf);
        Assert.False(skills.m_listShowing);
        // One value for each toggle call. As the handler was added before the first step, this
        // also shows that start-up raises no event.
        Assert.Equal(new[] { true, false }, states);
    }

    [Theory]
    [InlineData(0, "help")]
    [InlineData(2, "help")]
    [InlineData(0, "privacy")]
    [InlineData(2, "privacy")]
    [InlineData(0, "credits")]
    [InlineData(2, "credits")]
    public void The_links_ignore_anything_but_exactly_one_finger(int fingers, string link)
    {
        using var f = new SettingsFixture();
        f.Fingers.Down = fingers;
        // The menu takes its finger count from the input while frames run, so the presses below
        // need a few frames first.
        f.Host.RunFor(3 * SettingsFixture.Frame);
        // Confirms that the menu has seen the fingers; without this, the case of two fingers could
        // pass on a stale count of zero.
        Assert.Equal(fingers, f.Menu.m_FingerCount);
        // Hidden by hand so that the last check reflects the press and not the state the fixture
        // left.
        f.Credits.SetActive(false);
        Press(f.Menu, link);
        Assert.Empty(f.Browser.Opened);
        Assert.False(f.Credits.ActiveSelf);
    }

    [Fact]
    public void With_one_finger_the_links_open_their_pages_on_the_configured_hosts()
    {
        using var f = new SettingsFixture();
        f.Fingers.Down = 1;
        f.Host.RunFor(3 * SettingsFixture.Frame);
        f.Credits.SetActive(false);
        Press(f.Menu, "help");
        Press(f.Menu, "privacy");
        Press(f.Menu, "credits");
        // Three presses give two addresses, because credits shows a panel inside the game and
        // opens no page.
        Assert.Equal(new[] { "https://links.jabbo.example/XjiW?faq=545", "https://www.jabbo.example/qlpprivacy" }, f.Browser.Opened);
        Assert.True(f.Credits.ActiveSelf);
    }

    [Fact]
    public async Task Once_the_games_server_is_known_help_and_privacy_open_its_pages_in_the_players_language()
    {
        using var f = new SettingsFixture();
        var folder = Directory.CreateTempSubdirectory("jabbo-settings-server-").FullName;
        try
        {
            var connection = new ServerConnection(Task.FromResult(new Uri("http://127.0.0.1:5123/")));
            using var services = new HostedServices(connection, new HostedAppOptions("key", "app", "project"), folder,
                Path.Combine(folder, "maker"), "1.0", "");
            // The services are registered before any frame runs, and the folder they use is
            // separate from the fixture's settings.
            f.Host.SetService(services);
            f.Fingers.Down = 1;
            f.Host.RunFor(3 * SettingsFixture.Frame);
            Press(f.Menu, "help");
            // The order matters: the press before this await still goes to the configured host,
            // although the address task is already complete, and the presses after it go to the
            // server's own pages.
            await connection.BaseAddressAsync();
            Press(f.Menu, "help");
            Press(f.Menu, "privacy");
            // The language is asked for at run time, so the expected addresses do not depend on
            // the machine that runs the test.
            var language = quillonPlusSystem.GetSystemLanguage();
            Assert.Equal(new[]
            {
                "https://links.jabbo.example/XjiW?faq=545",
                "http://127.0.0.1:5123/pages/help?lang=" + language,
                "http://127.0.0.1:5123/pages/privacy?lang=" + language,
            }, f.Browser.Opened);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// None of these is a plain host name: one is empty, one carries a path and query, one a port
    /// and one a scheme. The port case is refused even though the name in front of it is the usual
    /// one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("evil.example/phish?x=")]
    [InlineData("links.jabbo.example:8080")]
    [InlineData("javascript:alert(1)")]
    public void A_host_setting_that_is_not_a_bare_host_opens_nothing(string host)
    {
        using var f = new SettingsFixture();
        f.Menu.HelpLinkHost = host;
        // One finger is down, so the press passes the finger check and the refusal must come from
        // the host check, which also logs a warning.
        f.Fingers.Down = 1;
        f.Host.RunFor(3 * SettingsFixture.Frame);
        f.Menu.OpenHelpShift();
        Assert.Empty(f.Browser.Opened);
        Assert.Contains(f.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("not a usable host"));
    }

    [Fact]
    public void Multi_touch_is_tracked_only_while_the_menu_is_enabled()
    {
        using var f = new SettingsFixture();
        f.Host.Step(SettingsFixture.Frame);
        Assert.True(Engine.Input.InputState.Current.MultiTouchEnabled);
        // Disabling the component has to switch tracking off at once, as no step follows before
        // the check.
        f.Menu.Enabled = false;
        Assert.False(Engine.Input.InputState.Current.MultiTouchEnabled);
    }

    [Fact]
    public void The_version_label_shows_the_application_version()
    {
        using var f = new SettingsFixture();
        var label = Engine.UI.Ui.Create<Engine.Text.Label>(Engine.UI.Ui.CreateCanvas("Version").RectTransform, "Version");
        f.Menu.m_versionNumberText = label;
        // The label and the application info are both in place before the first step, since the
        // menu fills the label as it runs.
        f.Host.SetService(new ApplicationInfo("4.5.6", "com.jabbo.game", RuntimePlatform.LinuxPlayer, "Desktop"));
        f.Host.Step(SettingsFixture.Frame);
        Assert.Equal("4.5.6", label.Text);
    }

    /// <summary>
    /// Turns the link names of the theory data into menu calls; text other than "help" or "privacy"
    /// counts as credits.
    /// </summary>
    private static void Press(SettingsMenu menu, string link)
    {
        switch (link)
        {
            case "help": menu.OpenHelpShift(); break;
            case "privacy": menu.OpenPrivacy(); break;
            default: menu.ToggleCreditsPanel(true); break;
        }
    }
}
