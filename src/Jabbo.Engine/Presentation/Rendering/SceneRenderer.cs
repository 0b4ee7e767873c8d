using System.Numerics;
using Jabbo.Engine.Presentation.Effects;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Engine.Video;

namespace Jabbo.Engine.Presentation.Rendering;

/// <summary>
/// The draw stage: the world under the main camera (sprites and effects by sorting order, then creation), then
/// every canvas on top, handed to the host's backend back to front.
/// </summary>
public sealed class SceneRenderer
{
    private readonly IRenderBackend _backend;
    private readonly List<UiElement> _ui = new();

    private SceneRenderer(IRenderBackend backend) => _backend = backend;

    /// <summary>Colour of the canvas where no camera draws.</summary>
    public Color EmptyColor { get; set; } = Color.Black;

    /// <summary>Makes the backend the host's and draws through it in the host's draw stage.</summary>
    public static SceneRenderer Install(GameHost host, IRenderBackend backend)
    {
        var renderer = new SceneRenderer(backend);
        host.SetService(backend);
        host.SetService(renderer);
        host.AddStageHandler(FrameStage.Draw, _ => renderer.DrawFrame());
        return renderer;
    }

    public void DrawFrame()
    {
        var camera = Camera.Main;
        _backend.BeginFrame(camera?.BackgroundColor ?? EmptyColor);
        try
        {
            if (camera != null) DrawWorld(camera);
            DrawFullScreenVideos();
            DrawUi();
        }
        finally
        {
            _backend.EndFrame();
        }
    }

    private void DrawWorld(Camera camera)
    {
        var worldToCanvas = camera.WorldToCanvas;
        var drawables = WorldDrawables.Current.InDrawOrder();
        for (var i = 0; i < drawables.Count; i++)
        {
            switch (drawables[i])
            {
                case SpriteRenderer sprite: SpriteDrawer.Draw(_backend, sprite, worldToCanvas); break;
                case ParticleSystem particles: ParticleDrawer.Draw(_backend, particles, worldToCanvas, camera.PixelsPerUnit, 1f); break;
            }
        }
    }

    private void DrawFullScreenVideos()
    {
        foreach (var player in GameObject.FindObjectsOfType<VideoPlayer>())
        {
            if (player.RenderMode != VideoRenderMode.CameraNearPlane || !player.Enabled || player.CurrentTexture is not { } frame) continue;
            var clip = player.Clip!;
            var area = FillGeometry.FitAspect(RectTransform.CanvasRect, (float)clip.Width / clip.Height);
            _backend.DrawQuad(new QuadCommand(new TextureRegion(frame), Quad.FromRect(area), QuadCommand.FullUv, Color.White));
        }
    }

    private void DrawUi()
    {
        UiWalker.Collect(_ui);
        RectF? clip = null;
        foreach (var element in _ui)
        {
            // Images stay inside their rectangles, so one a mask hides whole is skipped; text and particles may overflow theirs.
            if (element.Component is Image or RawImage && element.ClippedAway) continue;
            if (element.Clip != clip) _backend.SetClip(clip = element.Clip);
            switch (element.Component)
            {
                case Image image: ImageDrawer.Draw(_backend, image, element); break;
                case RawImage raw: ImageDrawer.Draw(_backend, raw, element); break;
                case Label label: LabelDrawer.Draw(_backend, label, element); break;
                case ParticleSystem { InCanvas: true } particles: ParticleDrawer.Draw(_backend, particles, Matrix3x2.Identity, 1f, element.Alpha); break;
            }
        }
        if (clip != null) _backend.SetClip(null);
    }
}
