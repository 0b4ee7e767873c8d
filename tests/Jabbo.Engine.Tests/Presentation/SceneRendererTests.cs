/*
 * Checks what the scene renderer sends to its backend, and in what order, for world sprites and
 * canvas images. The constructor installs the renderer with a recording backend; a test sets up
 * objects, steps one frame and reads the calls. Tests with world sprites create a camera first,
 * while those with only canvas images do without one. Several tests give each object its own
 * colour, so a list of colours serves as the draw order.
 */
using System.Numerics;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Rendering;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Tests.Presentation;

public sealed class SceneRendererTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    private readonly RecordingRenderBackend _backend = new();

    public SceneRendererTests()
    {
        Log.ConsoleEnabled = false;
        SceneRenderer.Install(_host, _backend);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// At 100 by 100 it covers the same number of world units when unscaled, which the camera test
    /// relies on.
    /// </summary>
    private static readonly Sprite Square = new("art/square.png", 100, 100);

    private static SpriteRenderer SpriteAt(string name, int order, Color color, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Square;
        r.SortingOrder = order;
        r.Color = color;
        return r;
    }

    private static Camera NewCamera(Vector3 position = default)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = position;
        return go.AddComponent<Camera>();
    }

    private List<Color> DrawnColors() => _backend.Calls.Select(c => c.Color).ToList();

    [Fact]
    public void World_sprites_draw_by_sorting_order_then_creation_and_copies_count_as_new()
    {
        NewCamera();
        var a = SpriteAt("a", 5, Color.Red);
        SpriteAt("b", 1, Color.Green);
        SpriteAt("c", 5, Color.Blue);
        // The copy has the same sorting order as "a" and "c". Being drawn last shows that it ranks
        // by its own creation and doesn't inherit the place of "a".
        var copy = GameObject.Instantiate(a.GameObject).GetComponent<SpriteRenderer>()!;
        copy.Color = Color.Yellow;
        _host.Step(1f / 60);

        Assert.Equal(new[] { Color.Green, Color.Red, Color.Blue, Color.Yellow }, DrawnColors());
    }

    [Fact]
    public void Inactive_disabled_and_destroyed_sprites_are_not_drawn()
    {
        NewCamera();
        SpriteAt("hidden", 0, Color.Red).GameObject.SetActive(false);
        SpriteAt("disabled", 0, Color.Green).Enabled = false;
        // Destroyed before the first frame, so it must be gone by the time that frame is drawn.
        GameObject.Destroy(SpriteAt("gone", 0, Color.Blue).GameObject);
        SpriteAt("shown", 0, Color.White);
        _host.Step(1f / 60);

        Assert.Equal(new[] { Color.White }, DrawnColors());
    }

    [Fact]
    public void The_camera_maps_world_units_to_the_canvas_and_moving_it_shifts_the_picture()
    {
        var camera = NewCamera();
        SpriteAt("s", 0, Color.White, new Vector3(0, 100, 0));
        _host.Step(1f / 60);
        // Single is called again after the second frame, so the test counts on the backend holding
        // the latest frame only.
        var before = _backend.Quads.Single().Corners.Bounds;

        camera.Transform.LocalPosition = new Vector3(30, 0, 0);
        _host.Step(1f / 60);
        var after = _backend.Quads.Single().Corners.Bounds;

        // A centred 100 × 100 sprite 100 units above the world origin, y up → canvas y down.
        Assert.Equal(new RectF(490, 810, 100, 100), before);
        Assert.Equal(before with { X = before.X - 30 }, after);
    }

    [Fact]
    public void Canvases_draw_over_the_world_by_sorting_order_then_siblings_in_order_with_group_alpha()
    {
        NewCamera();
        // Its order of 100 is higher than that of both canvases, yet it is drawn first, because
        // sorting orders in the world and on canvases are not compared.
        SpriteAt("world", 100, Color.Red);
        var top = Ui.CreateCanvas("top", sortingOrder: 10);
        var bottom = Ui.CreateCanvas("bottom", sortingOrder: 0);
        Ui.CreateImage(top.RectTransform, "top-image", Color.Blue);
        var panel = Ui.CreateImage(bottom.RectTransform, "panel", Color.Green);
        // The group's alpha applies to the panel and also to its child, which is why white is
        // expected at 0.5 as well.
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Ui.CreateImage(panel.RectTransform, "panel-child", Color.White);
        Ui.CreateImage(bottom.RectTransform, "hidden", Color.Black).GameObject.SetActive(false);
        _host.Step(1f / 60);

        Assert.Equal(new[] { Color.Red, Color.Green.WithAlpha(0.5f), Color.White.WithAlpha(0.5f), Color.Blue }, DrawnColors());
    }

    /// <summary>
    /// Half of 200 leaves 100 units from the left edge. A quarter of 40 is 10 units, measured from
    /// the bottom, so that part starts at y = 30.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.5f, 0, 0, 100, 40)]
    [InlineData(FillMethod.Vertical, 0.25f, 0, 30, 200, 10)]
    public void A_filled_image_draws_only_its_filled_part(FillMethod method, float amount, float x, float y, float w, float h)
    {
        var canvas = Ui.CreateCanvas("c");
        var bar = Ui.CreateImage(canvas.RectTransform, "bar", Color.Red);
        bar.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 40));
        bar.Type = ImageType.Filled;
        bar.FillMethod = method;
        bar.FillAmount = amount;
        _host.Step(1f / 60);

        Assert.Equal(new RectF(x, y, w, h), _backend.Quads.Single().Corners.Bounds);
    }

    [Fact]
    public void A_radial_fill_is_drawn_as_a_polygon_inside_the_rect()
    {
        var canvas = Ui.CreateCanvas("c");
        var gauge = Ui.CreateImage(canvas.RectTransform, "gauge", Color.Red);
        gauge.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillAmount = 0.5f;
        _host.Step(1f / 60);

        var polygon = Assert.Single(_backend.Calls).Polygon!;
        // The rect runs from 100 to 300, so the first point is its centre, from which the filled
        // sector opens.
        Assert.Equal(new Vector2(200, 200), polygon.Points[0]);
        // Half a turn covers the right half, x from 200 to 300; the margin of 0.01 allows for
        // rounding in the computed points.
        Assert.All(polygon.Points, p => Assert.InRange(p.X, 199.99f, 300.01f));
    }
}
