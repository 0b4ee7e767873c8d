/*
 * Checks how labels reach the render backend: their text runs, colours, transforms and the quads
 * drawn for marks and underlines. The constructor connects a recording backend to a game host, a
 * test builds its label and steps one frame, and the recorded calls are then read in draw order.
 */
using System.Numerics;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Rendering;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Tests.Presentation;

public sealed class LabelDrawingTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    private readonly RecordingRenderBackend _backend = new();

    public LabelDrawingTests()
    {
        Log.ConsoleEnabled = false;
        SceneRenderer.Install(_host, _backend);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_label_draws_its_runs_in_their_colours_from_its_rect_with_marks_behind_and_underlines_after()
    {
        var canvas = Ui.CreateCanvas("c").RectTransform;
        var group = Ui.CreateRect(canvas, "group").Stretch();
        group.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = Ui.Create<Label>(group, "label");
        label.RectTransform.Place(Vector2.Zero, new Vector2(100, 200), new Vector2(600, 100), pivot: Vector2.Zero);
        label.Text = "plain <mark=#ff000080>marked</mark> <u>under</u>";
        label.Color = Color.White;
        _host.Step(1f / 60);

        var texts = _backend.Texts.ToList();
        // Runs arrive as separate pieces, so they are joined before comparing, and doubled spaces
        // where pieces meet are reduced to one.
        Assert.Equal("plain marked under", string.Concat(texts.Select(t => t.Text)).Replace("  ", " "));
        // White has alpha 1, so the group's 0.5 has to show up unchanged in each run.
        Assert.All(texts, t => Assert.Equal(0.5f, t.Color.A, 3));
        Assert.All(texts, t => Assert.Equal(new Vector2(100, 200), Vector2.Transform(Vector2.Zero, t.ToCanvas)));
        var calls = _backend.Calls.ToList();
        var markIndex = calls.FindIndex(c => c.Quad is { } q && q.Color.R == 1 && q.Color.G == 0);
        var markedText = calls.FindIndex(c => c.Glyphs?.Text.Contains("marked") == true);
        var underText = calls.FindIndex(c => c.Glyphs?.Text.Contains("under") == true);
        // FindIndex gives -1 when nothing matches, so the lower bound of 0 also fails the test if
        // the mark was not drawn at all.
        Assert.InRange(markIndex, 0, markedText - 1);
        Assert.True(calls.Skip(underText + 1).Any(c => c.Quad != null), "the underline is drawn after its text");
    }

    [Fact]
    public void A_scaled_label_hands_its_scale_to_the_backend()
    {
        var canvas = Ui.CreateCanvas("c").RectTransform;
        var label = Ui.Create<Label>(canvas, "label");
        label.Text = "Hi";
        label.Transform.LocalScale = new Vector3(2, 2, 1);
        _host.Step(1f / 60);

        var text = Assert.Single(_backend.Texts);
        // M11 is the horizontal scale of the matrix, so the label's scale travels in the
        // transform.
        Assert.Equal(2f, text.ToCanvas.M11, 3);
    }
}
