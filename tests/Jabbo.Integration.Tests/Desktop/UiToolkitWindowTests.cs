using System.Numerics;
using Jabbo.Scenes;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;

using static Jabbo.Integration.Tests.Desktop.ScreenshotChecks;

namespace Jabbo.Integration.Tests.Desktop;

/// <summary>Types, copies, pastes and scrolls in the real window and checks what it drew.</summary>
public sealed class UiToolkitWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "jabbo-uicheck-" + Guid.NewGuid().ToString("N"));

    public UiToolkitWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    [WindowFact]
    public void Text_typed_and_copied_through_the_system_clipboard_is_pasted_and_the_wheel_scrolls_the_clipped_list()
    {
        var script = Path.Combine(_folder, "input.txt");
        var list = UiCheckScene.ListRect.Center;
        File.WriteAllText(script, $"""
            0.3 type WWWW
            0.5 keydown LEFT_CONTROL
            0.6 key A
            0.7 key C
            0.8 keyup LEFT_CONTROL
            0.9 key TAB
            1.0 keydown LEFT_CONTROL
            1.1 key V
            1.2 keyup LEFT_CONTROL
            1.3 wheel {list.X} {list.Y} -2
            """);
        var shot = Path.Combine(_folder, "shot.png");

        var (exit, output) = DesktopProcess.Run(
            ["--scene", UiCheckScene.Name, "--frames", "120", "--input", script, "--screenshot", shot, "--data-dir", Path.Combine(_folder, "data")],
            window: true, TimeSpan.FromSeconds(120));

        Assert.True(exit == 0, output);
        var image = PngImage.Read(shot);
        var view = CanvasViewport.Fit(image.Width, image.Height);
        int Dark(RectF area) => Pixels(image, view, area).Count(p => p.R < 90 && p.G < 90 && p.B < 90);

        // Both fields hold the text: dark letters on the white field, beyond the placeholder's grey.
        var first = UiCheckScene.FirstFieldRect;
        var second = UiCheckScene.SecondFieldRect;
        Assert.InRange(Dark(first with { X = first.X + 20, Width = 400 }), 300, 100_000);
        Assert.InRange(Dark(second with { X = second.X + 20, Width = 400 }), 300, 100_000);

        // Two notches moved the rows up by one row: the second row's colour is at the top of the list.
        var rows = UiCheckScene.ListRect;
        AssertColor(UiCheckScene.RowColors[1], At(image, view, rows.X + 40, rows.Y + 20));
        AssertColor(UiCheckScene.RowColors[2], At(image, view, rows.X + 40, rows.Y + UiCheckScene.RowHeight + 20));
        // The rows below the list are clipped away.
        AssertColor(UiCheckScene.Background, At(image, view, rows.X + 40, rows.Bottom + 30));
        AssertColor(UiCheckScene.Background, At(image, view, rows.Center.X, rows.Bottom + 300));
    }
}
