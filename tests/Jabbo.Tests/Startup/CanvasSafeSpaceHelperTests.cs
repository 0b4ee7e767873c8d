/*
 * Checks that canvases keep their content inside the display's safe area, and that a change of
 * window size raises one shared event however many canvases listen. The tests build canvases
 * through CanvasWithSafeArea, change DisplayState.Current and step the host so the helpers notice.
 * The constructor adds a handler to the static event, which counts into _changes.
 */
using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.UI;
using Jabbo.Progression.Startup;

namespace Jabbo.Tests.Startup;

public sealed class CanvasSafeSpaceHelperTests : IDisposable
{
    private const float Frame = 1f / 60;
    private readonly GameHost _host = new(seed: 1);
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this count starts from zero.
    /// </summary>
    private int _changes;

    public CanvasSafeSpaceHelperTests()
    {
        Log.ConsoleEnabled = false;
        CanvasSafeSpaceHelper.s_onResolutionOrOrientationChanged += () => _changes++;
    }

    public void Dispose() => _host.Dispose();

    private static RectTransform CanvasWithSafeArea(string name)
    {
        var canvas = Ui.CreateCanvas(name);
        var safe = Ui.CreateRect(canvas.RectTransform, CanvasSafeSpaceHelper.SafeAreaName);
        safe.Stretch();
        Ui.CreateRect(safe, "Content");
        // Added last: the helper anchors the named child as soon as it is added, so the child has
        // to exist by then.
        canvas.GameObject.AddComponent<CanvasSafeSpaceHelper>();
        return safe;
    }

    [Fact]
    public void The_safe_area_child_is_anchored_to_the_safe_area_when_created()
    {
        // On the 1080 by 1920 canvas, 54/1080 and 96/1920 both give 0.05, while (54+972)/1080 and
        // (96+1728)/1920 both give 0.95. No step follows, so the anchors must be set on creation.
        DisplayState.Current.SafeArea = new RectF(54, 96, 972, 1728);
        var safe = CanvasWithSafeArea("Canvas");
        Assert.Equal(new Vector2(0.05f, 0.05f), safe.AnchorMin);
        Assert.Equal(new Vector2(0.95f, 0.95f), safe.AnchorMax);
        Assert.Equal(new RectF(54, 96, 972, 1728), safe.Rect);
    }

    [Fact]
    public void A_changed_safe_area_re_anchors_every_canvas_without_raising_the_screen_event()
    {
        var first = CanvasWithSafeArea("First");
        var second = CanvasWithSafeArea("Second");
        _host.Step(Frame);
        Assert.Equal(RectTransform.CanvasRect, second.Rect);

        DisplayState.Current.SafeArea = new RectF(0, 120, 1080, 1700);
        _host.Step(Frame);
        Assert.Equal(new RectF(0, 120, 1080, 1700), first.Rect);
        Assert.Equal(new RectF(0, 120, 1080, 1700), second.Rect);
        // The event stands for a new resolution or orientation; a moved safe area in an unchanged
        // window must not raise it.
        Assert.Equal(0, _changes);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    public void Turning_the_window_raises_the_screen_event_once_however_many_canvases(RuntimePlatform platform)
    {
        _host.SetService(new ApplicationInfo("1.0.0", "com.jabbo.game", platform, "Device"));
        DisplayState.Current.SetWindowSize(1080, 1920);
        CanvasWithSafeArea("First");
        CanvasWithSafeArea("Second");
        // Lets the helpers record the starting size, so that the turn below is a change from a
        // known state.
        _host.Step(Frame);
        DisplayState.Current.SetWindowSize(1920, 1080);
        _host.RunFor(5 * Frame);
        Assert.Equal(1, _changes);
        // Orientation and the 16:9 shape stay the same here, so size alone has to count as a
        // change.
        DisplayState.Current.SetWindowSize(1600, 900);
        _host.RunFor(5 * Frame);
        Assert.Equal(2, _changes);
    }

    [Fact]
    public void The_next_helper_watches_the_screen_when_the_first_is_destroyed()
    {
        var first = CanvasWithSafeArea("First");
        CanvasWithSafeArea("Second");
        _host.Step(Frame);
        // The parent of the safe area is its canvas, so this destroys the first helper, which had
        // been watching the screen. The step after it lets the removal take effect.
        GameObject.Destroy(first.Transform.Parent!.GameObject);
        _host.Step(Frame);
        Assert.Single(CanvasSafeSpaceHelper.Helpers);
        DisplayState.Current.SetWindowSize(700, 1000);
        _host.Step(Frame);
        Assert.Equal(1, _changes);
    }
}
