/*
 * Opens the settings panel in a running game scene and inspects the result: the geometry of the
 * credits list, the font families of the labels, and the absence of a frame-rate read-out. One
 * fixture with the panel attached serves each test, and frames are run after a change before its
 * effect is measured. The last test also loads the developer check scene, where the read-out must
 * appear.
 */
using Jabbo.Scenes;
using Jabbo.Scenes.Settings;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Progression;
using Jabbo.Progression.Startup;

namespace Jabbo.Integration.Tests.Game;

/// <summary>The settings panel as the game scene gets it: its credits list, its faces, what players are shown.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private readonly GameSceneFixture _game = new(settingsPanel: true);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding: with an outer left edge at 10, an inner
    /// edge at 9.6 is inside and one at 9.4 is not.
    /// </summary>
    private static bool Inside(RectF outer, RectF inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    [Fact]
    public void The_credits_scroll_inside_their_card_above_the_close_button_down_to_the_last_row()
    {
        var menu = SettingsMenu.Instance;
        menu.ToggleSettingMenu();
        // As a one-finger tap on Credits opens it.
        var credits = menu.m_creditsPanel!;
        credits.SetActive(true);
        _game.RunFor(0.1f);
        var list = credits.GetComponentInChildren<ScrollRect>()!;
        Assert.NotNull(list);
        var view = RectTransform.Of(list.GameObject).Rect;
        var card = credits.GetComponentsInChildren<Image>().Single(i => i.Name == "Card").RectTransform.Rect;
        var close = credits.GetComponentsInChildren<Button>().Single(b => b.Name == "Close");
        Assert.True(Inside(card, view), $"the list {view} runs out of its card {card}");
        Assert.True(view.Bottom <= RectTransform.Of(close.GameObject).Rect.Y, "the close button covers the list");
        Assert.NotNull(list.GetComponent<RectMask>());

        var rows = list.Content!.GameObject.GetComponentsInChildren<Label>();
        // The credits must be taller than the view, otherwise the last row would be visible
        // without scrolling and the end of the test would prove nothing.
        Assert.True(list.Content.Rect.Height > view.Height, "the shipped credits fit without scrolling; the test shows nothing");
        Assert.True(Inside(view, rows[0].RectTransform.Rect));
        // The last row has to start out of view, so that its appearance below can only come from
        // the scrolling.
        Assert.False(Inside(view, rows[^1].RectTransform.Rect));

        // A vertical position of 1 is the end of the list here, and 0 its start.
        list.NormalizedPosition = new System.Numerics.Vector2(0, 1);
        _game.RunFor(0.1f);
        Assert.True(Inside(view, rows[^1].RectTransform.Rect), $"the last credit {rows[^1].Name} cannot be scrolled into view");
    }

    [Fact]
    public void Titles_rows_and_buttons_use_the_display_face_and_the_version_the_body_face()
    {
        var panel = SettingsMenu.Instance.m_settingPanel!;
        var labels = panel.GetComponentsInChildren<Label>(includeInactive: true);
        // A name may belong to the label itself or to its direct parent, as with a button whose
        // caption is a child. First throws when neither exists, so a renamed element fails the
        // test.
        string? Face(string name) => labels.First(l => l.Name == name || l.Transform.Parent?.GameObject.Name == name).FontFamily;

        Assert.All(new[] { "Title", "Help", "Privacy", "Credits", "Resume" }, n => Assert.Equal(Palette.DisplayFontFamily, Face(n)));
        Assert.All(labels.Where(l => l.Transform.Parent!.GameObject.Name.EndsWith("Row", StringComparison.Ordinal)),
            l => Assert.Equal(Palette.DisplayFontFamily, l.FontFamily));
        Assert.Equal(Palette.FontFamily, Face("VersionNumber"));
    }

    [Fact]
    public void Players_get_no_frame_rate_read_out_and_the_developer_check_scene_does()
    {
        SettingsMenu.Instance.ToggleSettingMenu();
        // The check scene below shows its read-out within the same 0.6 s, so one would have had
        // time to appear here too.
        _game.RunFor(0.6f);
        Assert.Empty(GameObject.FindObjectsOfType<FrameRateCounter>(includeInactive: true));
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Label>(), l => l.Text.EndsWith(" FPS", StringComparison.Ordinal));

        _game.Host.Scenes.LoadImmediately(SettingsCheckScene.Name);
        _game.RunFor(0.1f);
        // The instance is fetched again because loading the scene replaced the menu used above.
        SettingsMenu.Instance.ToggleSettingMenu();
        _game.RunFor(0.6f);
        Assert.Contains(GameObject.FindObjectsOfType<Label>(), l => l.Text == "60 FPS");
    }
}
