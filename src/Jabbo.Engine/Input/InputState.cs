using System.Numerics;

namespace Jabbo.Engine.Input;

/// <summary>
/// The input of the current frame as game code reads it: touches with their phases, and keys held, pressed or
/// released since the previous frame. A finger that lifts is reported once more with phase Ended.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<int, Vector2> _down = new();
    private readonly List<Touch> _touches = new();
    private readonly List<int> _order = new();
    private HashSet<Key> _keysHeld = new();
    private HashSet<Key> _keysBefore = new();
    private readonly HashSet<Key> _repeats = new();

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;

    /// <summary>With multi-touch off only the earliest finger down is seen, as on phones.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public bool IsHeld(Key key) => _keysHeld.Contains(key);
    public bool WasPressed(Key key) => _keysHeld.Contains(key) && !_keysBefore.Contains(key);
    public bool WasReleased(Key key) => !_keysHeld.Contains(key) && _keysBefore.Contains(key);

    /// <summary>Pressed this frame, or held and repeated by the system: how editing keys act.</summary>
    public bool WasPressedOrRepeated(Key key) => WasPressed(key) || _keysHeld.Contains(key) && _repeats.Contains(key);

    /// <summary>Either Shift, Control or Alt key is held.</summary>
    public bool Shift => IsHeld(Key.LeftShift) || IsHeld(Key.RightShift);
    public bool Control => IsHeld(Key.LeftControl) || IsHeld(Key.RightControl) || IsHeld(Key.LeftSuper) || IsHeld(Key.RightSuper);

    /// <summary>The characters typed this frame.</summary>
    public string TypedText { get; private set; } = "";
    /// <summary>Wheel movement this frame: y positive away from the user.</summary>
    public Vector2 ScrollDelta { get; private set; }
    /// <summary>Where the pointer hovers, or was last seen.</summary>
    public Vector2? HoverPosition { get; private set; }

    internal void CommitKeys(InputFrame frame)
    {
        (_keysBefore, _keysHeld) = (_keysHeld, _keysBefore);
        _keysHeld.Clear();
        _keysHeld.UnionWith(frame.Keys);
        _repeats.Clear();
        _repeats.UnionWith(frame.Repeats);
        TypedText = frame.TakeTyped();
        ScrollDelta = frame.Scroll;
        if (frame.Hover is { } hover) HoverPosition = hover;
    }

    internal void CommitTouches(IReadOnlyDictionary<int, Vector2> contacts)
    {
        _touches.Clear();
        for (var i = 0; i < _order.Count;)
        {
            var id = _order[i];
            if (contacts.ContainsKey(id)) { i++; continue; }
            _touches.Add(new Touch(id, _down[id], Vector2.Zero, TouchPhase.Ended));
            _down.Remove(id);
            _order.RemoveAt(i);
        }
        foreach (var id in _order)
        {
            var now = contacts[id];
            var delta = now - _down[id];
            _touches.Add(new Touch(id, now, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            _down[id] = now;
        }
        // Sorting allocates, so it waits for a frame in which a finger comes down.
        if (contacts.Count == _down.Count) return;
        foreach (var (id, position) in contacts.OrderBy(c => c.Key))
        {
            if (_down.ContainsKey(id)) continue;
            if (!MultiTouchEnabled && _order.Count > 0) continue;
            _down[id] = position;
            _order.Add(id);
            _touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
        }
    }

    public static InputState Current
    {
        get
        {
            var host = GameHost.Current;
            var state = host.GetService<InputState>();
            if (state != null) return state;
            state = new InputState();
            host.SetService(state);
            return state;
        }
    }
}
