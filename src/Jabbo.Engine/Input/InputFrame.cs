using System.Numerics;

namespace Jabbo.Engine.Input;

/// <summary>What the input sources report for one frame: the fingers down (canvas units) and the keys held.</summary>
public sealed class InputFrame
{
    private readonly Dictionary<int, Vector2> _contacts = new();
    private readonly HashSet<Key> _keys = new();

    public IReadOnlyDictionary<int, Vector2> Contacts => _contacts;
    public IReadOnlySet<Key> Keys => _keys;

    /// <summary>Real seconds since the host started, the clock input scripts run on.</summary>
    public float RealTime { get; internal set; }

    /// <summary>A finger is down at a point; the last report of a finger in a frame wins.</summary>
    public void Contact(int fingerId, Vector2 canvasPosition) => _contacts[fingerId] = canvasPosition;

    public void KeyDown(Key key)
    {
        if (key != Key.None) _keys.Add(key);
    }

    internal void Clear()
    {
        _contacts.Clear();
        _keys.Clear();
    }
}

/// <summary>Something that tells which fingers and keys are down: the window, a script, a test.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
