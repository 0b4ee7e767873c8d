using Jabbo.Engine.Input;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Rendering;
using Jabbo.Engine.Tests.Input;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Tests.Presentation;

/// <summary>A headless host with input by hand, a recording backend and one canvas, stepped a frame at a time.</summary>
public abstract class UiInputFixture : IDisposable
{
    protected readonly GameHost _host = new(seed: 1);
    internal readonly ManualInput _input = new();
    protected readonly RecordingRenderBackend _backend = new();
    protected readonly RectTransform _canvas;

    protected UiInputFixture()
    {
        Log.ConsoleEnabled = false;
        InputSystem.Install(_host).AddSource(_input);
        SceneRenderer.Install(_host, _backend);
        _canvas = Ui.CreateCanvas("c").RectTransform;
    }

    public void Dispose() => _host.Dispose();

    protected void Step() => _host.Step(1f / 60);
}
