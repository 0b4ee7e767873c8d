/*
 * Checks that the loader clones an inactive overlay template under its own object, and that the
 * clone counts frames by itself while the template stays untouched.
 */
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Progression.Startup;

namespace Jabbo.Tests.Startup;

public sealed class FPSCounterLoaderTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);

    public FPSCounterLoaderTests() => Log.ConsoleEnabled = false;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_loader_shows_a_working_copy_of_an_inactive_overlay_template()
    {
        var template = Ui.Create<Label>(Ui.CreateCanvas("Templates").RectTransform, "FpsOverlay");
        var counter = template.GameObject.AddComponent<FrameRateCounter>();
        counter.m_label = template;
        template.GameObject.SetActive(false);

        var canvas = Ui.CreateCanvas("Game").RectTransform;
        var loaderObject = Ui.CreateRect(canvas, "FPSCounterLoader").GameObject;
        // The template is assigned before the loader is added, because the overlay is created on
        // adding: it is read below without a step.
        var loader = new FPSCounterLoader { m_fpsMenuTemplate = template.GameObject };
        loaderObject.AddComponent(loader);

        var overlay = loader.Overlay!;
        Assert.Same(loaderObject.Transform, overlay.Transform.Parent);
        Assert.True(overlay.ActiveInHierarchy);
        // Thirty steps of 1/30 second fill one second, hence the expected 30 FPS.
        _host.RunFor(1f, 1f / 30);
        var label = overlay.GetComponent<Label>()!;
        Assert.Equal("30 FPS", label.Text);
        // An empty template shows that the clone's counter writes to the clone's label, although
        // the template's counter pointed at the template's.
        Assert.Equal("", template.Text);
        Assert.Equal(30f, overlay.GetComponent<FrameRateCounter>()!.FramesPerSecond, 1);
    }
}
