using System.Numerics;

namespace Jabbo.Engine.Input;

/// <summary>
/// The current frame's input for game code: touches (the mouse is finger 0), keys, and Escape as the back key.
/// Positions are in canvas units.
/// </summary>
public static class Input
{
    private static InputState State => InputState.Current;

    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.Touches[index];
    public static IReadOnlyList<Touch> Touches => State.Touches;

    /// <summary>The desktop counts the mouse as a finger, so touch is always supported.</summary>
    public static bool TouchSupported => true;

    public static bool MultiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }

    public static bool GetKey(Key key) => State.IsHeld(key);
    public static bool GetKeyDown(Key key) => State.WasPressed(key);
    public static bool GetKeyUp(Key key) => State.WasReleased(key);

    /// <summary>The back key (Escape, or a phone's back button) went down this frame.</summary>
    public static bool BackPressed => State.WasPressed(Key.Escape) || State.WasPressed(Key.Back);

    /// <summary>Where the first finger is, or was last.</summary>
    public static Vector2 PointerPosition => State.TouchCount > 0 ? State.Touches[0].Position : Vector2.Zero;
}
