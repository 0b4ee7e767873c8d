using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Input;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Rendering;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Scenes;

namespace Jabbo.Benchmarks.Presentation;

/// <summary>
/// One headless frame of the account overlay with the base landing screen's carousel turning under the log-in
/// form, its address field focused with a blinking caret: input, the screens' hooks, routines, the UI walk with
/// its masks and the draw calls, handed to a backend that only counts. The window's GPU work comes on top.
/// </summary>
[MemoryDiagnoser]
public class AccountOverlayBenchmarks
{
    private const float Frame = 1f / 60f;
    private GameHost _host = null!;
    private string _data = "";
    private readonly CountingBackend _backend = new();

    private sealed class CountingBackend : IRenderBackend
    {
        public int Calls;
        public void BeginFrame(Color clearColor) => Calls = 0;
        public void DrawQuad(in QuadCommand command) => Calls++;
        public void DrawPolygon(TextureRegion texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color color) => Calls++;
        public void DrawGlyphs(in TextRun run, ReadOnlySpan<PositionedGlyph> glyphs, Color color, Matrix3x2 toCanvas) => Calls += glyphs.Length;
        public void SetClip(RectF? canvasArea) => Calls++;
        public void EndFrame() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _data = Path.Combine(Path.GetTempPath(), "jabbo-bench-" + Guid.NewGuid().ToString("N"));
        _host = new GameHost(seed: 1, dataDirectory: _data);
        InputSystem.Install(_host);
        SceneRenderer.Install(_host, _backend);
        // The base screen, as after the first start.
        _host.Settings.SetString(mainMenu.LandingVariantKey, "{}");
        var menu = AccountOverlay.Build(ShippedAssets.Root, AccountScene.LoadingClips, null);
        menu.loadingScreen!.SetActive(false);
        menu.SetLandingScreenVariation();
        while (!menu.m_landingScreenReady) _host.Step(Frame);
        menu.landingScreen!.SetActive(true);
        Account.Core.quillonPlusSystem.Instance!.ShowLogin();
        _host.Step(Frame);
        menu.loginScreenScript!.loginText!.Text = "ann@example.org";
        // Warm: layouts cached, the carousel settled on its second page.
        menu.landingScreen.GetComponentInChildren<PagedCarousel>()!.GoToPage(1);
        _host.RunFor(2f, Frame);
        // A frame that draws less than the landing's texts and the form's fields measures an empty screen.
        if (OverlayFrame() < 200) throw new InvalidOperationException($"the overlay drew only {_backend.Calls} items");
    }

    [Benchmark]
    public int OverlayFrame()
    {
        _host.Step(Frame);
        return _backend.Calls;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }
}
