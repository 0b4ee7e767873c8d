using System.Text;
using Jabbo.Engine;
using Jabbo.Engine.Input;
using Raylib_cs;

namespace Jabbo.Desktop.Input;

/// <summary>
/// The window's input: real touch points when there are any, else the left mouse button as finger 0; keys held
/// and repeating, the characters typed, the wheel and where the mouse hovers.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly DisplayState _display;
    private readonly char[] _typed = new char[2];

    public RaylibInputSource(DisplayState display) => _display = display;

    public void Poll(InputFrame frame)
    {
        var viewport = _display.Viewport;
        var touches = Raylib.GetTouchPointCount();
        for (var i = 0; i < touches; i++)
            frame.Contact(Raylib.GetTouchPointId(i), viewport.ToCanvas(Raylib.GetTouchPosition(i)));
        var mouse = viewport.ToCanvas(Raylib.GetMousePosition());
        if (touches == 0 && Raylib.IsMouseButtonDown(MouseButton.Left)) frame.Contact(0, mouse);
        frame.HoverAt(mouse);
        frame.AddScroll(Raylib.GetMouseWheelMoveV());
        foreach (var key in AllKeys)
        {
            if (Raylib.IsKeyDown((KeyboardKey)(int)key)) frame.KeyDown(key);
            if (Raylib.IsKeyPressedRepeat((KeyboardKey)(int)key)) frame.KeyRepeat(key);
        }
        for (var codepoint = Raylib.GetCharPressed(); codepoint > 0; codepoint = Raylib.GetCharPressed())
            if (Rune.TryCreate(codepoint, out var rune)) frame.Type(_typed.AsSpan(0, rune.EncodeToUtf16(_typed)));
    }
}
