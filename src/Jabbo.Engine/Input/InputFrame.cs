using System.Numerics;
using System.Text;

namespace Jabbo.Engine.Input;

/// <summary>
/// What the input sources report for one frame: the fingers down (canvas units), the keys held and repeating,
/// the characters typed, the wheel's movement and where the pointer hovers.
/// </summary>
public sealed class InputFrame
{
    private readonly Dictionary<int, Vector2> _contacts = new();
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _repeats = new();
    private readonly StringBuilder _typed = new();

    public IReadOnlyDictionary<int, Vector2> Contacts => _contacts;
    public IReadOnlySet<Key> Keys => _keys;
    /// <summary>Keys held long enough that the system repeats them this frame.</summary>
    public IReadOnlySet<Key> Repeats => _repeats;
    public int TypedLength => _typed.Length;
    /// <summary>Wheel movement this frame: y positive away from the user, x positive to the right.</summary>
    public Vector2 Scroll { get; private set; }
    /// <summary>Where the pointer hovers (canvas units), pressed or not; none when no source knows.</summary>
    public Vector2? Hover { get; private set; }

    /// <summary>Real seconds since the host started, the clock input scripts run on.</summary>
    public float RealTime { get; internal set; }

    /// <summary>A finger is down at a point; the last report of a finger in a frame wins.</summary>
    public void Contact(int fingerId, Vector2 canvasPosition) => _contacts[fingerId] = canvasPosition;

    public void KeyDown(Key key)
    {
        if (key != Key.None) _keys.Add(key);
    }

    public void KeyRepeat(Key key)
    {
        if (key != Key.None) _repeats.Add(key);
    }

    /// <summary>Text typed this frame, in order; control characters are left out.</summary>
    public void Type(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (!char.IsControl(c)) _typed.Append(c);
    }

    public void AddScroll(Vector2 delta) => Scroll += delta;

    /// <summary>The first source to report the pointer in a frame wins, so a script's pointer goes before the window's.</summary>
    public void HoverAt(Vector2 canvasPosition) => Hover ??= canvasPosition;

    internal string TakeTyped() => _typed.Length == 0 ? "" : _typed.ToString();

    internal void Clear()
    {
        _contacts.Clear();
        _keys.Clear();
        _repeats.Clear();
        _typed.Clear();
        Scroll = Vector2.Zero;
        Hover = null;
    }
}

/// <summary>Something that tells which fingers and keys are down: the window, a script, a test.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
