using Jabbo.Engine;
using Jabbo.Engine.Input;
using Raylib_cs;

namespace Jabbo.Desktop.Input;

/// <summary>The window's fingers and keys: real touch points when there are any, else the left mouse button as finger 0.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly DisplayState _display;

    public RaylibInputSource(DisplayState display) => _display = display;

    public void Poll(InputFrame frame)
    {
        var viewport = _display.Viewport;
        var touches = Raylib.GetTouchPointCount();
        for (var i = 0; i < touches; i++)
            frame.Contact(Raylib.GetTouchPointId(i), viewport.ToCanvas(Raylib.GetTouchPosition(i)));
        if (touches == 0 && Raylib.IsMouseButtonDown(MouseButton.Left))
            frame.Contact(0, viewport.ToCanvas(Raylib.GetMousePosition()));
        foreach (var key in AllKeys)
            if (Raylib.IsKeyDown((KeyboardKey)(int)key)) frame.KeyDown(key);
    }
}
