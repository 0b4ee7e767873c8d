using Jabbo.Engine.Assets;

namespace Jabbo.Engine.Input;

/// <summary>What a bound key does: taps a named target with one finger or two, holds a named control, or flips full screen.</summary>
public enum KeyAction { Tap, TwoFingerTap, Hold, FullScreen }

/// <summary>One row of a binding table: these keys do that action to that target or control.</summary>
public sealed class KeyBinding
{
    public KeyAction m_action;
    /// <summary>The tap target or hold control, by the name the game gives it; none for full screen.</summary>
    public string m_target = "";
    public Key[] m_keys = [];
}

/// <summary>The game's key bindings, from its content; the engine knows no game's controls.</summary>
public class KeyBindingTable : ConfigAsset
{
    public List<KeyBinding> m_bindings = new();
}
