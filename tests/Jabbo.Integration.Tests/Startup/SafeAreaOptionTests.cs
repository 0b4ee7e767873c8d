/*
 * Tests the --safe-area option from both ends: a headless run of the settings scene with a top
 * inset and scripted taps, and direct calls to CommandLine.Parse. The run is judged by the
 * settings it leaves in its data folder, which the test opens once the process has ended.
 */
using System.Globalization;
using Jabbo.Desktop;
using Jabbo.Scenes.Settings;
using Jabbo.Engine.Settings;
using Jabbo.Integration.Tests.Desktop;
using Jabbo.Progression;

namespace Jabbo.Integration.Tests.Startup;

public sealed class SafeAreaOptionTests
{
    [Fact]
    public void An_inset_safe_area_moves_the_settings_panel_and_taps_meet_it_where_it_is_drawn()
    {
        const float inset = 300f;
        var folder = Directory.CreateTempSubdirectory("jabbo-safe-area-").FullName;
        try
        {
            var gear = StartupScripts.Gear;
            var music = SettingsLayout.SwitchCentre(0);
            // Where the gear and the music switch were without the inset: the gear is not there any more, and the
            // battery switch would be where the music switch is now.
            var script = string.Join('\n',
                F($"0.3 tap {gear.X} {gear.Y}"),
                F($"0.6 tap {music.X} {music.Y + inset}"),
                F($"0.9 tap {gear.X} {gear.Y + inset}"),
                F($"1.3 tap {music.X} {music.Y + inset}")) + "\n";
            var input = StartupScripts.Write(folder, "input.txt", script);
            var (exit, output) = DesktopProcess.Run(
                ["--headless", "--scene", SettingsCheckScene.Name, "--safe-area", F($"0,{inset},0,0"), "--input", input, "--frames", "120", "--data-dir", folder],
                window: false, TimeSpan.FromSeconds(60));
            Assert.True(exit == 0, output);

            var settings = SqliteStoredSettings.Open(folder);
            try
            {
                // The fallback of -1 matches neither expected value, so a setting that was never
                // stored fails too.
                Assert.Equal(1, settings.GetInt("MusicOn", -1));
                Assert.Equal(0, settings.GetInt(SettingsMenu.EnableBatterySaving, -1));
            }
            finally
            {
                (settings as IDisposable)?.Dispose();
            }
        }
        finally
        {
            // The inner finally has closed the database by now; an open file could block the
            // deletion on Windows.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The insets are left, top, right and bottom, taken from a canvas of 1080 by 1920: 0,90,0,60
    /// leaves a height of 1920 - 90 - 60 = 1770, and 12.5 on both sides leaves a width of 1055.
    /// </summary>
    [Theory]
    [InlineData("0,90,0,60", 0, 90, 1080, 1770)]
    [InlineData("12.5,0,12.5,0", 12.5f, 0, 1055, 1920)]
    public void The_safe_area_option_reads_four_insets(string value, float x, float y, float width, float height)
    {
        var (o, error) = CommandLine.Parse(["--safe-area", value]);
        Assert.Null(error);
        Assert.Equal(new Jabbo.Engine.Presentation.RectF(x, y, width, height), o!.SafeArea);
    }

    /// <summary>
    /// Three numbers, a negative inset, sides that take 1200 from a width of 1080, and words are
    /// refused. NaN needs its own case because .NET parses it as a valid float.
    /// </summary>
    [Theory]
    [InlineData("0,90,0")]
    [InlineData("0,-1,0,0")]
    [InlineData("600,0,600,0")]
    [InlineData("a,b,c,d")]
    [InlineData("NaN,0,0,0")]
    public void A_safe_area_that_leaves_no_canvas_or_is_not_four_numbers_is_refused(string value)
    {
        var (o, error) = CommandLine.Parse(["--safe-area", value]);
        Assert.Null(o);
        Assert.Contains("--safe-area needs four insets", error);
    }

    /// <summary>
    /// A culture with a decimal comma would write 12.5 as 12,5, which reads as two insets. The
    /// FormattableString parameter keeps the values unformatted until the invariant culture is
    /// applied.
    /// </summary>
    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
