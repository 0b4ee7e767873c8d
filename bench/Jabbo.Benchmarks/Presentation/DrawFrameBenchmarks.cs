/*
 * Times the renderer alone on a fixed scene of sprites and labelled panels. Setup steps the host
 * three times and draws once, so later draws find the text layouts cached, and it rejects a scene
 * that draws too little. The benchmark then calls only DrawFrame on the renderer, with no host
 * step in between, so hooks and routines stay out of the figure. The counting backend receives the
 * draw calls and supplies the result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Rendering;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Benchmarks.Presentation;

/// <summary>
/// The engine's share of drawing one frame of 300 sprites and 100 labels (sorting, UI walk, geometry, cached text
/// layouts), handed to a backend that only counts. The window backend's GPU work comes on top.
/// </summary>
[MemoryDiagnoser]
public class DrawFrameBenchmarks
{
    private GameHost _host = null!;
    private SceneRenderer _renderer = null!;
    private readonly CountingBackend _backend = new();

    /// <summary>Counts calls and glyphs so nothing the renderer does is optimised away.</summary>
    private sealed class CountingBackend : IRenderBackend
    {
        public int Quads, Glyphs;
        /// <summary>
        /// Zeroed at the start of a frame, so after DrawFrame the counts describe that frame alone.
        /// </summary>
        public void BeginFrame(Color clearColor) => Quads = Glyphs = 0;
        public void DrawQuad(in QuadCommand command) => Quads++;
        public void DrawPolygon(TextureRegion texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color color) => Quads++;
        public void DrawGlyphs(in TextRun run, ReadOnlySpan<PositionedGlyph> glyphs, Color color, Matrix3x2 toCanvas) => Glyphs += glyphs.Length;
        public void SetClip(RectF? canvasArea) { }
        public void EndFrame() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = new GameHost(seed: 1);
        _renderer = SceneRenderer.Install(_host, _backend);
        new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var sprite = new Sprite("art/fighters/player_idle.png", 512, 640);
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject("sprite" + i);
            // Twenty columns by fifteen rows around the origin: i = 47 is column 7, row 2, so x =
            // 350 - 500 = -150 and y = 120 - 450 = -330.
            go.Transform.Position = new Vector3(i % 20 * 50 - 500, i / 20 * 60 - 450, 0);
            go.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            // Orders 0 to 6 repeat across neighbours, so creation order is not drawing order and
            // the sort has work to do.
            r.SortingOrder = i % 7;
        }
        var canvas = Ui.CreateCanvas("Canvas").RectTransform;
        var list = Ui.CreateRect(canvas, "List").Stretch(40, 40, 40, 40);
        for (var i = 0; i < 100; i++)
        {
            var panel = Ui.CreateImage(list, "row" + i, Color.Black.WithAlpha(0.4f));
            panel.RectTransform.Place(Vector2.Zero, new Vector2(i % 4 * 250, i / 4 * 70), new Vector2(240, 60), pivot: Vector2.Zero);
            var label = Ui.Create<Label>(panel.RectTransform, "label");
            label.RectTransform.Stretch(8, 4, 8, 4);
            label.Text = $"<b>Level {i}</b> <color=#ffd040>{i * 37} coins</color>";
            label.FontSize = 28;
        }
        for (var i = 0; i < 3; i++) _host.Step(1f / 60f);
        _renderer.DrawFrame();
        // The shortest label, "Level 0 0 coins", shows 12 characters besides spaces, so ten glyphs
        // per label is a floor. The quads expected are one per sprite and one per panel.
        if (_backend.Glyphs < 100 * 10 || _backend.Quads < 300 + 100)
            throw new InvalidOperationException($"the frame is not what the benchmark claims to measure ({_backend.Quads} quads, {_backend.Glyphs} glyphs)");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int DrawFrame()
    {
        _renderer.DrawFrame();
        return _backend.Quads + _backend.Glyphs;
    }
}
