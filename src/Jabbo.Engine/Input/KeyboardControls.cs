using System.Numerics;

namespace Jabbo.Engine.Input;

/// <summary>
/// The game's keyboard controls: Space or J taps the attack area, F taps it with two fingers, Left Shift or K
/// hold the guard, F11 toggles full screen. Escape stays the back key for whoever reads it.
/// </summary>
public sealed class KeyboardControls
{
    /// <summary>Finger numbers of the taps the keys make, clear of real fingers and scripts (0 to 9).</summary>
    public const int StrikeFinger = 20;
    public const int SecondFinger = 21;
    /// <summary>How far apart the two fingers of a two-finger tap land, in canvas units.</summary>
    public const float TwoFingerSpread = 60f;

    private readonly List<(int Finger, Vector2 Position)> _tapping = new();

    /// <summary>Adds this frame's key taps to the fingers and updates the hold controls.</summary>
    public void Apply(InputState state, InputFrame frame, GameControls controls, DisplayState display)
    {
        // A key tap holds its fingers down for one frame, then lifts them.
        var lifting = _tapping.Count > 0;
        _tapping.Clear();
        if (!lifting)
        {
            var strike = state.WasPressed(Key.Space) || state.WasPressed(Key.J);
            var twoFinger = state.WasPressed(Key.F);
            if ((strike || twoFinger) && controls.AttackPoint is { } point)
            {
                if (twoFinger)
                {
                    _tapping.Add((StrikeFinger, point - new Vector2(TwoFingerSpread / 2, 0)));
                    _tapping.Add((SecondFinger, point + new Vector2(TwoFingerSpread / 2, 0)));
                }
                else _tapping.Add((StrikeFinger, point));
            }
        }
        foreach (var (finger, position) in _tapping) frame.Contact(finger, position);

        controls.Hold(GameControls.Guard).Set(state.IsHeld(Key.LeftShift) || state.IsHeld(Key.K));
        if (state.WasPressed(Key.F11)) display.FullScreen = !display.FullScreen;
    }
}
