/*
 * Checks how a rectangle is worked out from anchors, pivot, position and size, and how that
 * differs from where it is drawn. Rect gives the layout in canvas units with y growing downwards;
 * CanvasCorners and ContainsCanvasPoint also take in the transform's scale and offset. Child and
 * NewCanvas build small trees by hand, and results are read without stepping a frame.
 */
using System.Numerics;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Tests.Presentation;

public sealed class RectTransformTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);

    public RectTransformTests() => Log.ConsoleEnabled = false;
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The parent is set before the RectTransform is added, so the component starts out already
    /// inside its parent's tree.
    /// </summary>
    private static RectTransform Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        return go.AddComponent<RectTransform>();
    }

    private static GameObject NewCanvas() => new GameObject("Canvas").WithCanvas();

    /// <summary>
    /// In the third row the corner is 1080 - 10 - 200 = 870 across and 1920 - 20 - 100 = 1800 down.
    /// Where the anchors span the parent, as in the fourth row, the size is added to the span: 1080
    /// - 40 = 1040.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → expected rect inside a 1080 × 1920 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 440, 910, 200, 100)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 200, 100, 10, 20, 200, 100)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 200, 100, 870, 1800, 200, 100)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -60, 20, 30, 1040, 1860)]
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 300, 0, 1620, 1080, 300)]
    public void Rect_follows_anchors_pivot_and_size(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var rect = Child(NewCanvas(), "r");
        rect.AnchorMin = new Vector2(aminX, aminY);
        rect.AnchorMax = new Vector2(amaxX, amaxY);
        rect.Pivot = new Vector2(px, py);
        rect.AnchoredPosition = new Vector2(posX, posY);
        rect.SizeDelta = new Vector2(sizeX, sizeY);

        Assert.Equal(new RectF(x, y, w, h), rect.Rect);
    }

    [Fact]
    public void Children_are_laid_out_in_their_parents_rect_and_offsets_round_trip()
    {
        var panel = Child(NewCanvas(), "panel").Place(Vector2.Zero, new Vector2(100, 200), new Vector2(400, 300));
        // The insets run left, top, right, bottom: x is 100 + 10, y is 200 + 20, the width 400 -
        // 10 - 30 and the height 300 - 20 - 40. The far offsets read back as negative because they
        // point inwards.
        var inner = Child(panel.GameObject, "inner").Stretch(10, 20, 30, 40);

        Assert.Equal(new RectF(110, 220, 360, 240), inner.Rect);
        Assert.Equal(new Vector2(10, 20), inner.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), inner.OffsetMax);

        // The anchors still span the parent's 400 units, so a width of 100 takes a negative size
        // delta.
        inner.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        Assert.Equal(100, inner.Rect.Width, 3);
    }

    [Fact]
    public void Scale_and_offset_of_the_transform_move_the_drawn_corners_and_hits_but_not_the_layout()
    {
        var panel = Child(NewCanvas(), "panel").Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200), pivot: new Vector2(0.5f, 0.5f));
        var child = Child(panel.GameObject, "child").Place(Vector2.Zero, Vector2.Zero, new Vector2(50, 50));
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        panel.Transform.LocalPosition = new Vector3(10, 0, 0);

        Assert.Equal(new RectF(0, 0, 200, 200), panel.Rect);
        // Scaling by 2 about the centre (100, 100) spreads 0..200 to -100..300, and the offset
        // then adds 10 to x only.
        Assert.Equal(new RectF(-90, -100, 400, 400), panel.CanvasCorners.Bounds);
        // The child sits at the panel's top left, so the panel's scale about its centre moves it too.
        Assert.Equal(new RectF(-90, -100, 100, 100), child.CanvasCorners.Bounds);
        Assert.True(child.ContainsCanvasPoint(new Vector2(-50, -50)));
        // (25, 25) is inside the child's unscaled layout rectangle but not where it is drawn, so
        // hits follow the drawing.
        Assert.False(child.ContainsCanvasPoint(new Vector2(25, 25)));
    }

    [Fact]
    public void A_canvas_always_covers_the_whole_logical_screen()
    {
        var canvas = NewCanvas();
        var rect = canvas.GetComponent<RectTransform>()!;
        // A canvas ignores this size, which would shrink an ordinary rect.
        rect.SizeDelta = new Vector2(5, 5);

        Assert.Equal(new RectF(0, 0, 1080, 1920), rect.Rect);
    }
}

internal static class CanvasTestExtensions
{
    /// <summary>
    /// Returns the object itself so the call can be chained. Tests rely on the added Canvas
    /// bringing a RectTransform with it.
    /// </summary>
    public static GameObject WithCanvas(this GameObject go)
    {
        go.AddComponent<Canvas>();
        return go;
    }
}
