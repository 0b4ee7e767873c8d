/*
 * Drives scroll lists and a paged carousel with hand-set fingers, pointer and wheel, and checks
 * where their content ends up. List and Carousel build the widgets on the fixture's canvas; Drag
 * and Run then advance the host in frames of 1/60 s. Input takes effect only when a frame is
 * stepped, so a test sets the input first, calls Step and then asserts. Row clicks gather in
 * _clicks, which shows whether a press counted as a tap or a drag.
 */
using System.Numerics;
using Jabbo.Engine.Input;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Tests.Presentation;

public sealed class ScrollListTests : UiInputFixture
{
    /// <summary>
    /// Distance from the top of one row to the next. Twenty rows make 2000 of content in a view 500
    /// tall, so scrolling ends at -(2000 - 500) = -1500.
    /// </summary>
    private const float RowHeight = 100f;

    private readonly List<string> _clicks = new();

    /// <summary>A list at (100, 200) of 400 × 500 showing 20 clickable rows of 100 (2000 tall).</summary>
    private T List<T>(RectTransform parent, Vector2 at) where T : ScrollRect, new()
    {
        var view = Ui.CreateImage(parent, "view", Color.Black);
        view.RectTransform.Place(Vector2.Zero, at, new Vector2(400, 500), Vector2.Zero);
        view.GameObject.AddComponent<RectMask>();
        var list = view.GameObject.AddComponent<T>();
        list.Content = Ui.CreateRect(view.RectTransform, "content").Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 20 * RowHeight));
        for (var i = 0; i < 20; i++)
        {
            var row = Ui.CreateButton(list.Content, "row" + i, Color.White);
            // The button is 4 shorter than the row pitch. With the list at Y 200, row 0 covers 200
            // to 296, so a tap at 250 lands on it.
            RectTransform.Of(row.GameObject).Place(Vector2.Zero, new Vector2(0, i * RowHeight), new Vector2(400, RowHeight - 4));
            var name = row.Name;
            row.Clicked += () => _clicks.Add(name);
        }
        return list;
    }

    /// <summary>Drags finger 0 from one point to another over some frames, then lifts it.</summary>
    private void Drag(Vector2 from, Vector2 to, int frames = 6, bool lift = true)
    {
        // The press gets a frame of its own at the start point, so the moves after it count from
        // there.
        _input.Fingers[0] = from;
        Step();
        for (var i = 1; i <= frames; i++)
        {
            _input.Fingers[0] = Vector2.Lerp(from, to, (float)i / frames);
            Step();
        }
        // Leaving the finger down lets a test inspect the state in mid-drag; the caller then has
        // to lift it.
        if (!lift) return;
        _input.Fingers.Remove(0);
        Step();
    }

    private void Run(float seconds)
    {
        // Time passes only in whole frames: 0.2 s is about 12 steps.
        for (var t = 0f; t < seconds; t += 1f / 60) Step();
    }

    [Theory]
    [InlineData(-300f, -300f)] // up by 300: later rows come into view
    [InlineData(-3000f, -1500f)] // no further than the last row at the bottom edge
    [InlineData(200f, 0f)] // the first row stays at the top edge
    public void A_drag_moves_the_content_only_along_its_axis_and_never_past_its_edges(float dy, float expectedY)
    {
        var list = List<ScrollRect>(_canvas, new Vector2(100, 200));
        // Without inertia the position at release is final and can be compared exactly. The finger
        // also goes 150 to the left, which must not show in X.
        list.Inertia = false;
        Drag(new Vector2(300, 700), new Vector2(150, 700 + dy), frames: 30);

        Assert.Equal(new Vector2(0, expectedY), list.Content!.AnchoredPosition);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_tap_without_movement_still_clicks_a_row_and_a_row_outside_the_viewport_is_neither_hit_nor_drawn()
    {
        var list = List<ScrollRect>(_canvas, new Vector2(100, 200));
        _input.Fingers[0] = new Vector2(300, 250);
        Step();
        _input.Fingers[0] = new Vector2(304, 250); // inside the drag threshold
        Step();
        _input.Fingers.Remove(0);
        Step();
        _input.Fingers[0] = new Vector2(300, 750); // row 5 lies here, below the viewport
        Step();
        _input.Fingers.Remove(0);
        Step();

        Assert.Equal(["row0"], _clicks);
        // The view behind the rows is black, so filtering on white leaves the rows alone.
        var rows = _backend.Quads.Where(q => q.Color == Color.White).ToList();
        Assert.Equal(5, rows.Count); // rows 0 to 4; row 5 starts at the bottom edge
        Assert.All(_backend.Calls.Where(c => c.Color == Color.White), c => Assert.Equal(new RectF(100, 200, 400, 500), c.Clip));
        Assert.Equal(0f, list.Content!.AnchoredPosition.Y);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_only()
    {
        var list = List<ScrollRect>(_canvas, new Vector2(100, 200));
        // The list spans X 100 to 500, so this pointer is beside it and the wheel must do nothing.
        _input.Hover = new Vector2(900, 400);
        _input.Wheel = new Vector2(0, -2);
        Step();
        Assert.Equal(0f, list.Content!.AnchoredPosition.Y);

        _input.Hover = new Vector2(300, 400);
        _input.Wheel = new Vector2(0, -2);
        Step();
        Assert.Equal(-2 * list.ScrollSensitivity, list.Content.AnchoredPosition.Y);
        // One notch the other way takes the offset from -2 to -1 times the sensitivity, so wheel
        // steps add up.
        _input.Wheel = new Vector2(0, 1);
        Step();
        Assert.Equal(-list.ScrollSensitivity, list.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void After_a_flick_the_list_glides_on_slows_down_and_stops_and_a_new_press_stops_it_at_once()
    {
        var list = List<ScrollRect>(_canvas, new Vector2(100, 200));
        // 200 units in 5 frames is 40 a frame, about 2400 a second; the speed check below asks
        // only for more than 1000.
        Drag(new Vector2(300, 650), new Vector2(300, 450), frames: 5);
        var released = list.Content!.AnchoredPosition.Y;
        Assert.True(list.Velocity.Y < -1000, $"speed {list.Velocity.Y}");
        Run(0.2f);
        var gliding = list.Content.AnchoredPosition.Y;
        Assert.True(gliding < released - 50, $"{gliding} after {released}");

        // The press alone must clear the velocity, and lifting the finger without moving it must
        // not bring the glide back.
        _input.Fingers[0] = new Vector2(300, 400);
        Step();
        Assert.Equal(Vector2.Zero, list.Velocity);
        _input.Fingers.Remove(0);
        Step();
        var stopped = list.Content.AnchoredPosition.Y;
        Run(0.5f);
        Assert.Equal(stopped, list.Content.AnchoredPosition.Y);

        Drag(new Vector2(300, 650), new Vector2(300, 450), frames: 5);
        // Ten seconds is ample for the glide to die out, and it must end inside the scroll range.
        Run(10f);
        Assert.Equal(Vector2.Zero, list.Velocity);
        Assert.InRange(list.Content.AnchoredPosition.Y, -1500f, 0f);
    }

    /// <summary>A carousel of three pages at the top of the canvas, 1000 wide, whose first page holds a vertical nested list.</summary>
    private (PagedCarousel Carousel, NestedScrollRect Nested, List<(int, int)> Centred) Carousel()
    {
        var view = Ui.CreateImage(_canvas, "carousel", Color.Black);
        view.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(1000, 800), Vector2.Zero);
        view.GameObject.AddComponent<RectMask>();
        var carousel = view.GameObject.AddComponent<PagedCarousel>();
        carousel.Content = Ui.CreateRect(view.RectTransform, "pages");
        var pages = Enumerable.Range(0, 3).Select(i => Ui.CreateImage(carousel.Content, "page" + i, Color.Black)).ToList();
        // The nested list covers Y 200 to 700 of the first page, so a swipe at Y 100 passes above
        // it and reaches only the carousel.
        var nested = List<NestedScrollRect>(pages[0].RectTransform, new Vector2(100, 200));
        nested.Inertia = false;
        var centred = new List<(int, int)>();
        carousel.PanelCentered += (now, before) => centred.Add((now, before));
        Step();
        return (carousel, nested, centred);
    }

    /// <summary>
    /// A page is 1000 wide, so a fifth is 200. The two swipes of 150 differ only in speed: over 10
    /// frames about 900 units a second, over 2 frames about 4500.
    /// </summary>
    [Theory]
    [InlineData(-400f, 10, 1)] // past a fifth of the page: the next page
    [InlineData(-150f, 10, 0)] // short and slow: back to the first
    [InlineData(-150f, 2, 1)] // short but fast: a flick turns it
    [InlineData(300f, 10, 0)] // no page before the first
    public void A_swipe_on_the_carousel_turns_to_a_neighbouring_page_or_settles_back(float dx, int frames, int page)
    {
        var (carousel, _, centred) = Carousel();
        Drag(new Vector2(700, 100), new Vector2(700 + dx, 100), frames);
        Run(1f);

        Assert.Equal(page, carousel.CurrentPage);
        Assert.Equal(-page * 1000f, carousel.Content!.AnchoredPosition.X);
        // Settling raises the event once, even when it returns to the same page, as (0, 0). The
        // handler was attached before the first frame, so this also shows that the layout raised
        // none.
        Assert.Equal([(page, 0)], centred);
    }

    [Fact]
    public void A_sideways_drag_on_the_nested_list_turns_the_carousel_and_an_upright_one_scrolls_the_list()
    {
        var (carousel, nested, _) = Carousel();
        Drag(new Vector2(300, 500), new Vector2(300, 200));
        Run(1f);
        Assert.Equal(-300f, nested.Content!.AnchoredPosition.Y);
        Assert.Equal(0, carousel.CurrentPage);

        // 400 sideways against 50 upright makes this a horizontal drag. The finger stays down
        // because the routing flag is set only during the drag and is cleared after release.
        Drag(new Vector2(450, 500), new Vector2(50, 450), frames: 10, lift: false);
        Assert.True(nested.routeToParent);
        _input.Fingers.Remove(0);
        Step();
        Run(1f);
        Assert.False(nested.routeToParent);
        Assert.Equal(1, carousel.CurrentPage);
        // The 50 of upright movement was not applied to the list, which keeps its offset from the
        // first drag.
        Assert.Equal(-300f, nested.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void The_wheel_over_the_nested_list_scrolls_it_and_a_sideways_wheel_turns_the_carousel()
    {
        var (carousel, nested, _) = Carousel();
        _input.Hover = new Vector2(300, 400);
        _input.Wheel = new Vector2(0, -1);
        Step();
        // The nested list scrolls only upright, so a sideways notch over it has to pass on to the
        // carousel.
        _input.Wheel = new Vector2(1, 0);
        Step();
        Run(1f);

        Assert.Equal(-nested.ScrollSensitivity, nested.Content!.AnchoredPosition.Y);
        Assert.Equal(1, carousel.CurrentPage);
    }
}
