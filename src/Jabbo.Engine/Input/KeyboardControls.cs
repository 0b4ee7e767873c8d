using System.Numerics;

namespace Jabbo.Engine.Input;

/// <summary>
/// Plays the binding table on the keyboard: tap keys touch their target's centre for one frame (two fingers side
/// by side for a two-finger tap), hold keys hold their control, full-screen keys flip the window. Keys the table
/// does not bind stay for whoever reads them.
/// </summary>
public sealed class KeyboardControls
{
    /// <summary>Finger numbers of the taps the keys make, clear of real fingers and scripts (0 to 9).</summary>
    public const int TapFinger = 20;
    public const int SecondFinger = 21;
    /// <summary>How far apart the two fingers of a two-finger tap land, in canvas units.</summary>
    public const float TwoFingerSpread = 60f;

    private readonly List<(int Finger, Vector2 Position)> _tapping = new();
    private readonly Dictionary<string, bool> _held = new(StringComparer.Ordinal);

    /// <summary>Adds this frame's key taps to the fingers and updates the hold controls.</summary>
    public void Apply(InputState state, InputFrame frame, BoundControls controls, DisplayState display)
    {
        if (controls.Bindings is not { } table) return;
        // A key tap holds its fingers down for one frame, then lifts them.
        var lifting = _tapping.Count > 0;
        _tapping.Clear();
        _held.Clear();
        foreach (var binding in table.m_bindings)
        {
            switch (binding.m_action)
            {
                case KeyAction.Tap or KeyAction.TwoFingerTap when !lifting && _tapping.Count == 0 && AnyPressed(state, binding):
                    if (controls.TapPoint(binding.m_target) is not { } point) break;
                    if (binding.m_action == KeyAction.Tap) _tapping.Add((TapFinger, point));
                    else
                    {
                        _tapping.Add((TapFinger, point - new Vector2(TwoFingerSpread / 2, 0)));
                        _tapping.Add((SecondFinger, point + new Vector2(TwoFingerSpread / 2, 0)));
                    }
                    break;
                case KeyAction.Hold:
                    _held[binding.m_target] = _held.GetValueOrDefault(binding.m_target) || AnyHeld(state, binding);
                    break;
                case KeyAction.FullScreen when AnyPressed(state, binding):
                    display.FullScreen = !display.FullScreen;
                    break;
            }
        }
        foreach (var (finger, position) in _tapping) frame.Contact(finger, position);
        foreach (var (name, held) in _held) controls.Hold(name).Set(held);
    }

    private static bool AnyPressed(InputState state, KeyBinding binding)
    {
        foreach (var key in binding.m_keys)
            if (state.WasPressed(key)) return true;
        return false;
    }

    private static bool AnyHeld(InputState state, KeyBinding binding)
    {
        foreach (var key in binding.m_keys)
            if (state.IsHeld(key)) return true;
        return false;
    }
}
