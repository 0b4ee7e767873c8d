/*
 * Checks the components that size or show interface elements: a vertical list, an aspect-ratio
 * fitter and a fading panel. Each test builds a small tree on a canvas of 1080 by 1920 units and
 * advances the host, since layout and fades take effect as frames run, then compares rectangles or
 * state.
 */
using System.Numerics;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Tests.Presentation;

public sealed class LayoutTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);

    public LayoutTests() => Log.ConsoleEnabled = false;
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_vertical_layout_stacks_active_children_inside_its_padding()
    {
        var canvas = Ui.CreateCanvas("c").RectTransform;
        var list = Ui.CreateRect(canvas, "list").Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 800));
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.PaddingLeft = layout.PaddingRight = 20;
        layout.PaddingTop = 10;
        layout.Spacing = 5;
        var a = Ui.CreateRect(list, "a");
        a.SizeDelta = new Vector2(50, 100);
        // Sits between the other two, so it would push "b" down if inactive children took up
        // height or spacing.
        Ui.CreateRect(list, "hidden").GameObject.SetActive(false);
        var b = Ui.CreateRect(list, "b");
        b.SizeDelta = new Vector2(50, 60);
        _host.Step(1f / 60);

        // The child's own width of 50 gives way to the list's, 400 - 20 - 20 = 360, while its
        // height of 100 is kept. The next child starts at 110 + 100 + 5 = 215.
        Assert.Equal(new RectF(120, 110, 360, 100), a.Rect);
        Assert.Equal(new RectF(120, 215, 360, 60), b.Rect);
        Assert.Equal(10 + 100 + 5 + 60, layout.ContentHeight);
    }

    /// <summary>
    /// Fitting 2:1 into 1080 by 600 gives 1080 by 540. Enveloping 1080 by 1920 needs a width of
    /// 3840, centred at x = (1080 - 3840) / 2 = -1380. In the last case the width of 100 is the one
    /// the rect starts with, and a ratio of 0.5 makes it 200 high.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.FitInParent, 2f, 0, 300, 1080, 540)]
    [InlineData(AspectMode.EnvelopeParent, 2f, -1380, 0, 3840, 1920)]
    [InlineData(AspectMode.WidthControlsHeight, 0.5f, 490, 860, 100, 200)]
    public void An_aspect_fitter_keeps_the_ratio(AspectMode mode, float ratio, float x, float y, float w, float h)
    {
        var canvas = Ui.CreateCanvas("c").RectTransform;
        var parent = Ui.CreateRect(canvas, "area").Place(Vector2.Zero, new Vector2(0, 660), new Vector2(1080, 600));
        var rect = Ui.CreateRect(mode == AspectMode.EnvelopeParent ? canvas : parent, "fitted");
        var fitter = rect.GameObject.AddComponent<RatioFitter>();
        fitter.Mode = mode;
        fitter.AspectRatio = ratio;
        _host.Step(1f / 60);

        // For the fitted case y works out as 300 + 660 - 300 + 30 = 690: the area's top at 660
        // plus half of the 60 units left over.
        var expected = mode == AspectMode.FitInParent ? new RectF(x, y + 660 - 300 + 30, w, h) : new RectF(x, y, w, h);
        Assert.Equal(expected, rect.Rect);
    }

    [Fact]
    public void A_panel_fades_in_and_out_on_real_time_even_while_the_game_is_paused()
    {
        var canvas = Ui.CreateCanvas("c").RectTransform;
        var go = Ui.CreateRect(canvas, "panel").GameObject;
        var panel = go.AddComponent<Panel>();
        var notices = new List<string>();
        panel.Hidden += () => notices.Add("hidden");
        panel.Shown += () => notices.Add("shown");
        // Stops game time, so a fade running on scaled time would never finish.
        _host.Time.TimeScale = 0;

        panel.Hide();
        // Hiding counts at once and taps stop being caught at once, but the object stays active so
        // that the fade can be seen. It is switched off only when the fade is over, within 0.3
        // seconds.
        Assert.False(panel.IsShown);
        Assert.False(go.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.True(go.ActiveSelf);
        _host.RunFor(0.3f);
        Assert.False(go.ActiveSelf);

        panel.Show();
        _host.RunFor(0.3f);
        Assert.Equal(1f, go.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(new[] { "hidden", "shown" }, notices);
    }
}
